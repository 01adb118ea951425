/*
 * Exercises the account life cycle over HTTP: anonymous and email sign-in, linking, refresh,
 * sign-out, lockout, disabling and password reset, along with the effect on open listener sockets.
 * Tests usually create a user through the fixture, change its state with a request, then check the
 * reply's status, its numeric error code or what an older token can still do. The server, its
 * database and its clock are shared within the class, and the clock only moves forward through
 * Advance, so each test makes its own users and takes times relative to the present.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

public sealed class SignInTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Tests sign in with this value to accounts made by SignUpAsync(email), so it has to equal the
    /// password that helper uses when none is passed.
    /// </summary>
    private const string Password = "correct-horse-battery";

    /// <summary>
    /// The Guid keeps addresses apart between tests, which matters for the lockout and outbox
    /// tests, as both work per address. Callers mostly pass a capitalised name, so the address has
    /// mixed case.
    /// </summary>
    private static string NewEmail(string name) => $"{name}.{Guid.NewGuid():N}@example.com";

    /// <summary>
    /// Works on error replies only. A successful body has no "error" object, so the lookup throws
    /// and the test fails.
    /// </summary>
    private static int Code(JsonNode? body) => body!["error"]!["code"]!.GetValue<int>();

    /// <summary>
    /// Checks the status itself, so a caller that merely awaits it still asserts that the token
    /// works. Tests that expect a dead token pass Unauthorized and read the error code from the
    /// returned body.
    /// </summary>
    private async Task<JsonNode?> CurrentUserAsync(string idToken, HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/backend/v1/auth/user");
        request.Headers.Authorization = new("Bearer", idToken);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Anonymous_sign_in_gives_a_new_user_with_working_tokens()
    {
        var a = await server.SignInAnonymouslyAsync();
        var b = await server.SignInAnonymouslyAsync();
        Assert.NotEqual(a.Uid, b.Uid);
        Assert.Matches("^[A-Za-z0-9]{28}$", a.Uid);
        Assert.True(a.IsAnonymous);
        // One hour is 3,600,000 ms. The exact comparison holds because the test clock stands still
        // between the sign-in and this line.
        Assert.Equal(server.Clock.NowMilliseconds + 3_600_000, a.IdTokenExpiresAt);
        var user = await CurrentUserAsync(a.IdToken);
        Assert.Equal(a.Uid, user!["uid"]!.GetValue<string>());
        Assert.Null(user["email"]);
    }

    [Fact]
    public async Task Linking_keeps_the_uid_and_the_old_tokens_and_makes_the_user_an_email_user()
    {
        var anonymous = await server.SignInAnonymouslyAsync();
        var email = NewEmail("Link");
        var (status, body) = await server.PostAsync("/backend/v1/auth/link", new { email, password = Password }, anonymous.IdToken);
        Assert.Equal(HttpStatusCode.OK, status);
        var linked = Session.From(body!);
        Assert.Equal(anonymous.Uid, linked.Uid);
        Assert.False(linked.IsAnonymous);
        Assert.NotEqual(anonymous.IdToken, linked.IdToken);
        // The token issued before linking still works, yet reports the new state, so isAnonymous
        // comes from the user's present record and not from what was true when the token was
        // issued.
        Assert.False((await CurrentUserAsync(anonymous.IdToken))!["isAnonymous"]!.GetValue<bool>());

        // Linking again is code 5; signing in with the credential reaches the same uid, whatever the case.
        var again = await server.PostAsync("/backend/v1/auth/link", new { email = NewEmail("x"), password = Password }, linked.IdToken);
        Assert.Equal(5, Code(again.Body));
        var signIn = await server.PostAsync("/backend/v1/auth/signin", new { email = email.ToUpperInvariant(), password = Password });
        Assert.Equal(anonymous.Uid, Session.From(signIn.Body!).Uid);
    }

    [Fact]
    public async Task An_address_in_use_is_code_8_for_sign_up_and_link_and_changes_nothing()
    {
        var email = NewEmail("Taken");
        var owner = await server.SignUpAsync(email);
        var anonymous = await server.SignInAnonymouslyAsync();

        // Upper case shows that an address counts as taken whatever its case.
        var link = await server.PostAsync("/backend/v1/auth/link", new { email = email.ToUpperInvariant(), password = Password }, anonymous.IdToken);
        Assert.Equal((HttpStatusCode.BadRequest, 8), (link.Status, Code(link.Body)));
        // The refused link must leave the user as it was, still anonymous and with a working
        // token.
        Assert.True((await CurrentUserAsync(anonymous.IdToken))!["isAnonymous"]!.GetValue<bool>());

        var signUp = await server.PostAsync("/backend/v1/auth/signup", new { email, password = "another-password" });
        Assert.Equal(8, Code(signUp.Body));
        // Signing in with the first password and reaching the owner's uid shows that the refused
        // sign-up neither replaced the password nor made a second account.
        var signIn = await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password });
        Assert.Equal(owner.Uid, Session.From(signIn.Body!).Uid);
    }

    /// <summary>
    /// In these cases 2 answers a malformed address, 3 a password of nine characters, 4 an unknown
    /// account, 9 a missing or unusable token, and 10 a body that is cut off, of the wrong shape,
    /// or has a field missing or of the wrong type. The link case gets 9 because the request is
    /// sent without a token. No case creates an account, so addresses can repeat.
    /// </summary>
    [Theory]
    [InlineData("/backend/v1/auth/signup", """{"email":"no-at-sign.example.com","password":"long-enough-1"}""", 2)]
    [InlineData("/backend/v1/auth/signup", """{"email":"a@b@example.com","password":"long-enough-1"}""", 2)]
    [InlineData("/backend/v1/auth/signup", """{"email":"a b@example.com","password":"long-enough-1"}""", 2)]
    [InlineData("/backend/v1/auth/signup", """{"email":"a@localhost","password":"long-enough-1"}""", 2)]
    [InlineData("/backend/v1/auth/signup", """{"email":"@example.com","password":"long-enough-1"}""", 2)]
    [InlineData("/backend/v1/auth/signup", """{"email":"short@example.com","password":"123456789"}""", 3)]
    [InlineData("/backend/v1/auth/signup", """{"email":"short@example.com"}""", 10)]
    [InlineData("/backend/v1/auth/signup", """{"email":"short@example.com","password":1234567890}""", 10)]
    [InlineData("/backend/v1/auth/signup", """[1]""", 10)]
    [InlineData("/backend/v1/auth/signup", """{"email":""", 10)]
    [InlineData("/backend/v1/auth/signin", """{"email":"nobody@example.com","password":"long-enough-1"}""", 4)]
    [InlineData("/backend/v1/auth/signin", """{"email":"bad","password":"long-enough-1"}""", 2)]
    [InlineData("/backend/v1/auth/refresh", """{"refreshToken":"not-a-token"}""", 9)]
    [InlineData("/backend/v1/auth/refresh", """{}""", 10)]
    [InlineData("/backend/v1/auth/link", """{"email":"x@example.com","password":"long-enough-1"}""", 9)]
    [InlineData("/backend/v1/auth/password-reset", """{"email":"bad"}""", 2)]
    public async Task Refusals_carry_their_code_and_name(string path, string body, int code)
    {
        var (status, reply) = await server.PostAsync(path, body);
        // Among the codes listed above only 9 maps to 401. Code 6, which comes with 429, has its
        // own test because it needs a series of failures first.
        Assert.Equal(code == 9 ? HttpStatusCode.Unauthorized : HttpStatusCode.BadRequest, status);
        Assert.Equal(code, Code(reply));
        Assert.False(string.IsNullOrEmpty(reply!["error"]!["name"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Email_sign_in_is_a_different_uid_from_the_anonymous_one_and_wrong_passwords_are_code_4()
    {
        var email = NewEmail("Signin");
        var account = await server.SignUpAsync(email);
        var anonymous = await server.SignInAnonymouslyAsync();
        var wrong = await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password + "x" });
        Assert.Equal(4, Code(wrong.Body));
        var right = Session.From((await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password })).Body!);
        Assert.Equal(account.Uid, right.Uid);
        Assert.NotEqual(anonymous.Uid, right.Uid);
    }

    [Fact]
    public async Task Ten_failures_lock_the_address_for_fifteen_minutes_even_for_the_right_password()
    {
        var email = NewEmail("Locked");
        await server.SignUpAsync(email);
        // All ten failures still get code 4; the lock shows on the eleventh attempt, which is
        // refused although its password is right.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(4, Code((await server.PostAsync("/backend/v1/auth/signin", new { email, password = "wrong-password" })).Body));
        }
        var locked = await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password });
        Assert.Equal(((HttpStatusCode)429, 6), (locked.Status, Code(locked.Body)));

        server.Clock.Advance(TimeSpan.FromMinutes(14));
        // This attempt is made during the lock and must not prolong it: two minutes later, 16
        // minutes after the failures, the sign-in works.
        Assert.Equal(6, Code((await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password })).Body));
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password })).Status);
    }

    [Fact]
    public async Task An_id_token_expires_after_an_hour_and_the_refresh_token_renews_it()
    {
        var session = await server.SignInAnonymouslyAsync();
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        await CurrentUserAsync(session.IdToken);
        // The clock now stands exactly at the expiry time, 60 minutes after sign-in, and the token
        // is already refused. The last valid moment lies before that time.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(9, Code(await CurrentUserAsync(session.IdToken, HttpStatusCode.Unauthorized)));
        // The document API has to apply the same expiry as the auth endpoints.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.GetDocumentAsync("userpublicdata/" + session.Uid, session.IdToken)).Status);

        var (status, body) = await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = session.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, status);
        var renewed = Session.From(body!);
        // Refreshing issues a new ID token but returns the same refresh token, so a client can go
        // on using the one it has stored.
        Assert.Equal((session.Uid, session.RefreshToken), (renewed.Uid, renewed.RefreshToken));
        Assert.NotEqual(session.IdToken, renewed.IdToken);
        await CurrentUserAsync(renewed.IdToken);
    }

    [Fact]
    public async Task A_refresh_token_unused_for_sixty_days_expires()
    {
        var session = await server.SignInAnonymouslyAsync();
        // At day 59 the refresh works. The clock then moves another 60 days with no use in
        // between, and the same token gets code 9.
        server.Clock.Advance(TimeSpan.FromDays(59));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = session.RefreshToken })).Status);
        server.Clock.Advance(TimeSpan.FromDays(60));
        Assert.Equal(9, Code((await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = session.RefreshToken })).Body));
    }

    [Fact]
    public async Task Sign_out_revokes_the_sign_in_and_closes_its_sockets_with_4401_but_not_other_sign_ins()
    {
        var session = await server.SignInAnonymouslyAsync();
        // Yields a second ID token within the same sign-in. The socket is opened with this one
        // while the sign-out names the refresh token, so the test shows that closing follows the
        // sign-in and not a single ID token.
        var refreshed = Session.From((await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = session.RefreshToken })).Body!);
        var bystander = await server.SignInAnonymouslyAsync();
        await using var socket = await ListenerSocket.ConnectAsync(server.Server.Address, refreshed.IdToken);
        await using var other = await ListenerSocket.ConnectAsync(server.Server.Address, bystander.IdToken);
        await socket.ListenDocumentAsync(1, "userprivatedata/" + session.Uid);
        // Receiving the document first proves that the socket was live, so that the null after the
        // sign-out can only mean it was closed.
        Assert.Equal("document", (await socket.ReceiveAsync())!["op"]!.GetValue<string>());

        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/signout", new { refreshToken = session.RefreshToken })).Status);

        Assert.Null(await socket.ReceiveAsync());
        // 4401 lies in the range that WebSocket leaves to applications, so the enum has no name
        // for it and the status is compared as a number.
        Assert.Equal(4401, (int)socket.CloseStatus!);
        foreach (var token in new[] { session.IdToken, refreshed.IdToken })
        {
            Assert.Equal(9, Code(await CurrentUserAsync(token, HttpStatusCode.Unauthorized)));
        }
        Assert.Equal(9, Code((await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = session.RefreshToken })).Body));
        // Signing out again with a revoked token still answers 200, so a client may repeat the
        // call.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/signout", new { refreshToken = session.RefreshToken })).Status);

        // The other user's token and open socket must both keep working, which shows that the
        // sign-out reached only its own sign-in.
        await CurrentUserAsync(bystander.IdToken);
        await other.ListenDocumentAsync(1, "userprivatedata/" + bystander.Uid);
        Assert.Equal("document", (await other.ReceiveAsync())!["op"]!.GetValue<string>());
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_pbkdf2_sha512_hashes_with_210000_iterations()
    {
        var email = NewEmail("Hash");
        var session = await server.SignUpAsync(email);
        // No endpoint returns the hash, so the test takes the database from the server's services
        // and reads the column directly.
        var database = (Qrn.Server.Storage.Database)server.Server.Services.GetService(typeof(Qrn.Server.Storage.Database))!;
        var stored = (string)database.Read(c => Qrn.Server.Storage.Database.Scalar(c, null,
            "SELECT password_hash FROM auth_users WHERE uid = $uid", ("$uid", session.Uid)))!;
        Assert.DoesNotContain(Password, stored);
        var bytes = Convert.FromBase64String(stored);
        // Joins four bytes, highest first. The iteration count is stored as 00 03 34 50 in hex,
        // which gives 196,608 + 13,312 + 80 = 210,000. The three numbers start at offsets 1, 5 and
        // 9, after the one-byte marker.
        static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
        // Identity's version-3 layout: marker, PRF (2 = HMAC-SHA512), iteration count, salt length.
        Assert.Equal((1, 2u, 210_000u, 16u), (bytes[0], BigEndian(bytes, 1), BigEndian(bytes, 5), BigEndian(bytes, 9)));
    }

    [Fact]
    public async Task A_disabled_user_is_signed_out_everywhere_and_refused_with_code_7_until_enabled()
    {
        var email = NewEmail("Disabled");
        var session = await server.SignUpAsync(email);
        var auth = (Qrn.Server.Auth.AuthService)server.Server.Services.GetService(typeof(Qrn.Server.Auth.AuthService))!;
        // The result tells whether the user exists: true here, false for the unknown uid at the
        // end.
        Assert.True(await auth.SetDisabledAsync(session.Uid, true));
        Assert.Equal(9, Code(await CurrentUserAsync(session.IdToken, HttpStatusCode.Unauthorized)));
        Assert.Equal(7, Code((await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password })).Body));
        // With a wrong password the answer stays 4, so code 7 is given only to someone who knows
        // the password. Checking the disabled state first would reveal it to anybody with the
        // address.
        Assert.Equal(4, Code((await server.PostAsync("/backend/v1/auth/signin", new { email, password = "not-the-password" })).Body));
        Assert.True(await auth.SetDisabledAsync(session.Uid, false));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password })).Status);
        Assert.False(await auth.SetDisabledAsync("no-such-user", true));
    }

    [Fact]
    public async Task A_socket_needs_a_valid_token_to_open()
    {
        var session = await server.SignInAnonymouslyAsync();
        await server.PostAsync("/backend/v1/auth/signout", new { refreshToken = session.RefreshToken });
        // The server refuses during the HTTP handshake, before a socket exists. There is no close
        // code to read, and the 401 is found in the exception's text.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => ListenerSocket.ConnectAsync(server.Server.Address, session.IdToken));
        Assert.Contains("401", refused.Message);
    }

    [Fact]
    public async Task Password_reset_mails_a_one_time_link_that_sets_a_new_password_and_ends_every_sign_in()
    {
        var email = NewEmail("Reset");
        var session = await server.SignUpAsync(email);
        await using var socket = await ListenerSocket.ConnectAsync(server.Server.Address, session.IdToken);
        await socket.ListenDocumentAsync(1, "userprivatedata/" + session.Uid);
        // Clears the first document message, so that the later receive sees the close.
        await socket.ReceiveAsync();

        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/password-reset", new { email = email.ToUpperInvariant() })).Status);
        // An address without an account gets the same 200, so the reply does not tell whether one
        // exists.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/password-reset", new { email = NewEmail("nobody") })).Status);
        var mail = Assert.Single(server.Server.ReadOutbox(email));
        Assert.Equal("Reset your QRN password", mail.Subject);
        var link = System.Text.RegularExpressions.Regex.Match(mail.Body, @"http://\S+/backend/v1/auth/reset\?oob=\S+").Value;
        // The link must point at the address this server is running on, including its port, or the
        // requests below would not reach it.
        Assert.StartsWith(server.Server.Address.GetLeftPart(UriPartial.Authority), link);

        // Opening the link only shows the form and does not use up the code, which is still
        // accepted below.
        using var form = await server.Http.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        Assert.Contains("<form", await form.Content.ReadAsStringAsync());
        // Skips the four characters of "oob=" and takes the rest. The code is unescaped because
        // the form content escapes it again when it is posted.
        var code = Uri.UnescapeDataString(link[(link.IndexOf("oob=", StringComparison.Ordinal) + 4)..]);

        // The order matters: a password that is too short is refused without spending the code,
        // the next post succeeds and spends it, and after that both the form post and the link
        // itself answer 400.
        Assert.Equal(HttpStatusCode.BadRequest, await PostResetAsync(code, "short"));
        Assert.Equal(HttpStatusCode.OK, await PostResetAsync(code, "a-brand-new-password"));
        Assert.Equal(HttpStatusCode.BadRequest, await PostResetAsync(code, "yet-another-password"));
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.GetAsync(link)).StatusCode);

        // The reset ends existing sign-ins in the same way as a sign-out: the socket closes with
        // 4401 and the old refresh token stops working.
        Assert.Null(await socket.ReceiveAsync());
        Assert.Equal(4401, (int)socket.CloseStatus!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = session.RefreshToken })).Status);
        Assert.Equal(4, Code((await server.PostAsync("/backend/v1/auth/signin", new { email, password = Password })).Body));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/signin", new { email, password = "a-brand-new-password" })).Status);
    }

    [Fact]
    public async Task A_reset_code_expires_after_an_hour()
    {
        var email = NewEmail("Expire");
        await server.SignUpAsync(email);
        await server.PostAsync("/backend/v1/auth/password-reset", new { email });
        var body = Assert.Single(server.Server.ReadOutbox(email)).Body;
        var code = Uri.UnescapeDataString(System.Text.RegularExpressions.Regex.Match(body, @"oob=(\S+)").Groups[1].Value);
        // One minute past the hour. The password is the one accepted in the test above, so the 400
        // comes from the code's age.
        server.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.BadRequest, await PostResetAsync(code, "a-brand-new-password"));
    }

    /// <summary>
    /// Posts the same two fields as the mailed form and returns the status without asserting it,
    /// since callers expect success in some cases and refusal in others.
    /// </summary>
    private async Task<HttpStatusCode> PostResetAsync(string code, string password)
    {
        using var content = new FormUrlEncodedContent(new Dictionary<string, string> { ["oob"] = code, ["password"] = password });
        using var response = await server.Http.PostAsync("/backend/v1/auth/reset", content);
        return response.StatusCode;
    }
}

/*
 * Checks how ApiCommunicator turns calls into HTTP requests and replies into results, without a
 * network. A fake handler records requests and plays back answers, failures or silence, while a
 * GameLoop runs the asynchronous calls and supplies the delays and the log. The fakes belong to
 * the test instance, so a test sets the answer or token first, makes the call and then inspects
 * the request, the result, the disconnect count and the log. Most tests use the Call helper; those
 * that need the running task or the communicator itself work with Api and the loop.
 */
using System.Net;
using System.Text.Json;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Environments;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;
using Qrn.Engine.WebView;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Services.Api;

public sealed class ApiCommunicatorTests
{
    private readonly GameLoop _loop = new();
    private readonly FakeHttpHandler _http = new();
    private readonly FakeTokenSource _tokens = new();
    /// <summary>
    /// Counts reported disconnects, which separates an unreachable service from one that answered
    /// with an error.
    /// </summary>
    private readonly CountingDisconnectReporter _disconnects = new();
    private readonly WebCookieStore _cookies = new();

    /// <summary>
    /// Builds a new communicator around the shared fakes, with a local base address unless a test
    /// gives another.
    /// </summary>
    private ApiCommunicator Api(string serviceUrl = "http://127.0.0.1:5180") =>
        new(new EnvironmentProd(new EnvironmentSettings { ServiceUrl = serviceUrl }), _http, _tokens, _disconnects, _loop.Delays, _loop.Log, _cookies);

    /// <summary>
    /// Runs one call to its end on the loop and returns its result. Each use creates its own
    /// communicator, so only the state held in the fakes carries over from one Call to the next.
    /// </summary>
    private T Call<T>(Func<ApiCommunicator, Task<T>> call)
    {
        var api = Api();
        return _loop.Run(() => call(api));
    }

    /// <summary>
    /// Bodies are compared as exact text, so spacing, property order and number format count: the
    /// skirmish body has blanks after its colons while others have none, and 25m is written as
    /// 25.0. A credit of 10 goes to the sale path as -10.0. Values in a path are escaped, so
    /// a"b/c?d#e becomes a%22b%2Fc%3Fd%23e and cannot split the path or start a query. A null body
    /// stands for a GET without content, and an empty string for a POST with empty content.
    /// </summary>
    public static TheoryData<string, Func<ApiCommunicator, Task>, string, string, string?> Requests => new()
    {
        { "skirmish", a => a.JoinSkirmish("Ann", 0, FactionType.Versai, EntityType.Wizard), "POST", "/Match/JoinSkirmish",
            "{\"mapId\": 0, \"faction\": 1, \"general\": 6, \"username\": \"Ann\"}" },
        { "skirmish, awkward name", a => a.JoinSkirmish("a\"b/c\\d", 2, FactionType.Orc, EntityType.Octo), "POST", "/Match/JoinSkirmish",
            "{\"mapId\": 2, \"faction\": 2, \"general\": 8, \"username\": \"a\\\"b/c\\\\d\"}" },
        { "choice", a => a.MakeChoice(new MakeChoiceBody { ActionSerialized = "mc:1001:-3,2", MatchId = "m1" }), "POST", "/Match/MakeChoice",
            "{\"ActionSerialized\":\"mc:1001:-3,2\",\"MatchId\":\"m1\",\"TournamentId\":null}" },
        { "outcome", a => a.ViewOutcome(new ViewOutcomeBody { MatchId = "m1", TournamentId = "t1", EntryTicketId = "e1" }), "POST", "/Match/ViewOutcome",
            "{\"MatchId\":\"m1\",\"TournamentId\":\"t1\",\"EntryTicketId\":\"e1\"}" },
        { "sale", a => a.WorldPaySale("VISA Ending in 1234", 25m), "POST", "/Worldpay/Sale", "{\"paymentMethodId\":\"VISA Ending in 1234\",\"amount\":25.0}" },
        { "credit goes to the sale path", a => a.WorldPayCredit("m", 10m), "POST", "/Worldpay/Sale", "{\"paymentMethodId\":\"m\",\"amount\":-10.0}" },
        { "ensure", a => a.EnsureUserData(), "POST", "/User/Ensure", "" },
        { "naughty check", a => a.CheckUsernameNaughty("a\"b/c?d#e"), "GET", "/User/CheckNaughty/a%22b%2Fc%3Fd%23e", null },
        { "user name", a => a.UpdateUsername("Ann Lee/x"), "POST", "/User/UpdateUsername/Ann%20Lee%2Fx", "" },
        { "open pool", a => a.JoinTournamentUnlimited("t1"), "POST", "/Tournament/JoinUnlimitedPoolTournament/t1", "" },
        { "private join upper-cases", a => a.JoinPrivateTournament("ab12-cd34"), "POST", "/Tournament/JoinPrivateTournament/AB12-CD34", "" },
        { "private create", a => a.CreatePrivateTournament(new CreatePrivateTournamentBody { PoolSize = 16, Speed = TournamentSpeed.Fast, SaltCrystalFee = 50 }),
            "POST", "/Tournament/CreatePrivateTournament", "{\"PoolSize\":16,\"Speed\":1,\"SaltCrystalFee\":50}" },
        { "next round", a => a.StartNextTournamentRound(new StartNextTournamentRoundBody
            {
                EntryTicketId = "e1", Faction = FactionType.Versai, General = EntityType.Thrall, MapId = 2, PlayerUsername = "Ann", TournamentId = "t1", TournamentRound = 3,
            }),
            "POST", "/Tournament/StartNextTournamentRound",
            "{\"EntryTicketId\":\"e1\",\"Faction\":1,\"General\":7,\"MapId\":2,\"PlayerUsername\":\"Ann\",\"TournamentId\":\"t1\",\"TournamentRound\":3}" },
        { "deletion request", a => a.AddDeleteAccountRequest("ann\"@example.com"), "POST", "/User/AddDeleteAccountRequest", "\"ann\\\"@example.com\"" },
        { "segment", a => a.SetFTUESegment(FTUESegment.EnoughSaltCrystalsForTournament), "POST", "/User/setftuesegmentviewed/2", "" },
        { "dynasty", a => a.JoinDynasty("ABCD2345"), "POST", "/Dynasty/Join/ABCD2345", "" },
        { "avatar id as a JSON string", a => a.SetSelectedAvatarId(5), "POST", "/User/SetAvatarId", "\"5\"" },
        { "avatar of a user", a => a.GetAvatarIdFromUser("u1"), "GET", "/User/GetAvatarId/u1", null },
        { "device token", a => a.RegisterDeviceToken("tok\\en"), "POST", "/User/RegisterDeviceToken", "\"tok\\\\en\"" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_call_sends_its_method_path_and_body(string name, Func<ApiCommunicator, Task> call, string method, string path, string? body)
    {
        var api = Api();
        // The rows return a plain Task without a result, so the call is started and run to its end
        // here instead of through Call.
        _loop.RunToEnd(_loop.Start(() => call(api)));

        var sent = _http.Single;
        Assert.Equal(method, sent.Method.Method);
        // Scheme and server are taken from the address and joined with the recorded path, so the
        // escaped characters are compared as they were sent.
        Assert.Equal("http://127.0.0.1:5180" + path, sent.Uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped) + sent.Path);
        Assert.Equal(body, sent.Body);
        // A POST with an empty body still declares JSON; only a request without content has no
        // media type.
        Assert.Equal(body is null ? null : "application/json", sent.MediaType);
        Assert.Equal("Bearer id-token-1", sent.Authorization);
        if (!string.IsNullOrEmpty(body))
        {
            // The sent body equals the expected one by now, so parsing the expected text proves
            // that hand-built bodies, such as the one with the awkward name, are valid JSON.
            using var _ = JsonDocument.Parse(body);
        }

        // The name serves to label the row in the test output; reading it here keeps the parameter
        // in use.
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void A_path_of_the_base_address_is_dropped()
    {
        // Request paths start at the root of the server, so /game/ disappears and the result is
        // /User/Ensure, not /game/User/Ensure.
        var api = Api("http://127.0.0.1:5180/game/");
        _loop.Run(() => api.EnsureUserData());

        Assert.Equal("http://127.0.0.1:5180/User/Ensure", _http.Single.Uri.AbsoluteUri);
    }

    /// <summary>
    /// An address parser resolves dot segments, so ".." after /User/GetAvatarId/ would lead to a
    /// different path, and an empty value would leave the segment out. The call must give null
    /// before anything is sent, and this does not count as a disconnect.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData(null)]
    public void A_value_that_is_no_path_segment_is_never_sent(string? uid)
    {
        Assert.Null(Call(a => a.GetAvatarIdFromUser(uid)));
        Assert.Empty(_http.Requests);
        Assert.Equal(0, _disconnects.Reports);
    }

    // HTTP drops the blank that ends "Bearer " with nobody signed in; the scheme alone goes on the wire.
    [Theory]
    [InlineData("", "Bearer")]
    [InlineData("abc.def", "Bearer abc.def")]
    public void The_bearer_token_is_the_signed_in_users(string token, string header)
    {
        _tokens.Token = token;
        Call(a => a.EnsureUserData());
        Assert.Equal(header, _http.Single.Authorization);
    }

    [Fact]
    public void A_failed_token_lookup_sends_without_authorization()
    {
        // A failed lookup differs from an empty token: no Authorization header is sent at all, yet
        // the request still goes out and its reply is returned.
        _tokens.Fails = true;
        Assert.Equal("ok", Call(a => a.EnsureUserData()));
        Assert.Null(_http.Single.Authorization);
        Assert.True(_loop.Logged(LogLevel.Error, "ID token"));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "True" counts as not naughty, and so does an empty
    /// reply.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void Only_the_exact_text_true_is_naughty(string reply, bool naughty)
    {
        _http.Answer(reply);
        Assert.Equal(naughty, Call(a => a.CheckUsernameNaughty("Ann")));
    }

    [Fact]
    public void Result_rules_on_empty_and_failed_replies()
    {
        // One empty successful reply means something different for each call: success for a new
        // user name, false for an outcome, the empty text itself for the open pool, and null where
        // a record is expected.
        _http.Answer("");
        Assert.True(Call(a => a.UpdateUsername("Ann")));
        Assert.False(Call(a => a.ViewOutcome(new ViewOutcomeBody())));
        Assert.Equal("", Call(a => a.JoinTournamentUnlimited("t1")));
        Assert.Null(Call(a => a.JoinPrivateTournament("ABCD2345")));
        Assert.Null(Call(a => a.CreatePrivateTournament(new CreatePrivateTournamentBody())));

        // After a failed call the naughty check gives null, not false, so callers can tell "not
        // naughty" from "not known". The calls with a plain yes or no result report false instead.
        _http.Answer(HttpStatusCode.InternalServerError);
        Assert.Null(Call(a => a.CheckUsernameNaughty("Ann")));
        Assert.False(Call(a => a.UpdateUsername("Ann")));
        Assert.False(Call(a => a.ViewOutcome(new ViewOutcomeBody())));
        Assert.Null(Call(a => a.JoinSkirmish("Ann", 0, FactionType.Versai, EntityType.Wizard)));
    }

    /// <summary>
    /// Property names are matched without regard to case, unknown properties are skipped, and a
    /// missing ticket id becomes null instead of failing the call.
    /// </summary>
    [Theory]
    [InlineData("{\"tournamentid\":\"t1\",\"EntryTicketId\":\"e1\",\"Other\":3}", "t1", "e1")]
    [InlineData("{\"TournamentId\":\"t1\"}", "t1", null)]
    public void A_private_join_reads_its_reply_record(string reply, string tournamentId, string? ticketId)
    {
        _http.Answer(reply);
        var joined = Call(a => a.JoinPrivateTournament("ABCD2345"));
        Assert.Equal(tournamentId, joined?.TournamentId);
        Assert.Equal(ticketId, joined?.EntryTicketId);
    }

    /// <summary>
    /// Covers broken text, an array in place of an object, the literal null, and a number where a
    /// string is expected. All of them give null and a logged error, even though the HTTP status
    /// was a success.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"TournamentId\":5}")]
    public void A_reply_record_that_does_not_parse_is_a_failed_call(string reply)
    {
        _http.Answer(reply);
        Assert.Null(Call(a => a.JoinPrivateTournament("ABCD2345")));
        Assert.Null(Call(a => a.CreatePrivateTournament(new CreatePrivateTournamentBody())));
        Assert.True(_loop.Logged(LogLevel.Error, "reply"));
    }

    /// <summary>
    /// The first three errors mean that no usable connection was made. In the last two the service
    /// was reached but its answer was cut short or malformed, so the call fails without a report.
    /// </summary>
    [Theory]
    [InlineData(HttpRequestError.ConnectionError, 1)]
    [InlineData(HttpRequestError.NameResolutionError, 1)]
    [InlineData(HttpRequestError.SecureConnectionError, 1)]
    [InlineData(HttpRequestError.ResponseEnded, 0)]
    [InlineData(HttpRequestError.InvalidResponse, 0)]
    public void Only_an_unreachable_service_reports_a_disconnect(HttpRequestError error, int reports)
    {
        _http.Fail(error);
        Assert.Null(Call(a => a.MakeChoice(new MakeChoiceBody())));
        Assert.Equal(reports, _disconnects.Reports);
    }

    [Theory]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.Unauthorized)]
    [InlineData(HttpStatusCode.Conflict)]
    public void An_error_status_fails_without_a_disconnect(HttpStatusCode status)
    {
        _http.Answer(status);
        Assert.Null(Call(a => a.StartNextTournamentRound(new StartNextTournamentRoundBody())));
        Assert.Equal(0, _disconnects.Reports);
        // The log must contain the numeric status, for example 404 for NotFound.
        Assert.True(_loop.Logged(LogLevel.Error, ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_request_that_never_answers_times_out_as_a_connection_error()
    {
        _http.Hang();
        var api = Api();
        var call = _loop.Start(() => api.JoinTournamentUnlimited("t1"));

        // One second before the limit the call must still be pending. The next step allows up to
        // 120 further frames to pass the limit and finish it.
        _loop.Seconds(ApiCommunicator.DefaultCallTimeout.TotalSeconds - 1);
        Assert.False(call.IsCompleted);

        Assert.Null(_loop.RunToEnd(call, maxFrames: 120));
        // A timeout is treated like an unreachable service, so it reports one disconnect.
        Assert.Equal(1, _disconnects.Reports);
    }

    [Fact]
    public void No_token_invite_code_or_cookie_value_reaches_the_log()
    {
        _tokens.Token = "secret-token-value";
        var api = Api();
        _loop.Run(() => api.JoinPrivateTournament("code1234"));
        _loop.Run(() => api.JoinDynasty("DYNASTY9"));
        api.SetCookie("token", "cookie-value-42");

        // Proves that the address is logged up to the invite code. Without this, the checks below
        // would also pass if nothing were logged.
        Assert.Contains(_loop.Log.Entries, e => e.Message.StartsWith("Sending to url http://127.0.0.1:5180/Tournament/JoinPrivateTournament/", StringComparison.Ordinal));
        foreach (var secret in new[] { "secret-token-value", "CODE1234", "DYNASTY9", "cookie-value-42" })
        {
            // Ignoring case catches the code both as typed, code1234, and in the upper-case form
            // that is sent.
            Assert.DoesNotContain(_loop.Log.Entries, e => e.Message.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }

        // Shows that the cookie really reached the store and applies to the checkout address, so
        // its absence from the log does not come from its being dropped.
        Assert.Equal("token=cookie-value-42", _cookies.HeaderFor(new Uri(api.WorldPayCheckoutUrl)));
        Assert.Equal("http://127.0.0.1:5180/Checkout", api.WorldPayCheckoutUrl);
    }

    [Fact]
    public void An_unusable_base_address_is_raised()
    {
        var broken = new BrokenEnvironment();
        // Creating the communicator with a bad address must not throw, since only the call below
        // is expected to fail.
        var api = new ApiCommunicator(broken, _http, _tokens, _disconnects, _loop.Delays, _loop.Log);
        // Started rather than run to its end, so that the failed task can be inspected instead of
        // its exception ending the test.
        var call = _loop.Start(() => api.EnsureUserData());
        _loop.Frames(2);
        // A task wraps its failure in an AggregateException, hence the look at the inner one. If
        // the call had not failed within the two frames, Exception would be null and the assertion
        // would fail.
        Assert.IsType<UriFormatException>(call.Exception?.InnerException);
    }

    /// <summary>
    /// Only ServiceUrl matters here, because its text cannot be parsed as an absolute address; the
    /// other members return filler values.
    /// </summary>
    private sealed class BrokenEnvironment : EnvironmentBase
    {
        public override string Initial => "x";

        public override string ServiceUrl => "not an address";

        public override string OfferwallAndroidKey => "";

        public override string OfferwallIosKey => "";
    }
}

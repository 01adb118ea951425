/*
 * Exercises the admin commands from both ends: the server's handling of each command, and the
 * command line that parses words, proves the key and posts the request. The first class runs
 * against a shared server, creating a fresh account wherever a test needs one, so tests do not
 * meet each other's users. The second checks parsing and the two-way proof, using a hand-written
 * listener in place of a server that cannot be believed. A command first fetches a challenge, then
 * sends its request with a proof derived from the key.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Qrn.Server.Admin;
using Qrn.Server.Game.Admin;
using Qrn.Server.Hosting;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Admin;

public sealed class UserAdminCommandTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Turns an anonymous object into the JsonObject that PostAsync takes by serializing and
    /// parsing it again. Null properties survive as JSON null, which the refusal test relies on.
    /// The key is looked up in the server's own data folder.
    /// </summary>
    private Task<(bool Ok, string Text)> CommandAsync(string command, object args) =>
        AdminCommandLine.PostAsync(server.Server.Address, server.DataFolder, command,
            (JsonObject)JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(args))!);

    private async Task<(Session Who, string Email)> AccountAsync()
    {
        var email = $"a{Guid.NewGuid():N}@example.com";
        return (await server.SignUpAsync(email), email);
    }

    /// <summary>
    /// The type may be a name, digits in a string or a number: "influencer" is stored as 4, "6" and
    /// 31 as themselves. 31 has all five low bits set, and 0 clears them.
    /// </summary>
    [Theory]
    [InlineData("influencer", 4L)]
    [InlineData("6", 6L)]
    [InlineData(0, 0L)]
    [InlineData(31, 31L)]
    public async Task set_account_type_sets_the_role_flags_of_a_user_named_by_email_or_uid(object type, long expected)
    {
        var (me, email) = await AccountAsync();
        var (ok, text) = await CommandAsync("set-account-type", new { user = email, type });
        Assert.True(ok, text);
        Assert.Equal(expected, server.Document("userprivatedata/" + me.Uid)!["AccountType"]);
        // The same user is now named by uid, and the reset to 0 must replace the value stored just
        // before.
        Assert.True((await CommandAsync("set-account-type", new { user = me.Uid, type = 0 })).Ok);
        Assert.Equal(0L, server.Document("userprivatedata/" + me.Uid)!["AccountType"]);
    }

    /// <summary>
    /// 32 is one above the highest accepted combination, 31, and -1 is below the lowest. "admin" is
    /// not an accepted name, and null arrives as an explicit JSON null.
    /// </summary>
    [Theory]
    [InlineData("32", "400")]
    [InlineData("-1", "400")]
    [InlineData("admin", "400")]
    [InlineData(null, "400")]
    public async Task set_account_type_refuses_what_is_no_combination_of_flags(string? type, string status)
    {
        var (me, email) = await AccountAsync();
        var (ok, text) = await CommandAsync("set-account-type", new { user = email, type });
        Assert.False(ok);
        Assert.StartsWith(status, text);
        // The account has no private document yet, so finding none shows that the refusal came
        // before anything was written.
        Assert.Null(server.Document("userprivatedata/" + me.Uid));
    }

    [Fact]
    public async Task Commands_name_unknown_users_404_and_need_the_admin_key()
    {
        Assert.StartsWith("404", (await CommandAsync("set-account-type", new { user = "nobody@example.com", type = 4 })).Text);
        Assert.StartsWith("404", (await CommandAsync("disable-user", new { user = "no-such-uid" })).Text);
        var (_, email) = await AccountAsync();
        // The client takes its key from the folder it is given. With another key there, the
        // server's answer to the challenge does not match, so the client stops and no user's email
        // reaches the output.
        using var wrongKey = new TempFolder();
        await File.WriteAllTextAsync(Path.Combine(wrongKey.Path, "admin.key"), "a-key-of-another-data-folder-0123456789");
        var (ok, text) = await AdminCommandLine.PostAsync(server.Server.Address, wrongKey.Path, "list-users", []);
        Assert.False(ok);
        Assert.Contains("did not prove", text);
        Assert.DoesNotContain(email, text);
    }

    [Fact]
    public async Task An_unknown_command_is_named_and_the_commands_are_listed()
    {
        var (ok, text) = await CommandAsync("nonsense-command", new { });
        Assert.False(ok);
        Assert.StartsWith("404: Unknown command \"nonsense-command\". Commands: ", text);
        foreach (var command in new[] { "crashes", "deletion-requests", "force-timeout", "grant", "list-users", "seed", "set-account-type" })
        {
            Assert.Contains(command, text);
        }
        // The challenge shares the admin path but is not a command, so it must stay out of the
        // list.
        Assert.DoesNotContain("challenge", text);
    }

    [Fact]
    public async Task Text_users_control_is_shown_with_its_control_characters_escaped()
    {
        var (me, _) = await AccountAsync();
        // Mixes terminal escape sequences, line breaks that would start a forged entry, and
        // U+202E, which reverses the display order of the text after it.
        const string forged = "\u001b[2J\u001b]0;owned\u0007\nFAKE 0000 \"ok\"\r\u202Egnp.exe";
        GameHttp.AssertOk(await server.PostGameAsync("/User/AddDeleteAccountRequest", me, System.Text.Json.JsonSerializer.Serialize(forged)));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/crash", new
        {
            fatal = true, exceptionType = "X\u001b[31m", message = "line\nFAKE #1", stackTrace = "at A()\n#2 forged header\u001b[0m",
            appVersion = "1", platform = "linux-x64", occurredAt = 1L,
        })).Status);

        foreach (var command in new[] { "deletion-requests", "crashes" })
        {
            var (ok, text) = await CommandAsync(command, new { });
            Assert.True(ok, text);
            // char.IsControl does not cover U+202E, a format character, so it is tested
            // separately. Newlines are allowed because the listing itself uses them.
            Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n' || c == '\u202E');
            // If a stored newline were printed raw, the text after it would begin a line of its
            // own and pass for a real entry.
            Assert.DoesNotContain(text.Split('\n'), line => line.StartsWith("FAKE", StringComparison.Ordinal) || line.StartsWith("#2", StringComparison.Ordinal));
        }
        // The escape character must appear as the six visible characters of its escape, so the
        // text is kept and not dropped.
        Assert.Contains("\\u001B[2J", (await CommandAsync("deletion-requests", new { })).Text);
    }

    [Fact]
    public async Task A_proof_is_good_for_one_request_its_body_and_path_only()
    {
        var key = (await File.ReadAllTextAsync(server.Server.AdminKeyPath)).Trim();
        var body = "{}"u8.ToArray();
        // The proof is computed over the list-users path and the signed bytes, whatever is really
        // sent. A caller can therefore make the path or the body differ from what was proved.
        async Task<HttpStatusCode> SendAsync(string nonce, string path, byte[] sent, byte[] signed)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(sent) };
            request.Headers.Add(AdminProof.NonceHeader, nonce);
            request.Headers.Add(AdminProof.ProofHeader, AdminProof.Request(key, nonce, "POST", "/admin/v1/list-users", signed));
            using var reply = await server.Http.SendAsync(request);
            return reply.StatusCode;
        }
        // Fetches a fresh server nonce and checks the server's half of the exchange: its proof
        // must cover both the client's nonce and its own.
        async Task<string> NonceAsync()
        {
            using var challenge = new HttpRequestMessage(HttpMethod.Get, AdminProof.ChallengePath);
            challenge.Headers.Add(AdminProof.ClientNonceHeader, "client-nonce-0123456789");
            using var reply = await server.Http.SendAsync(challenge);
            var answer = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
            var nonce = answer["nonce"]!.GetValue<string>();
            Assert.Equal(AdminProof.Server(key, "client-nonce-0123456789", nonce), answer["proof"]!.GetValue<string>());
            return nonce;
        }

        var first = await NonceAsync();
        Assert.Equal(HttpStatusCode.OK, await SendAsync(first, "/admin/v1/list-users", body, body));
        // Repeats the accepted request unchanged, so only the spent nonce can be the reason for
        // the refusal.
        Assert.Equal(HttpStatusCode.Unauthorized, await SendAsync(first, "/admin/v1/list-users", body, body));
        // From here each case changes one thing: the body, then the path, both with a fresh nonce,
        // and finally a nonce the server never gave out.
        Assert.Equal(HttpStatusCode.Unauthorized, await SendAsync(await NonceAsync(), "/admin/v1/list-users", "{\"x\":1}"u8.ToArray(), body));
        Assert.Equal(HttpStatusCode.Unauthorized, await SendAsync(await NonceAsync(), "/admin/v1/deletion-requests", body, body));
        Assert.Equal(HttpStatusCode.Unauthorized, await SendAsync("never-issued", "/admin/v1/list-users", body, body));
    }

    [Fact]
    public async Task disable_user_revokes_the_tokens_and_enable_user_lets_the_user_sign_in_again()
    {
        var (me, email) = await AccountAsync();
        // Shows that the token works beforehand, so the 401 below comes from disabling the user.
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        Assert.True((await CommandAsync("disable-user", new { user = email })).Ok);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostGameAsync("/User/Ensure", me)).Status);

        Assert.True((await CommandAsync("enable-user", new { user = me.Uid })).Ok);
        // Signs in with the password again instead of reusing the old token, which was refused
        // above.
        var (status, _) = await server.PostAsync("/backend/v1/auth/signin", new { email, password = "correct-horse-battery" });
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task list_users_and_deletion_requests_show_what_was_stored()
    {
        var (me, email) = await AccountAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/UpdateUsername/Listed", me));
        // The body must be a JSON string, hence the quotes around the address.
        GameHttp.AssertOk(await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"" + email + "\""));

        var users = (await CommandAsync("list-users", new { })).Text;
        // The balances are those of an account that has only been renamed: 0.00 dollars, 1000 salt
        // and 20 crystals.
        Assert.Contains($"{me.Uid} email={email} anonymous=no name=Listed dollars=0.00 salt=1000 crystals=20", users);
        var requests = (await CommandAsync("deletion-requests", new { })).Text;
        Assert.Contains($"{me.Uid} ", requests);
        Assert.Contains($"\"{email}\"", requests);
    }
}

/// <summary>
/// Covers the client side: how words become JSON, whom the client believes, and what it does when
/// no server is running.
/// </summary>
public sealed class AdminCommandLineTests
{
    /// <summary>
    /// The result is compared as text, so property order and JSON types count: 12.5 must be a
    /// number, not a string. Options work as "--dollars 12.5" and "--crystals=-3", lists tolerate
    /// spaces ("5, 2,1" gives [5,2,1]), and the trailing key=value words of push are gathered under
    /// data.
    /// </summary>
    public static TheoryData<string, string[], string> Parsed => new()
    {
        { "set-account-type", ["bob@example.com", "influencer"], """{"user":"bob@example.com","type":"influencer"}""" },
        { "grant", ["bob", "--dollars", "12.5", "--crystals=-3"], """{"user":"bob","dollars":12.5,"crystals":-3}""" },
        { "push", ["bob", "Hi", "Your turn", "kind=turn", "matchId=M"], """{"user":"bob","title":"Hi","body":"Your turn","data":{"kind":"turn","matchId":"M"}}""" },
        { "create-tournament", ["--name", "Cup", "--rounds", "2", "--crystal-prizes", "5, 2,1", "--maps", "0,1"], """{"name":"Cup","rounds":2,"crystalPrizes":[5,2,1],"maps":[0,1]}""" },
        { "set-tournament-active", ["open-01", "false"], """{"tournament":"open-01","active":false}""" },
        { "crashes", ["5"], """{"count":5}""" },
        { "force-timeout", ["matches/M"], """{"match":"matches/M"}""" },
        { "list-users", [], "{}" },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void Arguments_become_the_json_object_of_the_command(string command, string[] words, string json) =>
        Assert.Equal(json, AdminCommandLine.Arguments(command, words).ToJsonString());

    /// <summary>
    /// A word the command has no place for, an option without its value and a list item that is no
    /// number all end in FormatException, before any request is made.
    /// </summary>
    [Theory]
    [InlineData("list-users", new[] { "stray" })]
    [InlineData("grant", new[] { "bob", "--dollars" })]
    [InlineData("create-tournament", new[] { "--maps", "0,x" })]
    public void Malformed_command_lines_are_refused(string command, string[] words) =>
        Assert.Throws<FormatException>(() => AdminCommandLine.Arguments(command, words));

    [Fact]
    public async Task The_command_line_never_sends_the_key_to_a_listener_that_cannot_prove_it_holds_it()
    {
        using var folder = new TempFolder();
        var key = "the-secret-admin-key-of-this-folder-0123456789";
        await File.WriteAllTextAsync(Path.Combine(folder.Path, "admin.key"), key);
        // Answers every request with a well-formed challenge reply whose proof is made up.
        await using var impostor = new StandIn(_ => Task.FromResult(("200 OK", """{"nonce":"n0123456789abcdef","proof":"guess"}""")));

        var (ok, text) = await AdminCommandLine.PostAsync(impostor.Address, folder.Path, "grant", new JsonObject { ["user"] = "bob", ["crystals"] = 50 });

        Assert.False(ok);
        Assert.Contains("did not prove", text);
        var seen = impostor.Received;
        Assert.Contains("GET /admin/v1/challenge", seen);
        // The client must give up after the challenge, so the command itself is never sent.
        Assert.DoesNotContain("POST", seen);
        Assert.DoesNotContain(key, seen);
        Assert.DoesNotContain("X-Qrn-Admin-Key", seen, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A genuine challenge reply is not enough: the answer to the command needs a proof too, or a
    /// relay could invent the result.
    /// </summary>
    [Fact]
    public async Task An_answer_without_the_servers_proof_is_not_believed_even_after_a_relayed_challenge()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system choose, and real.Address gives the outcome. The server and the
        // client share this folder, and so the same key.
        await using var real = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path });
        using var http = new HttpClient { BaseAddress = real.Address };
        // Passes the challenge on to the real server, then makes up the command's answer itself.
        await using var relay = new StandIn(async request =>
        {
            if (!request.StartsWith("GET /admin/v1/challenge", StringComparison.Ordinal)) return ("200 OK", "Granted 1000000 crystals.");
            // Header names are matched without regard to case, and splitting into at most two
            // parts keeps any colon inside the value.
            var nonce = request.Split("\r\n").First(l => l.StartsWith(AdminProof.ClientNonceHeader + ":", StringComparison.OrdinalIgnoreCase))
                .Split(':', 2)[1].Trim();
            // The client's own nonce is passed on, so the real server's proof fits it and the
            // client goes on to send its command.
            using var challenge = new HttpRequestMessage(HttpMethod.Get, AdminProof.ChallengePath);
            challenge.Headers.Add(AdminProof.ClientNonceHeader, nonce);
            using var answer = await http.SendAsync(challenge);
            return ("200 OK", await answer.Content.ReadAsStringAsync());
        });

        var (ok, text) = await AdminCommandLine.PostAsync(relay.Address, folder.Path, "list-users", []);

        Assert.False(ok);
        Assert.Contains("does not prove", text);
        Assert.DoesNotContain("Granted", text);
    }

    /// <summary>A stand-in listener: answers each HTTP request with what the test gives and records what arrived.</summary>
    private sealed class StandIn : IAsyncDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly System.Text.StringBuilder _received = new();
        private readonly Task _serving;

        public StandIn(Func<string, Task<(string Status, string Body)>> answer)
        {
            _listener.Start();
            // The port is known only once the listener has started.
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");
            _serving = Task.Run(async () =>
            {
                // Serves one connection at a time and has no exit of its own; it ends when
                // accepting throws.
                while (true)
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    using var stream = client.GetStream();
                    var buffer = new byte[65536];
                    // A single read of up to 65,536 bytes is taken as the request.
                    var request = System.Text.Encoding.UTF8.GetString(buffer, 0, await stream.ReadAsync(buffer));
                    // Recorded before the answer is sent, so a client that has its reply can count
                    // on its request being in Received. The lock pairs with the one there.
                    lock (_received) _received.Append(request);
                    var (status, body) = await answer(request);
                    var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                    // The length counts encoded bytes, not characters, and the connection is
                    // announced as closing because the client is disposed after one reply.
                    await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(
                        $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
                    await stream.WriteAsync(bytes);
                }
            });
        }

        public Uri Address { get; }

        public string Received
        {
            get
            {
                lock (_received) return _received.ToString();
            }
        }

        public async ValueTask DisposeAsync()
        {
            _listener.Stop();
            // Stopping the listener makes the pending accept throw, which ends the loop; awaiting
            // it here observes that exception and confirms the loop is over.
            await Assert.ThrowsAnyAsync<Exception>(() => _serving);
        }
    }

    [Fact]
    public async Task Without_a_running_server_the_command_serves_the_data_folder_itself()
    {
        using var folder = new TempFolder();
        // Nothing listens on this port, so the command finds no server to talk to.
        var address = $"http://127.0.0.1:{FreePort()}";
        var settings = new[] { "--Qrn:Address=" + address, "--Qrn:DataFolder=" + folder.Path, "--Qrn:Seed=false" };
        var output = new StringWriter();

        Assert.Equal(0, await AdminCommandLine.RunAsync(["list-users", .. settings], output));
        Assert.Equal("No users.\n", output.ToString());
        // The key file was created in the formerly empty folder by the run itself.
        Assert.True(File.Exists(Path.Combine(folder.Path, "admin.key")));

        output = new StringWriter();
        // A second run on the same folder works after the first, and a refused command gives exit
        // code 1 along with the server's 404.
        Assert.Equal(1, await AdminCommandLine.RunAsync(["disable-user", "nobody", .. settings], output));
        Assert.StartsWith("404", output.ToString());
    }

    /// <summary>
    /// Binds port 0 to have the system pick a port, then releases it on return so that the command
    /// can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

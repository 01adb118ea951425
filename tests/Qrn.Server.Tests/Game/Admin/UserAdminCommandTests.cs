/*
 * Exercises the admin commands in two ways. The first class posts each command to the fixture's
 * running server through AdminCommandLine.PostAsync, then checks the reply text and the stored
 * documents or the account's ability to call game paths. The second class covers the command line
 * itself: Arguments turns words into a JSON object, and RunAsync carries out a whole command
 * against an address and data folder where no server is running yet. Tests of the first class
 * share one server, so each creates its own account and looks only for that account in listings.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Qrn.Server.Game.Admin;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Admin;

public sealed class UserAdminCommandTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Serialises the anonymous object and parses it back to get the JsonObject that PostAsync
    /// takes, so property names such as user and type become the JSON keys unchanged. The fixture's
    /// data folder goes along because the command is authorised by it: the same server answers 401
    /// when another folder is given.
    /// </summary>
    private Task<(bool Ok, string Text)> CommandAsync(string command, object args) =>
        AdminCommandLine.PostAsync(server.Server.Address, server.DataFolder, command,
            (JsonObject)JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(args))!);

    /// <summary>
    /// The GUID in the address keeps accounts apart on the shared server, so a lookup by email can
    /// match only the account made here.
    /// </summary>
    private async Task<(Session Who, string Email)> AccountAsync()
    {
        var email = $"a{Guid.NewGuid():N}@example.com";
        return (await server.SignUpAsync(email), email);
    }

    /// <summary>
    /// The type may arrive as a name, a numeric string or a JSON number. Flags combine in one
    /// value, so 6 (4 + 2) is accepted, and 0 and 31 are the two ends of the accepted range.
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
        // The second call names the same account by uid and sets 0, which shows that a new type
        // replaces the old flags instead of being added to them.
        Assert.True((await CommandAsync("set-account-type", new { user = me.Uid, type = 0 })).Ok);
        Assert.Equal(0L, server.Document("userprivatedata/" + me.Uid)!["AccountType"]);
    }

    /// <summary>
    /// 32 is the first value past the top of the range, -1 lies below it, "admin" is not a known
    /// name, and null is sent as a JSON null.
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
        // Signing up alone creates no private document, so a refused command must not have created
        // one either.
        Assert.Null(server.Document("userprivatedata/" + me.Uid));
    }

    [Fact]
    public async Task Commands_name_unknown_users_404_and_need_the_admin_key()
    {
        Assert.StartsWith("404", (await CommandAsync("set-account-type", new { user = "nobody@example.com", type = 4 })).Text);
        Assert.StartsWith("404", (await CommandAsync("disable-user", new { user = "no-such-uid" })).Text);
        var (_, email) = await AccountAsync();
        // The temp directory is not the server's data folder, so the command cannot present this
        // server's key. The reply must also not leak the listing, hence the search for an account
        // known to exist.
        var (ok, text) = await AdminCommandLine.PostAsync(server.Server.Address, Path.GetTempPath(), "list-users", []);
        Assert.False(ok);
        Assert.StartsWith("401", text);
        Assert.DoesNotContain(email, text);
    }

    [Fact]
    public async Task disable_user_revokes_the_tokens_and_enable_user_lets_the_user_sign_in_again()
    {
        var (me, email) = await AccountAsync();
        // Proves the token works beforehand, so the 401 after disable-user can only come from the
        // disabling.
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", me));
        Assert.True((await CommandAsync("disable-user", new { user = email })).Ok);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostGameAsync("/User/Ensure", me)).Status);

        Assert.True((await CommandAsync("enable-user", new { user = me.Uid })).Ok);
        // Signs in afresh instead of reusing the old token. The password has to equal the one the
        // fixture signs up with.
        var (status, _) = await server.PostAsync("/backend/v1/auth/signin", new { email, password = "correct-horse-battery" });
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task list_users_and_deletion_requests_show_what_was_stored()
    {
        var (me, email) = await AccountAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/UpdateUsername/Listed", me));
        // The body is a JSON string literal, so the quotes are added by hand; the listing below
        // shows the text with its quotes.
        GameHttp.AssertOk(await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"" + email + "\""));

        var users = (await CommandAsync("list-users", new { })).Text;
        Assert.Contains($"{me.Uid} email={email} anonymous=no name=Listed dollars=0.00 salt=1000 crystals=20", users);
        var requests = (await CommandAsync("deletion-requests", new { })).Text;
        Assert.Contains($"{me.Uid} ", requests);
        Assert.Contains($"\"{email}\"", requests);
    }
}

public sealed class AdminCommandLineTests
{
    /// <summary>
    /// Each row pairs a command and its words with the exact JSON expected, so key order counts
    /// too. Covered are positional words, options written as "--name value" or "--name=value",
    /// trailing key=value pairs gathered under data, and comma lists that tolerate spaces ("5, 2,1"
    /// becomes [5,2,1]).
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
    /// One row per failure: a word the command has no place for, an option without its value, and a
    /// list element that is not a number.
    /// </summary>
    [Theory]
    [InlineData("list-users", new[] { "stray" })]
    [InlineData("grant", new[] { "bob", "--dollars" })]
    [InlineData("create-tournament", new[] { "--maps", "0,x" })]
    public void Malformed_command_lines_are_refused(string command, string[] words) =>
        Assert.Throws<FormatException>(() => AdminCommandLine.Arguments(command, words));

    [Fact]
    public async Task Without_a_running_server_the_command_serves_the_data_folder_itself()
    {
        using var folder = new TempFolder();
        var address = $"http://127.0.0.1:{FreePort()}";
        var settings = new[] { "--Qrn:Address=" + address, "--Qrn:DataFolder=" + folder.Path, "--Qrn:Seed=false" };
        var output = new StringWriter();

        Assert.Equal(0, await AdminCommandLine.RunAsync(["list-users", .. settings], output));
        Assert.Equal("No users.\n", output.ToString());
        // The key file appears in the data folder as a result of the run, since the folder started
        // out empty.
        Assert.True(File.Exists(Path.Combine(folder.Path, "admin.key")));

        output = new StringWriter();
        // A refused command gives exit code 1 and writes the status to the output instead of
        // throwing.
        Assert.Equal(1, await AdminCommandLine.RunAsync(["disable-user", "nobody", .. settings], output));
        Assert.StartsWith("404", output.ToString());
    }

    /// <summary>
    /// Binding to port 0 makes the operating system pick an unused port. The listener is disposed
    /// on return, which releases the port for the server that will bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/*
 * Starts real servers on loopback ports over temporary folders and checks how they behave at their
 * edges: start, stop and restart, the addresses and Host names they accept, settings, file modes,
 * the admin key, test writes and the sign-in limit. Servers are not shared between tests, so a
 * test may stop its own, start it again or change its files on disk. Nearly every start asks for
 * port 0 and reads the port really bound from the server's Address. The folder is declared before
 * the server, and since disposal runs in reverse, the server is gone before its folder is.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Configuration;
using Qrn.Server.Hosting;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Hosting;

public sealed class HostingTests
{
    [Fact]
    public async Task Stopping_closes_sockets_with_1001_and_a_restart_on_the_same_port_keeps_the_data()
    {
        using var folder = new TempFolder();
        var options = new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path };
        var first = await LocalServer.StartAsync(options);
        // Port 0 lets the system pick a free port; Address has to report that port and not the 0
        // that was asked for, or no client could connect.
        Assert.NotEqual(0, first.Address.Port);
        using var http = new HttpClient { BaseAddress = first.Address };
        var session = await SignInAsync(http);
        await first.WriteDocumentAsync("userpublicdata/" + session.Uid, new Dictionary<string, object?> { ["Username"] = "Player000001" });
        await using var socket = await ListenerSocket.ConnectAsync(first.Address, session.IdToken);
        await socket.ListenDocumentAsync(1, "userpublicdata/" + session.Uid);
        // The answer to the listen is taken off the socket first, so the receive started next can
        // only see what comes after it.
        await socket.ReceiveAsync();

        // Started before the stop and awaited after it, so a receive is pending while the server
        // shuts down. Null means the socket was closed instead of delivering a message.
        var closing = socket.ReceiveAsync();
        await first.StopAsync();
        Assert.Null(await closing);
        Assert.Equal(WebSocketCloseStatusEndpointUnavailable, (int)socket.CloseStatus!);

        await using var second = await LocalServer.StartAsync(options with { Address = first.Address.GetLeftPart(UriPartial.Authority) });
        Assert.Equal(first.Address, second.Address);
        using var again = new HttpClient { BaseAddress = second.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/v1/db/get")
        {
            Content = new StringContent($$"""{"path":"userpublicdata/{{session.Uid}}"}""", Encoding.UTF8, "application/json"),
        };
        // The token was issued by the first server. The OK below therefore shows that sign-ins
        // outlive a restart as well as documents.
        request.Headers.Authorization = new("Bearer", session.IdToken);
        using var reply = await again.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("Player000001", await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The protocol's "going away" code, kept as a number because the assertion compares the status
    /// cast to int.
    /// </summary>
    private const int WebSocketCloseStatusEndpointUnavailable = 1001;

    [Fact]
    public async Task The_status_names_the_data_folder_alike_for_every_spelling_of_its_path_and_apart_from_others()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path });
        using var http = new HttpClient { BaseAddress = server.Address };

        var status = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync("/backend/v1/status"))!;

        var id = status["dataFolder"]!.GetValue<string>();
        // A trailing separator and a detour through sub/.. both spell the same folder, so each
        // must give the id the running server reports.
        Assert.Equal(DataFolderId.Of(folder.Path + Path.DirectorySeparatorChar), id);
        Assert.Equal(DataFolderId.Of(Path.Combine(folder.Path, "sub", "..")), id);
        Assert.NotEqual(DataFolderId.Of(other.Path), id);
        // The status is read without a token, so it may carry the id but not the path itself.
        Assert.DoesNotContain(folder.Path, status.ToJsonString());
    }

    /// <summary>
    /// Each address breaks the rule in its own way: the wildcard address, a network address, a host
    /// name, https on loopback, and a loopback address with no scheme. ThrowsAsync matches the
    /// exact type, so an exception derived from ArgumentException would fail the test.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://192.168.1.10:5180")]
    [InlineData("http://example.com:5180")]
    [InlineData("https://127.0.0.1:0")]
    [InlineData("127.0.0.1:5180")]
    public async Task Only_plain_http_on_loopback_is_served(string address)
    {
        using var folder = new TempFolder();
        await Assert.ThrowsAsync<ArgumentException>(() =>
            LocalServer.StartAsync(new LocalServerOptions { Address = address, DataFolder = folder.Path }));
    }

    [Fact]
    public void Settings_come_from_the_command_line_and_the_environment()
    {
        // Values arrive as text in the units their keys name, and fractions count: 90 seconds
        // stays 90 seconds, while 1.5 days becomes 1.5 × 24 = 36 hours.
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Qrn:Address"] = "http://127.0.0.1:6000",
            ["Qrn:DataFolder"] = "/tmp/qrn-data",
            ["Qrn:IdTokenLifetimeSeconds"] = "90",
            ["Qrn:RefreshTokenIdleDays"] = "1.5",
            ["Qrn:EnableTestWrites"] = "true",
        }).Build();
        var options = ServerConfiguration.FromConfiguration(config.GetSection("Qrn"));
        Assert.Equal(("http://127.0.0.1:6000", "/tmp/qrn-data", TimeSpan.FromSeconds(90), TimeSpan.FromHours(36), true),
            (options.Address, options.DataFolder, options.IdTokenLifetime, options.RefreshTokenIdleLifetime, options.EnableTestWrites));

        // The text abc is no number, so the lifetime falls back to its default of one hour and the
        // start is not refused. The other values were not given and show their defaults.
        var defaults = ServerConfiguration.FromArgs(["--Qrn:IdTokenLifetimeSeconds=abc"]);
        Assert.Equal(("http://127.0.0.1:5180", TimeSpan.FromHours(1), false),
            (defaults.Address, defaults.IdTokenLifetime, defaults.EnableTestWrites));
        // Only the end of the default folder is compared, because what comes before it depends on
        // the machine and user.
        Assert.EndsWith(Path.Combine("qrn", "server"), defaults.DataFolder);
    }

    [Fact]
    public async Task Admin_commands_need_the_key_from_the_owner_only_key_file()
    {
        using var folder = new TempFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path });
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so only this
        // check is skipped there and the key is still tried.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.AdminKeyPath));
        }
        var key = (await File.ReadAllTextAsync(server.AdminKeyPath)).Trim();
        using var http = new HttpClient { BaseAddress = server.Address };
        // No header, a wrong key, then the key from the file: 401, 401, 200. The cast on null
        // gives the tuples a string element type. A request message can be sent only once, so the
        // loop builds a new one each time.
        foreach (var (presented, status) in new[] { ((string?)null, 401), ("wrong", 401), (key, 200) })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/v1/crashes");
            if (presented is not null) request.Headers.Add("X-Qrn-Admin-Key", presented);
            using var reply = await http.SendAsync(request);
            Assert.Equal(status, (int)reply.StatusCode);
        }
    }

    [Fact]
    public async Task The_data_folder_is_owner_only_and_so_are_the_database_its_wal_and_shm()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        // The bits are 0755: the owner may do everything, others may list and enter. The existing
        // folder thus starts too open and the server has to narrow it to 0700; the second path in
        // the loop does not exist yet and covers creation.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_101_101);
        foreach (var data in new[] { folder.Path, Path.Combine(folder.Path, "fresh", "server") })
        {
            await using var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = data });
            // Writing first makes sure the write-ahead log and its shared-memory file are there.
            // They are checked while the server still runs, because closing the last connection
            // removes them.
            await server.WriteDocumentAsync("c/d", new Dictionary<string, object?> { ["N"] = 1L });
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            foreach (var name in new[] { "qrn.db", "qrn.db-wal", "qrn.db-shm", "admin.key" })
            {
                var path = Path.Combine(data, name);
                Assert.True(File.Exists(path), name);
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }
        }
    }

    [Fact]
    public async Task An_older_database_readable_by_others_is_made_owner_only_at_start()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var options = new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path };
        // A first start and stop creates a real database, so its modes can be loosened while no
        // server has it open.
        await (await LocalServer.StartAsync(options)).StopAsync();
        var db = Path.Combine(folder.Path, "qrn.db");
        // The file becomes 0644 and the folder 0755. The second start must bring them back to 0600
        // and 0700, which shows that modes are corrected on existing files and not just set on new
        // ones.
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_101_101);

        await using var server = await LocalServer.StartAsync(options);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Path));
    }

    [Theory]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("LOCALHOST", HttpStatusCode.OK)]
    [InlineData("[::1]", HttpStatusCode.OK)]
    [InlineData("rebound.example.com", HttpStatusCode.MisdirectedRequest)]
    [InlineData("127.0.0.1.nip.io", HttpStatusCode.MisdirectedRequest)]
    [InlineData("10.0.0.5", HttpStatusCode.MisdirectedRequest)]
    public async Task Only_the_loopback_names_are_answered_so_a_rebound_name_reaches_nothing(string host, HttpStatusCode expected)
    {
        using var folder = new TempFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path });
        using var http = new HttpClient { BaseAddress = server.Address };
        // Two unrelated paths are tried, so the check cannot be tied to a single route.
        foreach (var path in new[] { "/", "/backend/v1/status" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            request.Headers.Host = host + ":" + server.Address.Port;
            using var reply = await http.SendAsync(request);
            Assert.Equal(expected, reply.StatusCode);
        }
    }

    [Fact]
    public async Task Test_writes_exist_only_when_enabled()
    {
        using var folder = new TempFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0", DataFolder = folder.Path, EnableTestWrites = true,
        });
        using var http = new HttpClient { BaseAddress = server.Address };
        // One batch with two kinds of write: create needs c/a to be absent, while set on c/b can
        // be repeated. Each value is tagged with its type.
        var body = """{"ops":[{"op":"create","path":"c/a","data":{"N":{"int":1}}},{"op":"set","path":"c/b","data":{"N":{"real":2}}}]}""";
        using (var reply = await http.PostAsync("/test/v1/write", new StringContent(body)))
        {
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        // The same batch again: c/a now exists, so its create fails and the reply is 409, although
        // the set alone would have passed.
        using (var conflict = await http.PostAsync("/test/v1/write", new StringContent(body)))
        {
            Assert.Equal(HttpStatusCode.Conflict, conflict.StatusCode);
        }
        // The number was sent as a bare 2 under the real tag. It must be stored as a double, so
        // the tag decides the type and not the digits.
        Assert.IsType<double>(server.Documents.Get(Qrn.Server.Documents.DocumentPath.Document("c/b")).Field("N"));
    }

    private static async Task<Session> SignInAsync(HttpClient http)
    {
        using var reply = await http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}"));
        return Session.From(System.Text.Json.Nodes.JsonNode.Parse(await reply.Content.ReadAsStringAsync())!);
    }
}

public sealed class AttemptLimitTests
{
    [Fact]
    public async Task Credential_attempts_from_one_address_are_limited_per_minute_with_code_6()
    {
        using var folder = new TempFolder();
        await using var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0", DataFolder = folder.Path, SignInAttemptsPerMinutePerAddress = 3,
        });
        using var http = new HttpClient { BaseAddress = server.Address };
        // With a limit of 3, the attempts at i = 0, 1 and 2 fail on their credentials with 400.
        // The one at i = 3 is stopped by the limit with 429 and code 6, so failed attempts count
        // towards it.
        var statuses = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            using var reply = await http.PostAsync("/backend/v1/auth/signin",
                new StringContent("""{"email":"nobody@example.com","password":"wrong-password"}""", Encoding.UTF8, "application/json"));
            statuses.Add((int)reply.StatusCode);
            if (i == 3) Assert.Contains("\"code\":6", await reply.Content.ReadAsStringAsync());
        }
        Assert.Equal([400, 400, 400, 429], statuses);
        // Anonymous sign-in is not a credential attempt.
        using var anonymous = await http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}"));
        // The limit is already used up here, so the OK shows that this route is not held back by
        // it.
        Assert.Equal(HttpStatusCode.OK, anonymous.StatusCode);
    }
}

public sealed class DataFileTests
{
    [Fact]
    public async Task A_stopped_server_leaves_no_connection_open_on_its_file()
    {
        using var folder = new TempFolder();
        var options = new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path };
        var server = await LocalServer.StartAsync(options);
        // The write puts something in the log, so that its absence after the stop means something.
        await server.WriteDocumentAsync("c/a", new Dictionary<string, object?> { ["N"] = 1L });
        await server.StopAsync();
        // With every connection closed, the last one checkpoints and removes the write-ahead log.
        Assert.False(File.Exists(Path.Combine(folder.Path, "qrn.db-wal")));
    }

    [Fact]
    public async Task A_file_from_a_newer_server_is_refused_at_start()
    {
        using var folder = new TempFolder();
        var options = new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder.Path };
        await (await LocalServer.StartAsync(options)).StopAsync();
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open while the server starts and the folder is deleted.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder.Path, "qrn.db") + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Marks the otherwise valid database with a schema version far above the server's own,
            // so the version is the only reason left to refuse it.
            command.CommandText = "UPDATE meta SET value = '999' WHERE key = 'schema_version'";
            command.ExecuteNonQuery();
        }
        await Assert.ThrowsAsync<InvalidOperationException>(() => LocalServer.StartAsync(options));
    }

    [Fact]
    public async Task A_missing_data_folder_is_created_with_its_keys_and_database()
    {
        using var folder = new TempFolder();
        // Two levels are missing, so the start has to create the parent folder too.
        var dataFolder = Path.Combine(folder.Path, "not", "yet");
        var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = dataFolder });
        await server.WriteDocumentAsync("c/a", new Dictionary<string, object?> { ["N"] = 1L });
        await server.StopAsync();
        Assert.True(File.Exists(Path.Combine(dataFolder, "qrn.db")));
        Assert.True(File.Exists(server.AdminKeyPath));
    }
}

using Microsoft.Extensions.Logging;
using Qrn.Server.Hosting;
using Qrn.Server.Http;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Hosting;

/// <summary>The line per request is Debug: a server at the default level writes none; at Debug it names the route template only.</summary>
public sealed class RequestLogTests
{
    [Theory]
    [InlineData(LogLevel.Information, 0)]
    [InlineData(LogLevel.Debug, 2)]
    public async Task Request_lines_are_written_at_debug_only_and_carry_no_path_values(LogLevel level, int expectedLines)
    {
        using var folder = new TempFolder();
        var log = new CapturingLoggerProvider();
        var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = folder.Path,
            LoggerProvider = log,
            MinimumLogLevel = level,
        });
        using (var http = new HttpClient { BaseAddress = server.Address })
        {
            using var first = await http.GetAsync("/User/GetAvatarId/uid-in-the-path");
            using var second = await http.GetAsync("/backend/v1/status");
        }
        // Stopping waits for every request to finish, its log line included.
        await server.StopAsync();

        var lines = log.Lines.Where(l => l.Contains(typeof(RequestLogging).FullName!, StringComparison.Ordinal)).ToList();
        Assert.Equal(expectedLines, lines.Count);
        if (expectedLines > 0) Assert.Contains(lines, l => l.Contains("GET /User/GetAvatarId/{uid?} answered 401", StringComparison.Ordinal));
        Assert.DoesNotContain("uid-in-the-path", log.AllText, StringComparison.Ordinal);
    }
}

using System.Text.Json;

namespace Qrn.Client.Shell.Startup;

/// <summary>What answers at a server address.</summary>
public enum ServerAnswer
{
    Nothing,
    GameServer,
    /// <summary>Some other program holds the address: it answers HTTP, but not as the game server.</summary>
    OtherProgram,
}

/// <summary>What answered, and for the game server which data folder it serves (null when it does not say).</summary>
public sealed record ServerProbeResult(ServerAnswer Answer, string? DataFolderId = null)
{
    public static implicit operator ServerProbeResult(ServerAnswer answer) => new(answer);
}

/// <summary>Asks what answers at the server address.</summary>
public interface IGameServerProbe
{
    Task<ServerProbeResult> ProbeAsync(Uri address, CancellationToken cancellationToken = default);
}

/// <summary>A GET of the backend's status path: only the game server answers it with its status.</summary>
public sealed class HttpGameServerProbe(HttpMessageHandler handler) : IGameServerProbe
{
    public const string StatusPath = "/backend/v1/status";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    public async Task<ServerProbeResult> ProbeAsync(Uri address, CancellationToken cancellationToken = default)
    {
        using var http = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout };
        try
        {
            using var response = await http.GetAsync(new Uri(address, StatusPath), cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ServerAnswer.OtherProgram;
            var body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            return ReadStatus(body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return ServerAnswer.Nothing;
        }
    }

    private static ServerProbeResult ReadStatus(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "status") != "available")
                return ServerAnswer.OtherProgram;
            return new ServerProbeResult(ServerAnswer.GameServer, Text(root, "dataFolder"));
        }
        catch (JsonException)
        {
            return ServerAnswer.OtherProgram;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}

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

/// <summary>Asks what answers at the server address.</summary>
public interface IGameServerProbe
{
    Task<ServerAnswer> ProbeAsync(Uri address, CancellationToken cancellationToken = default);
}

/// <summary>A GET of the backend's status path: only the game server answers it with its status.</summary>
public sealed class HttpGameServerProbe(HttpMessageHandler handler) : IGameServerProbe
{
    public const string StatusPath = "/backend/v1/status";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    public async Task<ServerAnswer> ProbeAsync(Uri address, CancellationToken cancellationToken = default)
    {
        using var http = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout };
        try
        {
            using var response = await http.GetAsync(new Uri(address, StatusPath), cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ServerAnswer.OtherProgram;
            var body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            return IsAvailableStatus(body) ? ServerAnswer.GameServer : ServerAnswer.OtherProgram;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return ServerAnswer.Nothing;
        }
    }

    private static bool IsAvailableStatus(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("status", out var status)
                && status.ValueKind == JsonValueKind.String
                && status.GetString() == "available";
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

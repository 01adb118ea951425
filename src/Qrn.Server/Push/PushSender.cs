using Microsoft.Extensions.Logging;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Listeners;

namespace Qrn.Server.Push;

/// <summary>Sends push messages to the sockets that registered a user's devices (best effort: no queue).</summary>
public sealed class PushSender(DocumentStore store, ListenerHub hub, ILogger<PushSender> logger)
{
    /// <summary>Delivers to every device token in the user's private document; returns how many sockets got it.</summary>
    public int SendToUser(string uid, string? title, string? body, IReadOnlyDictionary<string, string> data)
    {
        // Nothing can arrive while no socket has registered a device, so the user's document is not read for it.
        if (!hub.HasDevices || !DocumentPath.TryParseDocument("userprivatedata/" + uid, out var path)) return 0;
        var tokens = store.Get(path).Field("DeviceTokens") as IReadOnlyDictionary<string, object?>;
        var delivered = 0;
        foreach (var token in tokens?.Keys ?? Enumerable.Empty<string>())
        {
            if (SendToDevice(token, title, body, data)) delivered++;
        }
        // Debug: a turn passing sends one, so at Information it would be a line per move.
        logger.LogDebug("Sent a push message for user {Uid} to {Delivered} of {Devices} devices",
            uid, delivered, tokens?.Count ?? 0);
        return delivered;
    }

    public bool SendToDevice(string deviceToken, string? title, string? body, IReadOnlyDictionary<string, string> data) =>
        hub.SendPush(Secrets.Hash(deviceToken), new PushMessage(Secrets.NewId(20), title, body, data));
}

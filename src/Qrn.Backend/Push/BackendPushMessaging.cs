/*
 * Obtains this installation's device token and turns push frames from the listener connection into
 * events. GetTokenAsync loads or creates the installation id, trades it for a token over HTTP,
 * registers the token with the connection and caches it in memory. Frames arrive separately
 * through OnPushFrame, which parses them and raises MessageReceived. Both events go through the
 * dispatcher built on the callback context.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Qrn.Backend.Connection;
using Qrn.Backend.Wire;

namespace Qrn.Backend.Push;

/// <summary>
/// Push messaging through the backend server. The installation id that the server ties the device token to
/// is kept, readable by the user only, in the profile folder; the token itself is never stored.
/// </summary>
public sealed class BackendPushMessaging : IPushMessaging
{
    internal const string InstallationFileName = "push-installation.json";
    private readonly BackendHttp _http;
    private readonly ListenerConnection _connection;
    private readonly CallbackDispatcher _dispatcher;
    private readonly string _installationFile;
    private readonly Action<string>? _log;
    /// <summary>
    /// Lets one GetTokenAsync run at a time; it guards _token, _newInstallation and the
    /// installation file.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(1, 1);
    private string? _token;
    /// <summary>
    /// Set when an id is created and cleared once TokenReceived is raised. It outlives a failed
    /// request, so a retry that finds the id already on disk still announces the token.
    /// </summary>
    private bool _newInstallation;

    internal BackendPushMessaging(BackendHttp http, ListenerConnection connection, BackendOptions options)
    {
        _http = http;
        _connection = connection;
        _dispatcher = new CallbackDispatcher(options.CallbackContext);
        _installationFile = Path.Combine(options.ProfileFolder, InstallationFileName);
        _log = options.Log;
        connection.PushReceived += OnPushFrame;
    }

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public async Task<string> GetTokenAsync(CancellationToken cancellationToken = default)
    {
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Checked inside the gate, so callers that waited behind the first one get its token
            // without a second request.
            if (_token is not null)
            {
                return _token;
            }

            string installationId = LoadOrCreateInstallationId();
            var reply = await _http.PostAsync("push/token", w =>
            {
                w.WriteStartObject();
                w.WriteString("installationId", installationId);
                w.WriteEndObject();
            }, null, cancellationToken).ConfigureAwait(false);
            // A missing, non-string or empty token is refused here, before anything is cached.
            string token = reply.TryGetProperty("deviceToken", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } value
                ? value
                : throw WireValues.Malformed("a device-token reply has no token");
            // Set only after a valid reply; after a failed request it stays null and the next call
            // asks again.
            _token = token;
            _connection.RegisterDevice(token);
            if (_newInstallation)
            {
                _newInstallation = false;
                _dispatcher.Raise(TokenReceived, token);
            }

            return token;
        }
        finally
        {
            _gate.Release();
        }
    }

    private string LoadOrCreateInstallationId()
    {
        try
        {
            // A missing file, or one without a valid id, falls through to creating a new id
            // without a log entry.
            if (File.Exists(_installationFile))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(_installationFile));
                if (document.RootElement.TryGetProperty("installationId", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { } stored && IsValidInstallationId(stored))
                {
                    return stored;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // InvalidOperationException is among the caught types because TryGetProperty throws it
            // when the JSON root is not an object, for example an array.
            _log?.Invoke("The push installation file could not be read; starting a new installation.");
        }

        // 16 random bytes give 32 lower-case hex characters, which IsValidInstallationId accepts
        // when the file is read back.
        string created = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        try
        {
            PrivateFile.WriteJson(_installationFile, w =>
            {
                w.WriteStartObject();
                w.WriteString("installationId", created);
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This run still gets messages; the next one will be a new installation with a new token.
            _log?.Invoke($"The push installation could not be stored: {e.GetType().Name}.");
        }

        _newInstallation = true;
        return created;
    }

    /// <summary>The form the server accepts: 16 to 128 characters from [A-Za-z0-9_-].</summary>
    private static bool IsValidInstallationId(string id) =>
        id.Length is >= 16 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private void OnPushFrame(JsonElement frame)
    {
        PushMessage message;
        try
        {
            // GetProperty throws KeyNotFoundException when there is no message, and Read throws
            // InvalidOperationException when the message is not an object. Either way the frame is
            // logged and dropped, so the exception does not reach the connection that raised the
            // event.
            message = Read(frame.GetProperty("message"));
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            _log?.Invoke("A push message arrived in a form this client cannot read.");
            return;
        }

        _dispatcher.Raise(MessageReceived, message);
    }

    private static PushMessage Read(JsonElement message)
    {
        PushNotification? notification = null;
        if (message.TryGetProperty("notification", out var n) && n.ValueKind == JsonValueKind.Object)
        {
            notification = new PushNotification(TextOf(n, "title"), TextOf(n, "body"));
        }

        // A list instead of a dictionary keeps the sender's order and any repeated names.
        var data = new List<KeyValuePair<string, string>>();
        if (message.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
        {
            foreach (var pair in d.EnumerateObject())
            {
                // Values that are not strings are kept as their JSON text: the number 5 becomes
                // "5" and true becomes "true".
                data.Add(new(pair.Name, pair.Value.ValueKind == JsonValueKind.String ? pair.Value.GetString()! : pair.Value.GetRawText()));
            }
        }

        return new PushMessage(TextOf(message, "messageId"), TextOf(message, "from"), notification, data);
    }

    /// <summary>
    /// An absent or non-string member reads as empty text, so a message lacking its id or sender is
    /// still delivered.
    /// </summary>
    private static string TextOf(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
}

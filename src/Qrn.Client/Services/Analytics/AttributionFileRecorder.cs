/*
 * Records events locally by building one JSON object in memory and appending it to a file as a
 * line. Configure only keeps the user id and Start only sets a flag; SendEvent consults neither,
 * so events are recorded whether or not those calls were made.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Qrn.Client.Services.Analytics;

/// <summary>
/// The desktop stand-in of the attribution service: each event becomes one JSON line, its name and its values in
/// order, appended to a file in the profile folder. The developer key is never written.
/// </summary>
public sealed class AttributionFileRecorder : IAttribution
{
    public const string FileName = "attribution-events.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public AttributionFileRecorder(string profileFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileFolder);
        FilePath = Path.Combine(profileFolder, FileName);
    }

    public string FilePath { get; }

    public string? CustomerUserId { get; private set; }

    public bool IsStarted { get; private set; }

    public void Configure(AttributionSettings settings, string customerUserId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        CustomerUserId = customerUserId;
    }

    public void Start() => IsStarted = true;

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(values);
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending JSON into the buffer.
        // Reading the buffer before that could miss text.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        // Runs on every send, so the append also works when the folder does not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.AppendAllText(FilePath, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }
}

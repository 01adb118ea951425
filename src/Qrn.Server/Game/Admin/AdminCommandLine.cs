/*
 * Turns the words of an admin command into a JSON object, exchanges it with a server over HTTP and
 * reduces the outcome to an exit code. RunAsync separates server settings from command words,
 * Arguments builds the body, and SendAsync chooses between the running server and a temporary one.
 * PostAsync then does the exchange: the nonce that ChallengeAsync obtains goes into both the
 * request's proof and the expected reply proof, so the challenge has to come first. The static
 * tables only steer parsing; nothing is kept between calls.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Qrn.Server.Admin;
using Qrn.Server.Hosting;

namespace Qrn.Server.Game.Admin;

/// <summary>
/// "admin &lt;command&gt; [arguments]": posts the command to the running server, so its writes are committed and
/// announced like any other; when nothing answers at the address it runs a server on the same data folder
/// for as long as the command takes.
/// </summary>
public static class AdminCommandLine
{
    /// <summary>Names of the positional arguments of each command, in order.</summary>
    private static readonly Dictionary<string, string[]> Positional = new(StringComparer.Ordinal)
    {
        ["set-account-type"] = ["user", "type"],
        ["grant"] = ["user"],
        ["offerwall-credit"] = ["user", "crystals"],
        ["disable-user"] = ["user"],
        ["enable-user"] = ["user"],
        ["outbox"] = ["address"],
        ["crashes"] = ["count"],
        ["push"] = ["user", "title", "body"],
        ["force-timeout"] = ["match"],
        ["set-tournament-active"] = ["tournament", "active"],
    };

    /// <summary>
    /// Looked up by the camel-cased name. A value that does not parse as a decimal is sent as text
    /// instead of being refused here.
    /// </summary>
    private static readonly HashSet<string> Numbers = new(StringComparer.Ordinal)
        { "count", "crystals", "dollars", "salt", "rounds", "speed", "fee" };

    /// <summary>
    /// Unlike the other tables, a bad item here stops the command: "1,x" throws a FormatException.
    /// </summary>
    private static readonly HashSet<string> NumberLists = new(StringComparer.Ordinal) { "crystalPrizes", "maps" };

    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "active" };

    /// <summary>
    /// Returns 2 when the command line cannot be used and nothing was sent, 1 when the command
    /// failed or its answer was not proved, and 0 on success.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        // Settings are taken out first; left among the words, Arguments would read them as options
        // of the command and put them in the body.
        var settings = args.Where(a => a.StartsWith("--Qrn:", StringComparison.OrdinalIgnoreCase)).ToArray();
        var words = args.Where(a => !a.StartsWith("--Qrn:", StringComparison.OrdinalIgnoreCase)).ToArray();
        if (words.Length == 0)
        {
            await output.WriteLineAsync("Usage: admin <command> [arguments] [--Qrn:Address=...] [--Qrn:DataFolder=...]");
            return 2;
        }
        JsonObject body;
        try
        {
            body = Arguments(words[0], words[1..]);
        }
        catch (FormatException error)
        {
            await output.WriteLineAsync(error.Message);
            return 2;
        }
        // These two values override whatever the settings say, and they matter when SendAsync
        // starts a server in this process from the same options.
        var options = ServerConfiguration.FromArgs(settings) with { ConsoleLogging = false, MinimumLogLevel = LogLevel.Warning };
        var (ok, text) = await SendAsync(options, words[0], body);
        await output.WriteAsync(text.EndsWith('\n') ? text : text + "\n");
        return ok ? 0 : 1;
    }

    /// <summary>The JSON arguments of a command: positional values by name, "--name value" options, key=value data.</summary>
    public static JsonObject Arguments(string command, IReadOnlyList<string> words)
    {
        var result = new JsonObject();
        // A command without an entry gets no positional names, so a bare word is refused but
        // options and key=value words still work. Whether the command exists is not checked here.
        var names = Positional.GetValueOrDefault(command, []);
        var position = 0;
        for (var i = 0; i < words.Count; i++)
        {
            var word = words[i];
            if (word.StartsWith("--", StringComparison.Ordinal) && word.Length > 2)
            {
                var option = word[2..];
                string value;
                // Splits at the first "=", so the value may itself contain one: "--note=a=b" gives
                // the option "note" and the value "a=b".
                if (option.IndexOf('=', StringComparison.Ordinal) is var eq and > 0)
                {
                    value = option[(eq + 1)..];
                    option = option[..eq];
                }
                else if (i + 1 < words.Count)
                {
                    // The next word is the value whatever it looks like, and advancing i keeps it
                    // from being read again as an argument.
                    value = words[++i];
                }
                else
                {
                    throw new FormatException($"The option --{option} needs a value.");
                }
                Add(result, CamelCase(option), value);
            }
            else if (position < names.Length)
            {
                // Positional names are filled before key=value is considered, so in "push u1 a=b"
                // the title is the text "a=b".
                Add(result, names[position++], word);
            }
            else if (word.IndexOf('=', StringComparison.Ordinal) is var eq and > 0)
            {
                // Pairs gather in one nested object under "data". Their values stay text, since
                // they do not pass through Add, and a repeated key keeps its last value.
                var data = result["data"] as JsonObject ?? new JsonObject();
                data[word[..eq]] = word[(eq + 1)..];
                result["data"] = data;
            }
            else
            {
                throw new FormatException($"Unexpected argument \"{word}\" for {command}.");
            }
        }
        return result;
    }

    /// <summary>
    /// Picks the JSON kind from the name, falling back to text; a name given twice keeps the last
    /// value. For "dollars", "12.5" becomes a number but "1e3" stays text, because exponents are
    /// not allowed. For "maps", "3, 5,,8" becomes [3,5,8], as blank items are dropped.
    /// </summary>
    private static void Add(JsonObject result, string name, string value)
    {
        result[name] = name switch
        {
            _ when Numbers.Contains(name) && decimal.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out var number) => JsonValue.Create(number),
            _ when NumberLists.Contains(name) => new JsonArray(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(item => long.TryParse(item, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                    ? (JsonNode)JsonValue.Create(n)
                    : throw new FormatException($"--{name} takes whole numbers separated by commas.")).ToArray()),
            _ when Flags.Contains(name) && bool.TryParse(value, out var flag) => JsonValue.Create(flag),
            _ => JsonValue.Create(value),
        };
    }

    /// <summary>
    /// Makes options match the names in the tables: "crystal-prizes" becomes "crystalPrizes".
    /// Dropping empty parts guarantees that p[0] exists; an option of dashes alone is returned
    /// unchanged.
    /// </summary>
    private static string CamelCase(string option)
    {
        var parts = option.Split('-', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 0 ? option : parts[0] + string.Concat(parts[1..].Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
    }

    private static async Task<(bool Ok, string Text)> SendAsync(LocalServerOptions options, string command, JsonObject body)
    {
        // A null StatusCode means the failure carries no HTTP status, as when the connection is
        // refused. Error statuses do not arrive here as exceptions, because PostAsync returns them
        // as a failed result.
        try
        {
            return await PostAsync(new Uri(options.Address), options.DataFolder, command, body);
        }
        catch (HttpRequestException error) when (error.StatusCode is null)
        {
            // Nothing answers: serve the same data folder for the length of this command.
            await using var server = await LocalServer.StartAsync(options);
            // Uses the address the started server reports, not the configured one. The await keeps
            // that server alive until the answer is in; returning the bare task would dispose it
            // mid-request.
            return await PostAsync(server.Address, options.DataFolder, command, body);
        }
    }

    /// <summary>
    /// Sends one command with a proof of the key instead of the key: the server first proves it holds the key
    /// too (an impostor at the address learns nothing it could use), and its answer counts only with its proof.
    /// </summary>
    public static async Task<(bool Ok, string Text)> PostAsync(Uri address, string dataFolder, string command, JsonObject body)
    {
        var keyPath = Path.Combine(dataFolder, AdminKey.FileName);
        // Read anew on each call, so the second attempt sees the file as it stands after the
        // temporary server has started. Trimming keeps a trailing newline out of the key.
        var key = File.Exists(keyPath) ? (await File.ReadAllTextAsync(keyPath)).Trim() : "";
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

        // Asked before the key is looked at, so an address where nothing answers is found out first.
        var nonce = await ChallengeAsync(http, key);
        if (key.Length == 0) return (false, $"No admin key in {keyPath}; run the command with the data folder of the server.");
        if (nonce is null) return (false, $"The server at {address} did not prove that it holds the admin key; no command was sent.");

        // The proof covers this unescaped path, while the request URI carries the escaped command;
        // they differ only when the command has characters that need escaping.
        var path = "/admin/v1/" + command;
        // Encoded once, so the proof is computed over the very bytes that are sent.
        var content = Encoding.UTF8.GetBytes(body.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/v1/" + Uri.EscapeDataString(command))
        {
            Content = new ByteArrayContent(content) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" } } },
        };
        request.Headers.Add(AdminProof.NonceHeader, nonce);
        request.Headers.Add(AdminProof.ProofHeader, AdminProof.Request(key, nonce, "POST", path, content));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain"));
        using var response = await http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        var replyProof = response.Headers.TryGetValues(AdminProof.ReplyProofHeader, out var values) ? values.FirstOrDefault() : null;
        // The expected proof covers the nonce, the status and the raw body, so it is checked
        // before any of the body is shown, for error answers too.
        if (!AdminProof.Same(replyProof, AdminProof.Reply(key, nonce, (int)response.StatusCode, bytes)))
        {
            return (false, string.Create(CultureInfo.InvariantCulture,
                $"The answer from {address} ({(int)response.StatusCode}) does not prove that the server holds the admin key; it is not shown."));
        }
        var text = Encoding.UTF8.GetString(bytes);
        return response.IsSuccessStatusCode
            ? (true, text)
            : (false, string.Create(CultureInfo.InvariantCulture, $"{(int)response.StatusCode}: {text}"));
    }

    /// <summary>The server's one-time nonce, once it has proved it holds the key; null otherwise.</summary>
    private static async Task<string?> ChallengeAsync(HttpClient http, string key)
    {
        var clientNonce = Auth.Secrets.NewToken();
        using var challenge = new HttpRequestMessage(HttpMethod.Get, AdminProof.ChallengePath);
        challenge.Headers.Add(AdminProof.ClientNonceHeader, clientNonce);
        using var response = await http.SendAsync(challenge);
        // A refusal gives null, which PostAsync reports as a missing proof, whereas a failed
        // connection throws and lets SendAsync fall back.
        if (!response.IsSuccessStatusCode) return null;
        try
        {
            using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var root = answer.RootElement;
            // The object check must come first, since TryGetProperty throws on other kinds of
            // JSON; the string checks do the same for GetString.
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("nonce", out var n) || n.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("proof", out var p) || p.ValueKind != JsonValueKind.String)
            {
                return null;
            }
            var nonce = n.GetString()!;
            return AdminProof.Same(p.GetString(), AdminProof.Server(key, clientNonce, nonce)) ? nonce : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

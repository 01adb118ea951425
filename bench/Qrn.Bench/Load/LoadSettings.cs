using System.Globalization;

namespace Qrn.Bench.Load;

/// <summary>
/// The load tool's settings, as "--name value" pairs after "load":
/// <c>dotnet run -c Release --project bench/Qrn.Bench -- load moves --matches 500 --rate 5000 --duration 20 --out /tmp/moves.json</c>
/// or <c>load fanout --sockets 500 --moves 200 --out /tmp/fanout.json</c>.
/// </summary>
public sealed record LoadSettings
{
    public string Mode { get; init; } = "moves";

    /// <summary>Running matches, two signed-in players each, each player with a socket listening to its match.</summary>
    public int Matches { get; init; } = 1;

    /// <summary>Moves a second offered over all matches together, spread evenly over them.</summary>
    public double Rate { get; init; } = 100;

    /// <summary>Seconds measured, after the warm-up.</summary>
    public double Duration { get; init; } = 10;

    /// <summary>Seconds of moves before measuring starts (JIT, caches, connections).</summary>
    public double Warmup { get; init; } = 3;

    /// <summary>Fan-out: listening sockets of one match, split between its two players.</summary>
    public int Sockets { get; init; } = 500;

    /// <summary>Fan-out: moves measured one after another.</summary>
    public int Moves { get; init; } = 200;

    /// <summary>First loopback port; the trivial server of the fan-out comparison takes the next one.</summary>
    public int Port { get; init; } = 5200;

    public string Out { get; init; } = "load-result.json";

    /// <summary>Moves: "qrn" (the game server) or "trivial" (the floor: same exchange, no storage, no checks).</summary>
    public string Against { get; init; } = "qrn";

    /// <summary>Moves: a CSV of every measured move (seconds into the run, reply and both-listener milliseconds), when set.</summary>
    public string? Timeline { get; init; }

    /// <summary>Extra "--Qrn:..." settings for the server, e.g. "Qrn:LogRequests=true".</summary>
    public IReadOnlyList<string> ServerSettings { get; init; } = [];

    public static LoadSettings Parse(string[] args)
    {
        var settings = new LoadSettings();
        var rest = args;
        if (rest is [var mode, ..] && !mode.StartsWith("--", StringComparison.Ordinal))
        {
            settings = settings with { Mode = mode };
            rest = rest[1..];
        }
        var server = new List<string>();
        for (var i = 0; i < rest.Length; i++)
        {
            var name = rest[i];
            var value = i + 1 < rest.Length ? rest[++i] : throw new ArgumentException($"{name} needs a value.");
            settings = name switch
            {
                "--matches" => settings with { Matches = Whole(name, value) },
                "--rate" => settings with { Rate = Real(name, value) },
                "--duration" => settings with { Duration = Real(name, value) },
                "--warmup" => settings with { Warmup = Real(name, value) },
                "--sockets" => settings with { Sockets = Whole(name, value) },
                "--moves" => settings with { Moves = Whole(name, value) },
                "--port" => settings with { Port = Whole(name, value) },
                "--out" => settings with { Out = value },
                "--timeline" => settings with { Timeline = value },
                "--against" => settings with { Against = value is "qrn" or "trivial" ? value : throw new ArgumentException("--against takes qrn or trivial.") },
                "--server" => settings with { ServerSettings = [.. server, value] },
                _ => throw new ArgumentException($"Unknown setting {name}."),
            };
            server = [.. settings.ServerSettings];
        }
        if (settings.Mode is not ("moves" or "fanout")) throw new ArgumentException($"Unknown mode {settings.Mode}; moves or fanout.");
        return settings;
    }

    private static int Whole(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} takes a positive whole number.");

    private static double Real(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new ArgumentException($"{name} takes a number.");
}

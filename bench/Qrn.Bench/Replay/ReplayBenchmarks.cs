using BenchmarkDotNet.Attributes;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Bench.Replay;

/// <summary>
/// Loading a match replays its whole log; figures are per command, so a flat cost from 100 to 10,000 commands
/// shows the replay grows linearly.
/// </summary>
[MemoryDiagnoser]
public class MatchLoadBenchmarks
{
    private List<string> _log = [];

    [GlobalSetup]
    public void Setup() => _log = MatchLogs.Play(MapType.Lava, 10_000, seed: 20_251);

    [Benchmark(OperationsPerInvoke = 100)]
    public GameState Load100Commands() => Load(100);

    [Benchmark(OperationsPerInvoke = 1_000)]
    public GameState Load1000Commands() => Load(1_000);

    [Benchmark(OperationsPerInvoke = 10_000)]
    public GameState Load10000Commands() => Load(10_000);

    private GameState Load(int commands) =>
        InitialStateProvider.GetInitialStateForMatch(MatchLogs.Record(MapType.Lava, _log.GetRange(0, commands)));
}

/// <summary>One command on the Lava map mid-match: parse, legality check, effects and visual-change tree.</summary>
[MemoryDiagnoser]
public class LavaCommandBenchmarks
{
    private GameState _state = null!;
    private string _attack = "";
    private string _move = "";
    private string _spawn = "";

    [GlobalSetup]
    public void Setup()
    {
        // Play on until one state offers a legal attack, move and spawn for the side to act.
        List<string> log = MatchLogs.Play(MapType.Lava, 400, seed: 7);
        GameState root = InitialStateProvider.GetInitialStateForMatch(MatchLogs.Record(MapType.Lava, log));
        foreach (PushActionResult result in root.ActionHistory.Reverse())
        {
            GameState state = result.NewGameState;
            string? attack = FirstLegal(state, log.Where(t => t.StartsWith("ae:", StringComparison.Ordinal)));
            string? move = FirstLegal(state, log.Where(t => t.StartsWith("mc:", StringComparison.Ordinal)));
            string? spawn = FirstLegal(state, log.Where(t => t.StartsWith("sp:", StringComparison.Ordinal)));
            if (attack is not null && move is not null && spawn is not null)
            {
                (_state, _attack, _move, _spawn) = (state, attack, move, spawn);
                return;
            }
        }

        throw new InvalidOperationException("No state offers an attack, a move and a spawn at once.");
    }

    private static string? FirstLegal(GameState state, IEnumerable<string> texts) =>
        texts.Distinct().FirstOrDefault(t => state.AddActionToState(GameStateAction.Deserialize(t)).Legal);

    [Benchmark]
    public PushActionResult Attack() => _state.AddActionToState(GameStateAction.Deserialize(_attack));

    [Benchmark]
    public PushActionResult Move() => _state.AddActionToState(GameStateAction.Deserialize(_move));

    [Benchmark]
    public PushActionResult Spawn() => _state.AddActionToState(GameStateAction.Deserialize(_spawn));

    [Benchmark]
    public PushActionResult EndTurn() => _state.AddActionToState(GameStateAction.Deserialize("et:"));
}

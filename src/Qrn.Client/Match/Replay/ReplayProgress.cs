using System.Globalization;
using Qrn.Client.Match.Playback;

namespace Qrn.Client.Match.Replay;

/// <summary>What the replay controls show for the displayed state: the turn text and the bar's fill (0 to 1).</summary>
public readonly record struct ReplayProgress(string Text, float Fill)
{
    public const string CurrentText = "Current";
    public const string TurnTextFormat = "Turn {0} of {1}";
    private const string EndOfTurnPrefix = "et:";

    /// <param name="commands">The match's command log; a match without one counts as an empty log.</param>
    /// <param name="turn">The displayed state's turn number.</param>
    /// <param name="action">The number of commands applied to reach the displayed state.</param>
    /// <param name="completedTurns">The root state's completed turns.</param>
    public static ReplayProgress From(IReadOnlyList<string>? commands, int turn, int action, int completedTurns)
    {
        var count = commands?.Count ?? 0;
        // The current turn counts as a step of its own once it has actions.
        var ongoing = count > 0 && !commands![count - 1].StartsWith(EndOfTurnPrefix, StringComparison.Ordinal) ? 1 : 0;
        var atLatest = action == count;
        var text = atLatest && ongoing == 1
            ? CurrentText
            : string.Format(CultureInfo.InvariantCulture, TurnTextFormat, turn + 1, completedTurns + 1);
        var steps = ongoing + completedTurns;
        var fill = steps == 0 ? 0f : atLatest ? 1f : (float)turn / steps;
        return new ReplayProgress(text, fill);
    }

    /// <summary>The progress of what the controller shows; before the match is loaded, the start of an empty log.</summary>
    public static ReplayProgress From(IPlaybackController controller) => From(Inputs.Of(controller));

    public static ReplayProgress From(in Inputs inputs) => From(inputs.Commands, inputs.Turn, inputs.Action, inputs.CompletedTurns);

    /// <summary>What the progress is computed from, so a per-frame caller can skip recomputing when nothing moved.</summary>
    public readonly record struct Inputs(IReadOnlyList<string>? Commands, int CommandCount, int Turn, int Action, int CompletedTurns)
    {
        public static Inputs Of(IPlaybackController controller)
        {
            var commands = controller.SubscribedMatchData?.Commands;
            var shown = controller.GetGameState();
            return new Inputs(commands, commands?.Count ?? 0, shown?.CurrentTurnNumber ?? 0, shown?.CurrentActionId ?? 0,
                controller.InitialState?.TotalCompletedTurns ?? 0);
        }
    }

    /// <summary>Equal within a relative millionth, or eight of the smallest float near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

/*
 * Pins down the text and bar fill that ReplayProgress.From derives from a command log and the
 * shown position, and the float comparison that goes with them. Logs are written as short strings
 * of letters, which Log turns into serialized commands.
 */
using Qrn.Client.Match.Replay;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Replay;

public class ReplayProgressTests
{
    private static readonly string Spawn = new SpawnEntityAction { Type = EntityType.Scout, Position = new Position(-4, -1) }.Serialize();
    private static readonly string EndTurn = new EndTurnAction().Serialize();
    private static readonly string Attack = new AttackEntityAction { AttackingCharacterId = 1000, StrikePoint = new Position(-3, -1) }.Serialize();

    // "s" spawn, "e" end of turn, "a" attack; "-" no log at all.
    private static List<string>? Log(string kinds) => kinds == "-"
        ? null
        : kinds.Select(k => k switch { 's' => Spawn, 'e' => EndTurn, _ => Attack }).ToList();

    /// <summary>
    /// Completed counts the ended turns of the whole log, not of the shown part, and the text's
    /// total is one more. The fill divides the shown turn by the turns that hold commands: "sese"
    /// has two, so turn 1 gives 1/2, while "seses" has three and gives 1/3. An empty or missing log
    /// has no turns to divide by and gives 0.
    /// </summary>
    [Theory]
    [InlineData("sea", 1, 3, 1, "Current", 1f)]
    [InlineData("sea", 0, 0, 1, "Turn 1 of 2", 0f)]
    [InlineData("sea", 1, 2, 1, "Turn 2 of 2", 0.5f)]
    [InlineData("sese", 2, 4, 2, "Turn 3 of 3", 1f)]
    [InlineData("sese", 1, 2, 2, "Turn 2 of 3", 0.5f)]
    [InlineData("seses", 1, 2, 2, "Turn 2 of 3", 1f / 3f)]
    [InlineData("seses", 2, 4, 2, "Turn 3 of 3", 2f / 3f)]
    [InlineData("", 0, 0, 0, "Turn 1 of 1", 0f)]
    [InlineData("-", 0, 0, 0, "Turn 1 of 1", 0f)]
    public void The_text_and_fill_follow_the_shown_state_in_the_log(string kinds, int turn, int action, int completed, string text, float fill)
    {
        var progress = ReplayProgress.From(Log(kinds), turn, action, completed);

        Assert.Equal(text, progress.Text);
        Assert.Equal(fill, progress.Fill, 1e-6f);
    }

    /// <summary>
    /// Around 1 a gap of 1e-7 passes and 1e-5 does not. At 0 a relative margin vanishes, so a tiny
    /// absolute one remains: 5e-45 passes, 1e-40 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f + 1e-7f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 5e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    public void Fills_compare_equal_within_a_relative_millionth(float a, float b, bool equal) =>
        Assert.Equal(equal, ReplayProgress.Approximately(a, b));
}

/*
 * Checks the energy counter: its number, the sound of a change and the two particle bursts. Tests
 * set a starting number without sound, then hand the counter a change and read back the sounds,
 * the bursts and the recorded value.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Hud;

[Collection(ShellCollection.Name)]
public sealed class EnergyIndicatorTests
{
    private readonly HudFixture _fixture = new();

    private EnergyIndicator Counter => _fixture.Hud.EnergyIndicator;

    /// <summary>
    /// 5 to 8 and 5 to 2 both carry the amount 3, so the direction has to come from the number
    /// recorded before. On the opponent's turn the sound plays without a burst, and an unchanged
    /// number gives neither.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 8, "animoIncrement", true, false)]
    [InlineData(true, 5, 2, "animoDecrement", false, true)]
    [InlineData(false, 5, 8, "animoIncrement", false, false)]
    [InlineData(false, 5, 2, "animoDecrement", false, false)]
    [InlineData(true, 5, 5, null, false, false)]
    public void A_change_sounds_always_but_bursts_only_on_my_shown_turn(bool myTurn, int before, int after, string? sound,
        bool gainBurst, bool spendBurst)
    {
        // The desert start is player 1's turn.
        _fixture.Controller.State = DesertStart();
        _fixture.Controller.UserId = myTurn ? Player1Id : Player2Id;
        // Sets the value the change is measured against, and adds no sound to the list checked
        // below.
        Counter.UpdateEnergyText(before);

        Counter.ProcessAnimoChange(new AnimoChangeVisualChangeAction(after, Math.Abs(after - before), myTurn));

        Assert.Equal(sound is null ? [] : [sound], _fixture.Sounds);
        Assert.Equal((gainBurst, spendBurst), (Counter.energyIncreaseVFX!.IsPlaying, Counter.energyDecreaseVFX!.IsPlaying));
        Assert.Equal(after, Counter.recordedAnimo);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter.energyText!.Text);
    }

    [Fact]
    public void A_burst_fades_out_on_the_frame_clock()
    {
        Counter.PlayEnergyAddedVFX();
        Assert.True(Counter.energyIncreaseVFX!.IsPlaying);

        // The burst ends by running frames, not by real time, so the loop is moved just past its
        // duration.
        _fixture.Loop.Seconds(AnimoBurst.Duration + 0.05);

        Assert.False(Counter.energyIncreaseVFX.IsPlaying);
    }

    /// <summary>
    /// A negative number is shown as it is, not clamped to zero.
    /// </summary>
    [Fact]
    public void A_loaded_state_sets_the_number_without_sound()
    {
        Counter.UpdateEnergyText(-3);

        Assert.Equal("-3", Counter.energyText!.Text);
        Assert.Empty(_fixture.Sounds);
    }
}

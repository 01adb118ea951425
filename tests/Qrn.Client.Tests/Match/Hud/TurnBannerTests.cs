/*
 * Follows the turn banner and the player's name panel through their animations on the fixture's
 * manual clock. The tests start an animation, advance Loop by a chosen number of seconds and
 * compare position, opacity or colour at that moment. Nothing moves between those advances, so the
 * chosen times decide which phase is observed.
 */
using System.Numerics;
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Engine.Ui;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Hud;

[Collection(ShellCollection.Name)]
public sealed class TurnBannerTests
{
    private readonly HudFixture _fixture = new();

    private PlayerTurnIndicator Indicator => _fixture.Hud.PlayerTurnIndicator;

    /// <summary>
    /// Read afresh from the popup at each use, so every assertion sees where the banner is at that
    /// moment.
    /// </summary>
    private Vector2 Position => Indicator.playerTurnPopup!.GetComponent<RectTransform>()!.AnchoredPosition;

    private float Alpha => Indicator.canvasGroup!.Alpha;

    [Fact]
    public void The_banner_slides_in_holds_and_slides_out_over_two_and_a_quarter_seconds()
    {
        Indicator.ShowPlayerTurnPopup(2);
        Assert.Equal("PLAYER 2 TURN", Indicator.text!.Text);

        // At 1.1 seconds the banner is past its slide in and not yet sliding out, so it stands at
        // the hold position, fully opaque.
        _fixture.Loop.Seconds(1.1);
        Assert.True(Indicator.playerTurnPopup!.ActiveSelf);
        Assert.Equal(PlayerTurnIndicator.HoldPosition.X, Position.X, 1);
        Assert.Equal(1f, Alpha, 3);

        // Brings the total to 2.35 seconds, just past the end of the 2.25 second run.
        _fixture.Loop.Seconds(1.25);
        Assert.Equal(PlayerTurnIndicator.EndPosition.X, Position.X, 1);
        Assert.Equal(0f, Alpha, 3);
        Assert.False(Indicator.IsPlaying);
    }

    [Fact]
    public void A_second_banner_stops_the_first_so_they_never_fight()
    {
        Indicator.ShowPlayerTurnPopup(1);
        _fixture.Loop.Seconds(0.5);

        Indicator.ShowPlayerTurnPopup(2);
        // The first banner would be sliding out by now; the second holds in the middle.
        _fixture.Loop.Seconds(1.1);

        Assert.Equal("PLAYER 2 TURN", Indicator.text!.Text);
        Assert.Equal(PlayerTurnIndicator.HoldPosition.X, Position.X, 1);
        Assert.Equal(1f, Alpha, 3);
    }

    /// <summary>
    /// The expected reds are 59/255 for player 1 and 141/255 for player 2, compared to two
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(Player1Id, 0.23137255f)]
    [InlineData(Player2Id, 0.5529412f)]
    public void The_name_panel_takes_the_side_colour_of_the_signed_in_player(string userId, float red)
    {
        var panel = _fixture.Hud.PlayerNamePanel;
        Assert.False(panel.IsShown);

        panel.Initialize(DesertStart(), userId, "<i>Me</i>");
        // The colour fades in over ColorSeconds; the extra 0.05 carries the clock past its end.
        _fixture.Loop.Seconds(PlayerNamePanel.ColorSeconds + 0.05);

        Assert.True(panel.IsShown);
        Assert.Equal(red, panel.playerNamePanel!.Color.Rf, 2);
        Assert.Equal("<i>Me</i>", panel.playerUsernameText!.Text);
        // With rich text off, tags in a user name are drawn as plain characters instead of styling
        // the label.
        Assert.False(panel.playerUsernameText.RichTextEnabled);
    }

    [Fact]
    public void The_name_panel_without_a_state_logs_its_error()
    {
        _fixture.Hud.PlayerNamePanel.SetBackgroundColor(null);

        Assert.True(_fixture.Loop.Logged(LogLevel.Error, "Cannot set player username background. Game state is null."));
    }
}

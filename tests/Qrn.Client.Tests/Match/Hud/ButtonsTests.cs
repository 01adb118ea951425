/*
 * Checks when the surrender and end turn buttons can be used and what a click on them sets off.
 * Surrender follows a match record and a pending flag through two callbacks, and a click goes
 * through a confirmation popup before the controller is told. End turn has no popup and only
 * follows whose turn it is. The fixture's controller counts the requests and its sound list
 * records the clicks.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Match.Hud;

[Collection(ShellCollection.Name)]
public sealed class ButtonsTests
{
    private readonly HudFixture _fixture = new();
    /// <summary>
    /// Read through a callback, so a test can change it after Follow and the button sees the new
    /// value.
    /// </summary>
    private bool _pending;

    private GameplaySurrenderButton Surrender => _fixture.Hud.SurrenderButton;

    private float SurrenderAlpha => Surrender._canvasGroup!.Alpha;

    private static MatchData Record(string? player1, string? player2, string? winner) =>
        new() { Player1Id = player1, Player2Id = player2, WinningPlayerId = winner, Commands = [] };

    /// <summary>
    /// Null and empty mean the same for both ids: an empty winner leaves the match running, and an
    /// empty second player means nobody has joined.
    /// </summary>
    [Theory]
    [InlineData("p1", "p2", null, false, true)]
    [InlineData("p1", "p2", "", false, true)]
    [InlineData("p1", null, null, false, false)]
    [InlineData("p1", "", null, false, false)]
    [InlineData("p1", "p2", "p2", false, false)]
    [InlineData("p1", "p2", null, true, false)]
    public void Surrender_needs_both_players_no_winner_and_no_pending_command(string? player1, string? player2, string? winner,
        bool pending, bool enabled)
    {
        var record = Record(player1, player2, winner);
        _pending = pending;
        Surrender.Follow(() => record, () => _pending);

        // Without animation the alpha takes its final value at once, so it can be compared exactly
        // with no frames run.
        Surrender.RefreshButton(record, animate: false);

        Assert.Equal(enabled, Surrender.IsInteractable);
        Assert.Equal(enabled ? 1f : GameplaySurrenderButton.DisabledAlpha, SurrenderAlpha);
    }

    [Fact]
    public void Surrender_greys_while_a_command_is_on_its_way_and_comes_back_after()
    {
        var record = Record("p1", "p2", null);
        Surrender.Follow(() => record, () => _pending);
        Surrender.RefreshButton(record, animate: false);

        // Only the flag changes and RefreshButton is not called again, so the button has to notice
        // it while frames run. The extra 0.05 seconds let the fade finish.
        _pending = true;
        _fixture.Loop.Seconds(GameplaySurrenderButton.FadeSeconds + 0.05);
        Assert.False(Surrender.IsInteractable);
        Assert.Equal(GameplaySurrenderButton.DisabledAlpha, SurrenderAlpha, 3);

        _pending = false;
        _fixture.Loop.Seconds(GameplaySurrenderButton.FadeSeconds + 0.05);
        Assert.True(Surrender.IsInteractable);
        Assert.Equal(1f, SurrenderAlpha, 3);
    }

    /// <summary>
    /// The controller's count must still be 0 while the popup is open; only the answer true raises
    /// it to 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Surrender_asks_first_and_sends_only_on_confirm(bool confirm, int sent)
    {
        var record = Record("p1", "p2", null);
        Surrender.Follow(() => record, () => false);
        Surrender.RefreshButton(record, animate: false);

        _fixture.Loop.Main(() => Surrender._surrenderButton!.SimulateClick());
        var popup = UIManager.Instance!.GetDialog<ConfirmationPopup>()!;
        Assert.Equal("Are you sure you want to\nsurrender?", popup.Title);
        Assert.Equal("", popup.Message);
        Assert.Equal(0, _fixture.Controller.Surrenders);
        _fixture.Loop.Seconds(0.5);

        _fixture.Loop.Main(() => popup.OnClick_Response(confirm));

        Assert.Equal(sent, _fixture.Controller.Surrenders);
        // One click sound comes from the surrender button and one from the answer, whether it
        // confirms or cancels.
        Assert.Equal(["uiClick", "uiClick"], _fixture.Sounds);
    }

    /// <summary>
    /// Initializing with null logs an error instead of throwing, and the button stays interactable.
    /// </summary>
    [Fact]
    public void Surrender_without_a_handler_logs_and_stays_as_it_was()
    {
        Surrender.Initialize(null);

        Assert.True(_fixture.Loop.Logged(LogLevel.Error, "Can't initialize with null matchDataHandler"));
        Assert.True(Surrender.IsInteractable);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, GameplayEndTurnButton.DisabledAlpha)]
    public void End_turn_is_live_only_on_my_turn(bool isMyTurn, float alpha)
    {
        var endTurn = _fixture.Hud.EndTurnButton;
        // The opposite value goes first, so the second call has to change the button in both
        // cases.
        endTurn.SetIsMyTurn(!isMyTurn);
        endTurn.SetIsMyTurn(isMyTurn);

        Assert.Equal(isMyTurn, endTurn.button!.Interactable);
        Assert.Equal(alpha, endTurn.canvasGroup!.Alpha);
    }

    [Fact]
    public void End_turn_clicks_reach_the_controller_only_while_live()
    {
        var endTurn = _fixture.Hud.EndTurnButton;
        endTurn.SetIsMyTurn(false);
        // A click on the disabled button must do nothing at all: the sound list at the end holds
        // only the one click made on my turn.
        _fixture.Loop.Main(() => endTurn.button!.SimulateClick());
        Assert.Equal(0, _fixture.Controller.EndTurns);

        endTurn.SetIsMyTurn(true);
        _fixture.Loop.Main(() => endTurn.button!.SimulateClick());

        Assert.Equal(1, _fixture.Controller.EndTurns);
        Assert.Equal(["uiClick"], _fixture.Sounds);
    }
}

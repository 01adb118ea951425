/*
 * Checks what the HUD's widgets hold after each of its calls: a shown state, an end of turn, an
 * Animo change and a selection. Each test calls MatchHud directly and then reads the widgets' own
 * fields, without running further frames. The tests share nothing but the fixture's setup, since
 * xUnit makes a new instance of the class, and so a new HUD, for each case.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Hud;

[Collection(ShellCollection.Name)]
public sealed class MatchHudTests
{
    private readonly HudFixture _fixture = new();

    private MatchHud Hud => _fixture.Hud;

    [Theory]
    [InlineData(true, "5", true, "Grukk", HudSide.Red)]
    [InlineData(false, "8", false, "Grukk is playing", HudSide.Blue)]
    public void A_shown_state_sets_my_animo_the_end_turn_button_and_the_opponent_banner(bool iAmPlayer1, string animo,
        bool endTurnLive, string opponentText, HudSide opponentColour)
    {
        // The desert start: player 1 to move with 5 Animo, player 2 holds 8.
        var state = DesertStart();
        // Selects a unit first, so the last two checks prove that no box is on screen once the
        // state is shown, even after a selection.
        Hud.ShowSelectedUnit(new Entity(EntityType.Scout, 1000, new Position(0, 0), iAmPlayer1), iAmPlayer1);

        Hud.ShowState(state, iAmPlayer1, "Grukk", state.IsMyTurn(iAmPlayer1));

        Assert.Equal(animo, Hud.EnergyIndicator.energyText!.Text);
        Assert.Equal(endTurnLive, Hud.EndTurnButton.button!.Interactable);
        Assert.Equal(opponentText, Hud.OpponentTurnIndicator.label!.Text);
        Assert.Same(opponentColour == HudSide.Blue ? HudArt.PlayerOneRibbon : HudArt.PlayerTwoRibbon,
            Hud.OpponentTurnIndicator.bannerImage!.Sprite);
        Assert.False(Hud.AbilityReminderDialog.IsShown);
        Assert.False(Hud.SelectedCharacterBanner.IsShown);
    }

    /// <summary>
    /// The button and the opponent text depend on whether the beginning side is mine. With player 1
    /// beginning and me as player 2, the button is dead and the label reads "Grukk is playing".
    /// </summary>
    [Theory]
    [InlineData(true, true, "PLAYER 1 TURN", true, "Grukk")]
    [InlineData(true, false, "PLAYER 1 TURN", false, "Grukk is playing")]
    [InlineData(false, false, "PLAYER 2 TURN", true, "Grukk")]
    public void An_end_of_turn_slides_the_banner_and_hands_the_buttons_to_the_new_side(bool player1Begins, bool iAmPlayer1,
        string banner, bool endTurnLive, string opponentText)
    {
        Hud.ShowEndOfTurn(player1Begins, iAmPlayer1, "Grukk");

        Assert.Equal(banner, Hud.PlayerTurnIndicator.text!.Text);
        Assert.True(Hud.PlayerTurnIndicator.IsPlaying);
        Assert.Equal(endTurnLive, Hud.EndTurnButton.button!.Interactable);
        Assert.Equal(opponentText, Hud.OpponentTurnIndicator.label!.Text);
    }

    [Theory]
    [InlineData(true, true, "3")]
    [InlineData(false, true, "5")]
    [InlineData(false, false, "3")]
    public void Only_my_own_sides_animo_changes_reach_the_counter(bool changeIsPlayer1, bool iAmPlayer1, string shown)
    {
        // Starts from 5 so that an ignored change can be told from an applied one: the action
        // carries 3, which shows only if its side is mine, otherwise 5 stays.
        Hud.EnergyIndicator.UpdateEnergyText(5);

        Hud.ShowAnimoChange(new AnimoChangeVisualChangeAction(3, 2, changeIsPlayer1), iAmPlayer1);

        Assert.Equal(shown, Hud.EnergyIndicator.energyText!.Text);
    }

    [Fact]
    public void A_unit_type_without_a_catalogue_row_shows_no_info_box()
    {
        // Scout comes first so that the Worp selection has to leave the boxes hidden after an
        // earlier unit, not just on a fresh HUD.
        Hud.ShowSelection(new Entity(EntityType.Scout, 1000, new Position(0, 0), true), true);

        Hud.ShowSelection(new Entity(EntityType.Worp, 1001, new Position(1, 0), true), true);

        Assert.False(Hud.AbilityReminderDialog.IsShown);
        Assert.False(Hud.SelectedCharacterBanner.IsShown);
    }

    public enum HudSide
    {
        Blue,
        Red,
    }
}

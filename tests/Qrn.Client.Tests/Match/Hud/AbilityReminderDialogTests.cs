/*
 * Checks the info box that appears when a unit is selected: its name, its short description and
 * its four action boxes for move, attack, heal and plant. A test builds a unit with a given stance
 * and turn flags, selects it through the fixture's controller and hud, and then reads the boxes
 * back as short texts such as "3 ready" or "hidden". Comparing all four texts at once also catches
 * a box that should have stayed hidden.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Hud;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel with the other shell tests,
/// which use the same static managers.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class AbilityReminderDialogTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case starts with a fresh
    /// hud and nothing selected.
    /// </summary>
    private readonly HudFixture _fixture = new();
    private AbilityReminderDialog Box => _fixture.Hud.AbilityReminderDialog;

    /// <summary>
    /// Tells both the controller and the hud, so that the selection the controller holds and the
    /// unit on display agree.
    /// </summary>
    private void Select(Entity unit)
    {
        _fixture.Controller.Selected = unit;
        _fixture.Hud.ShowSelectedUnit(unit, unit.IsPlayer1);
    }

    /// <summary>
    /// Builds a player 1 unit with id 1000 on tile 0,0. The flags default to false, which stands
    /// for a unit that has done nothing yet this turn.
    /// </summary>
    private static Entity Unit(EntityType type, bool planted = false, bool moved = false, bool attacked = false, bool healed = false)
    {
        var unit = new Entity(type, 1000, new Position(0, 0), true)
        {
            HasMovedThisTurn = moved,
            HasAttackedThisTurn = attacked,
            HasHealedThisTurn = healed,
        };
        // The stance is set through a method that also takes the type, so it cannot join the
        // initializer above.
        if (planted)
            unit.SetIsPlanted(true, type);
        return unit;
    }

    /// <summary>"hidden", or the label and whether the action is still available ("3 ready", "3 spent").</summary>
    private static string Describe(AbilityActionUI box)
    {
        if (!box.IsShown)
            return "hidden";
        // Alpha and icon colour must both match. A box with only one of them changed is neither
        // ready nor spent and fails the assertion below, instead of passing as one of the two.
        bool ready = box.canvasGroup!.Alpha == AbilityActionUI.AvailableAlpha && box.icon!.Color == AbilityActionUI.AvailableIconColor;
        bool spent = box.canvasGroup.Alpha == AbilityActionUI.UnavailableAlpha && box.icon!.Color == AbilityActionUI.UnavailableIconColor;
        Assert.True(ready || spent, "a box is either fully available or fully greyed");
        return box.label!.Text + (ready ? " ready" : " spent");
    }

    /// <summary>
    /// The order is move, attack, heal, plant, and the expected arrays in the tests rely on it.
    /// </summary>
    private string[] Boxes() =>
        [Describe(Box.moveAbilityUI!), Describe(Box.attackAbilityUI!), Describe(Box.healAbilityUI!), Describe(Box.plantAbilityUI!)];

    /// <summary>
    /// The flags are planted, moved and attacked; the texts follow the order of the boxes. A
    /// planted Wizard that has attacked gives "1 spent" and "0 spent", so the attack uses up its
    /// plant action as well. An Octo that has moved shows "4 spent" but can still plant. An Archer
    /// that has attacked loses its attack box altogether and keeps "1 ready" for moving.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Wizard, true, false, false, "hidden", "1 ready", "hidden", "0 ready")]
    [InlineData(EntityType.Wizard, true, false, true, "hidden", "1 spent", "hidden", "0 spent")]
    [InlineData(EntityType.Wizard, false, false, false, "3 ready", "hidden", "hidden", "0 ready")]
    [InlineData(EntityType.Octo, false, true, false, "4 spent", "hidden", "hidden", "0 ready")]
    [InlineData(EntityType.Octo, true, false, false, "hidden", "0 ready", "hidden", "0 ready")]
    [InlineData(EntityType.Healer, false, false, false, "3 ready", "hidden", "1 ready", "hidden")]
    [InlineData(EntityType.OctoTentacle, false, false, false, "hidden", "1 ready", "hidden", "0 ready")]
    [InlineData(EntityType.OctoTentacle, false, false, true, "hidden", "hidden", "hidden", "0 spent")]
    [InlineData(EntityType.Knight, false, true, false, "2 spent", "3 ready", "hidden", "hidden")]
    [InlineData(EntityType.Archer, false, false, true, "1 ready", "hidden", "hidden", "hidden")]
    public void Ability_boxes_follow_the_unit_its_stance_and_what_it_did_this_turn(EntityType type, bool planted, bool moved,
        bool attacked, string move, string attack, string heal, string plant)
    {
        Select(Unit(type, planted, moved, attacked));

        Assert.True(Box.IsShown);
        Assert.True(Box.abilityBoxContainer!.ActiveSelf);
        Assert.Equal([move, attack, heal, plant], Boxes());
    }

    /// <summary>
    /// Healing greys only the heal box: the move box still reads "3 ready".
    /// </summary>
    [Fact]
    public void A_healed_healer_greys_its_heal_box_and_never_shows_attack()
    {
        Select(Unit(EntityType.Healer, healed: true));

        Assert.Equal(["3 ready", "hidden", "1 spent", "hidden"], Boxes());
    }

    [Fact]
    public void A_base_shows_only_its_name_and_details()
    {
        // A base has no actions, so the container of the boxes is switched off as a whole and the
        // single boxes need no check.
        Select(new Entity(EntityType.Base, 7, new Position(-4, 4), true));

        Assert.True(Box.IsShown);
        Assert.Equal("Base", Box.nameLabel!.Text);
        Assert.False(Box.abilityBoxContainer!.ActiveSelf);
        Assert.False(Box.detailLabel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_name_and_short_description_come_from_the_catalogue()
    {
        Select(Unit(EntityType.Archer));

        Assert.Equal("Ranged", Box.nameLabel!.Text);
        Assert.Equal("Attack range 3.", Box.detailLabel!.Text);
        Assert.True(Box.detailLabel.GameObject.ActiveSelf);
        Assert.True(Box.moveAbilityUI!.letterBox!.ActiveSelf);
    }

    /// <summary>
    /// Assert.Same compares references, so each icon must be the very sprite held by the fixture's
    /// symbols. The Healer's move box shows the common move icon, while its heal box shows its own
    /// emblem.
    /// </summary>
    [Fact]
    public void Generals_show_their_own_action_icons_for_their_stance()
    {
        var symbols = _fixture.Symbols;
        Select(Unit(EntityType.Wizard, planted: true));
        Assert.Same(symbols.wizardAttack, Box.attackAbilityUI!.icon!.Sprite);
        Assert.Same(symbols.wizardUnplant, Box.plantAbilityUI!.icon!.Sprite);

        Select(Unit(EntityType.OctoTentacle));
        Assert.Same(symbols.selfDestruct, Box.plantAbilityUI.icon.Sprite);

        Select(Unit(EntityType.Healer));
        Assert.Same(symbols.move, Box.moveAbilityUI!.icon!.Sprite);
        Assert.Same(symbols.healerEmblem, Box.healAbilityUI!.icon!.Sprite);
    }

    [Fact]
    public void The_box_starts_hidden_and_hides_on_deselect()
    {
        Assert.False(Box.IsShown);
        Assert.False(_fixture.Hud.SelectedCharacterBanner.IsShown);

        // Selecting first makes the box visible, so the checks at the end prove that deselecting
        // hid it.
        Select(Unit(EntityType.Scout));
        _fixture.Hud.HideSelectedUnit();

        Assert.False(Box.IsShown);
        Assert.False(_fixture.Hud.SelectedCharacterBanner.IsShown);
    }

    [Fact]
    public void A_unit_type_without_a_catalogue_row_shows_no_info_box()
    {
        // A unit with a catalogue row goes first, so the box must be actively hidden and may not
        // keep showing the Scout.
        Select(Unit(EntityType.Scout));

        Select(new Entity(EntityType.Worp, 1001, new Position(1, 0), true));

        Assert.False(Box.IsShown);
        Assert.False(_fixture.Hud.SelectedCharacterBanner.IsShown);
    }

    [Fact]
    public void An_empty_label_hides_its_letter_box()
    {
        var box = Box.moveAbilityUI!;
        box.SetLabel("");
        Assert.False(box.letterBox!.ActiveSelf);
        box.SetLabel("5");
        Assert.True(box.letterBox.ActiveSelf);
    }
}

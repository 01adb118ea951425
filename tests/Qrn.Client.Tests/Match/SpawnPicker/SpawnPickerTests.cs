/*
 * Exercises the unit picker of the match HUD through a HudFixture, which supplies the dialog, a
 * controller that lists purchases, the played sounds and the log. A test usually fills the picker
 * from a match record with Initialize, selects a unit by method or by simulated click, and then
 * reads back the highlighted slots, the character card and the purchases. A second class builds
 * the HUD without a body library to check that the picker copes with missing sprites.
 */
using Qrn.Client.Match.SpawnPicker;
using Qrn.Client.Tests.Match.Hud;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.SpawnPicker;

/// <summary>
/// Membership of the shell collection keeps xUnit from running these tests in parallel with others
/// of that collection.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class SpawnPickerTests
{
    /// <summary>
    /// xUnit creates a new test class instance for each test, so purchases, sounds and the
    /// remembered selection start afresh every time.
    /// </summary>
    private readonly HudFixture _fixture = new();

    private SpawnUnitSelectionDialog Picker => _fixture.Hud.SpawnPicker;

    /// <summary>
    /// Enum values are cast to long because the record stores plain numbers. With the defaults,
    /// player 1 is a Versai Wizard and player 2 an Orc Thrall, so a mix-up of the two sides shows
    /// in the results.
    /// </summary>
    private static MatchData Record(EntityType player1General = EntityType.Wizard, FactionType player2Faction = FactionType.Orc,
        EntityType player2General = EntityType.Thrall) => new()
    {
        Player1Id = "p1",
        Player2Id = "p2",
        Player1Faction = (long)FactionType.Versai,
        Player1General = (long)player1General,
        Player2Faction = (long)player2Faction,
        Player2General = (long)player2General,
        Commands = [],
    };

    /// <summary>
    /// Collects the index of every selected slot instead of the first, so comparing with a
    /// one-element array also fails when an earlier highlight was left on.
    /// </summary>
    private int[] SelectedSlots() =>
        Picker.selectionSlots.Select((slot, index) => (slot, index)).Where(s => s.slot.IsSelected).Select(s => s.index).ToArray();

    /// <summary>
    /// The cost is read from the picker itself, while the other four texts come from its character
    /// card.
    /// </summary>
    private (string Name, string Attack, string Health, string Move, string Cost) Card()
    {
        var card = Picker.characterCard!;
        return (card.characterNameLabel!.Text, card.attackLabel!.Text, card.healthLabel!.Text, card.movementLabel!.Text,
            Picker.costLabel!.Text);
    }

    [Fact]
    public void Player_two_with_the_orc_thrall_gets_red_orc_slots_and_starts_on_the_scout()
    {
        // Passing false makes the picker read player 2's faction and general from the record,
        // hence Orc and Thrall.
        Picker.Initialize(false, Record());

        Assert.Equal(["Ranged", "Blix", "Healer", "Knight", "Scout", "Soldier"], Picker.selectionSlots.Select(s => s.nameLabel!.Text));
        Assert.Equal(["3", "7", "2", "4", "1", "2"], Picker.selectionSlots.Select(s => s.costLabel!.Text));
        // Assert.Same compares references, so this relies on the library returning the same sprite
        // object for repeated lookups.
        Assert.Same(_fixture.BodyLibrary!.GetSpawnCardCharacterSprite(EntityType.Thrall, FactionType.Orc, false), Picker.selectionSlots[1].CharacterSprite);
        Assert.Same(_fixture.BodyLibrary!.GetSpawnPortraitSprite(EntityType.Scout, FactionType.Orc, false), Picker.characterCard!.characterImage!.Sprite);
        Assert.Same(Picker.redBackground, Picker.characterPortraitBackground!.Sprite);
        Assert.Equal(EntityType.Scout, Picker.GetSelectedUnitType());
        Assert.Equal([SpawnUnitSelectionDialog.ScoutSlot], SelectedSlots());
        Assert.Equal(("Scout", "1", "1", "5", "1"), Card());
        Assert.True(_fixture.Loop.Logged(LogLevel.Info, "Spawn Cards Initialized as Orc Thrall"));
    }

    /// <summary>
    /// The three generals differ in name and figures but share the cost 7, which is therefore
    /// written into the assertion and not into the rows.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Wizard, "Elspar", "1", "1", "3")]
    [InlineData(EntityType.Thrall, "Blix", "0", "1", "3")]
    [InlineData(EntityType.Octo, "Rynn-Ceph", "0", "2", "4")]
    public void Selecting_the_general_highlights_slot_one_with_its_catalogue_values(EntityType general, string name, string attack,
        string health, string move)
    {
        Picker.Initialize(true, Record(player1General: general));

        Picker.SelectGeneral();

        Assert.Equal(general, Picker.GetSelectedUnitType());
        Assert.Equal([SpawnUnitSelectionDialog.GeneralSlot], SelectedSlots());
        Assert.Equal((name, attack, health, move, "7"), Card());
        Assert.Equal(EntityAttributes(general), Picker.characterCard!.descriptionLabel!.Text);
        Assert.Same(_fixture.Symbols.GetBannerEmblemFromType(general, null), Picker.characterCard.attackSymbol!.Sprite);
    }

    /// <summary>
    /// Within this class the simple name EntityAttributes means this method, so the catalogue class
    /// has to be written with its full namespace.
    /// </summary>
    private static string EntityAttributes(EntityType type) => Qrn.Client.Match.Catalogue.EntityAttributes.GetDescription(type);

    [Fact]
    public void Reopening_after_choosing_the_knight_shows_the_knight()
    {
        Picker.Initialize(true, Record());
        Picker.Show();
        Picker.SelectKnight();
        // Cancelling closes the dialog but keeps the chosen unit, and the second Initialize below
        // must not reset it to the Scout.
        Picker.CancelSeletion();
        Assert.False(Picker.IsShown);

        Picker.Initialize(true, Record());
        Picker.Show();

        Assert.True(Picker.IsShown);
        Assert.Equal(EntityType.Knight, Picker.GetSelectedUnitType());
        Assert.Equal([SpawnUnitSelectionDialog.KnightSlot], SelectedSlots());
        Assert.Equal(("Knight", "3", "4", "2", "4"), Card());
    }

    [Theory]
    [InlineData(EntityType.Archer)]
    [InlineData(EntityType.Wizard)]
    public void Confirming_hands_the_choice_to_the_controller_and_hides_the_picker(EntityType choice)
    {
        // The controller alone decides whether the Animo suffices; the picker closes either way.
        Picker.Initialize(true, Record());
        Picker.Show();
        if (choice == EntityType.Archer)
            Picker.SelectRange();
        else
            Picker.SelectGeneral();

        Picker.ConfirmSelection();

        // Comparing the whole list also proves that the purchase was handed over once.
        Assert.Equal([choice], _fixture.Controller.Purchases);
        Assert.False(Picker.IsShown);
    }

    /// <summary>
    /// Takes the route of a real tap through the Button components. Player 1 gets Octo as general,
    /// so slot 1 must yield Octo, while the other slots hold the same unit types whoever the
    /// general is.
    /// </summary>
    [Theory]
    [InlineData(0, EntityType.Archer)]
    [InlineData(1, EntityType.Octo)]
    [InlineData(2, EntityType.Healer)]
    [InlineData(3, EntityType.Knight)]
    [InlineData(4, EntityType.Scout)]
    [InlineData(5, EntityType.Soldier)]
    public void Tapping_a_slot_selects_its_unit_and_the_confirm_button_spawns_it(int index, EntityType type)
    {
        Picker.Initialize(true, Record(player1General: EntityType.Octo));
        Picker.Show();

        // Clicks are run through the loop's Main, as is the confirm click below.
        _fixture.Loop.Main(() => Picker.selectionSlots[index].GetComponent<Button>()!.SimulateClick());
        Assert.Equal(type, Picker.GetSelectedUnitType());
        Assert.Equal([index], SelectedSlots());
        _fixture.Loop.Main(() => Button(SpawnPickerLayout.ConfirmText).SimulateClick());

        Assert.Equal([type], _fixture.Controller.Purchases);
        // Two buttons are clicked but a single click sound is expected, so adding a sound to the
        // other one would break this.
        Assert.Equal(["uiClick"], _fixture.Sounds);
    }

    /// <summary>
    /// Finds a button by the text of its label, including inactive objects. Single throws when no
    /// button or more than one carries the caption, so captions must stay unique within the picker.
    /// </summary>
    private Button Button(string caption)
    {
        var buttons = new List<Button>();
        Picker.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GetComponentInChildren<Label>(includeInactive: true)?.Text == caption);
    }

    [Fact]
    public void The_picker_starts_hidden_and_cancel_plays_the_dismiss_sound()
    {
        Assert.False(Picker.IsShown);
        // The test does not call Initialize first, so showing and cancelling must work without it.
        Picker.Show();

        Picker.CancelSeletion();

        Assert.False(Picker.IsShown);
        Assert.Equal(["uiDismiss"], _fixture.Sounds);
        Assert.Empty(_fixture.Controller.Purchases);
    }

    [Fact]
    public void A_stray_general_number_leaves_the_picker_working()
    {
        // Worp has no slot in the picker. Selecting it as general must leave the Scout selected
        // and log an error instead of throwing.
        Picker.Initialize(true, Record(player1General: EntityType.Worp));

        Picker.SelectGeneral();

        Assert.Equal(EntityType.Scout, Picker.GetSelectedUnitType());
        Assert.True(_fixture.Loop.Logged(LogLevel.Error, "No spawn picker slot for Worp"));
    }
}

/// <summary>
/// Builds its own fixture without the body library, in the same collection so that it does not run
/// beside the other shell tests.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class SpawnPickerWithoutLibraryTests
{
    [Fact]
    public void Without_library_entries_the_figures_and_portrait_stay_empty()
    {
        var fixture = new HudFixture(withBodyLibrary: false);
        var picker = fixture.Hud.SpawnPicker;

        picker.Initialize(true, new MatchData { Player1Id = "p1", Player1General = (long)EntityType.Octo });

        // With no sprite to show, the images must be disabled. The name of the general is still
        // filled in, since it does not depend on the library.
        Assert.All(picker.selectionSlots, slot => Assert.False(slot.characterImage!.Enabled));
        Assert.False(picker.characterCard!.characterImage!.Enabled);
        Assert.Equal("Rynn-Ceph", picker.selectionSlots[1].nameLabel!.Text);
    }
}

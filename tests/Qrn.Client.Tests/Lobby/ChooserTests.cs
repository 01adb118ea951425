/*
 * Presses the buttons of the match settings dialog and checks what its choosers for faction,
 * general and map show. Each test opens the dialog through the UI manager and finds labels and
 * buttons by object names built from the chooser's name, such as "Map Right" or "Map Name".
 * Opening and clicking go through the shell loop's Main, and frames or seconds are then run where
 * the info panel has to open or close.
 */
using Qrn.Client.Lobby.Choosers;
using Qrn.Client.Lobby.View;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tests.Lobby;

[Collection(ShellCollection.Name)]
public sealed class ChooserTests
{
    private readonly ShellLoop _loop = new();

    public ChooserTests() => _loop.StartManagers();

    private MatchSettingsDialog OpenDialog() => _loop.Main(() => UIManager.Instance!.OpenDialog<MatchSettingsDialog>()!);

    /// <summary>
    /// Any name other than Faction or General gives the map viewer.
    /// </summary>
    private static SelectionViewer Viewer(MatchSettingsDialog dialog, string chooser) => chooser switch
    {
        "Faction" => dialog.factionSelectionViewer!,
        "General" => dialog.generalSelectionViewer!,
        _ => dialog.mapSelectionViewer!,
    };

    /// <summary>
    /// The button is looked up anew for every press, and each press is its own run on the main
    /// thread. With zero times nothing is pressed, which the cases use for the entry the dialog
    /// opens with.
    /// </summary>
    private void Click(MatchSettingsDialog dialog, string name, int times = 1)
    {
        for (int i = 0; i < times; i++)
            _loop.Main(() => dialog.GameObject.FindChild(name)!.GetComponent<Button>()!.SimulateClick());
    }

    private static string Text(MatchSettingsDialog dialog, string name) => dialog.GameObject.FindChild(name)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Faction and general viewers carry their art on character, and their frame holds the border;
    /// the map viewer has its picture on the frame itself.
    /// </summary>
    private static string? PictureOf(SelectionViewer viewer) => viewer switch
    {
        FactionSelectionViewer faction => faction.character!.Sprite?.ToString(),
        GeneralSelectionViewer general => general.character!.Sprite?.ToString(),
        _ => viewer.frame!.Sprite?.ToString(),
    };

    /// <summary>
    /// Two presses bring the faction chooser back to Versai, since it wraps after Orcs, while for
    /// generals and maps they reach a third entry.
    /// </summary>
    [Theory]
    [InlineData("Faction", 0, "Versai", "The Honorbound", "Versai_Soldier_Blue figure")]
    [InlineData("Faction", 1, "Orcs", "The Horde", "Orc_Soldier_Blue figure")]
    [InlineData("Faction", 2, "Versai", "The Honorbound", "Versai_Soldier_Blue figure")]
    [InlineData("General", 0, "Elspar", "Arc-Shaper", "Versai_Wizard_Blue figure")]
    [InlineData("General", 1, "Blix", "The All-Comprehending", "Versai_Thrall_Blue figure")]
    [InlineData("General", 2, "Rynn-Ceph", "Tyrant of the Depths", "Versai_Octo_Blue figure")]
    [InlineData("Map", 0, "Desolation Desert", "High and Dry", "Desert thumbnail")]
    [InlineData("Map", 1, "Wild Steppes", "The Endless Green", "Forest thumbnail")]
    [InlineData("Map", 2, "Mt. Bosk", "Danger! Erupting volcano!", "Lava thumbnail")]
    public void Each_chooser_shows_its_entry_by_lore_name_and_title_with_player_one_art(
        string chooser, int rightPresses, string name, string title, string picture)
    {
        var dialog = OpenDialog();
        Click(dialog, chooser + " Right", rightPresses);

        var viewer = Viewer(dialog, chooser);
        Assert.Equal((name, title), (Text(dialog, chooser + " Name"), Text(dialog, chooser + " Detail")));
        Assert.Equal(picture, PictureOf(viewer));
        if (viewer is not MapSelectionViewer)
            Assert.Equal("Selection frame blue", viewer.frame!.Sprite?.ToString());
    }

    [Theory]
    [InlineData("Faction", 0, "Versai", "The Honorbound",
        "Human fighters from The Crush. Their wit and cunning nature make excellent troops", "Versai_Soldier_Blue portrait")]
    [InlineData("General", 1, "Blix", "The All-Comprehending",
        "Mind control an enemy as your own. reduces unit\u2019s health to 1 when controlled.", "Versai_Thrall_Blue portrait")]
    [InlineData("Map", 2, "Mt. Bosk", "Danger! Erupting volcano!",
        "Large bi-lane map situated in the volcanic salt reserves.", "Lava thumbnail")]
    public void The_info_button_opens_the_entry_lore_and_closing_it_returns_to_the_dialog(
        string chooser, int rightPresses, string name, string title, string lore, string picture)
    {
        var dialog = OpenDialog();
        Click(dialog, chooser + " Right", rightPresses);
        // Kept to prove at the end that opening and closing the panel left the player's choice
        // alone.
        var choice = dialog.Choice;
        var audio = AudioManager.Instance!.Events;
        // Clearing drops whatever has sounded so far, so the click found below belongs to the info
        // button.
        _loop.Audio.Clear();

        Click(dialog, chooser + " Info");
        _loop.Frames(2);
        var panel = UIManager.Instance!.GetDialog<SelectionViewerInfoPanel>()!;
        Assert.Equal((name, title, lore), (panel.NameText, panel.TitleText, panel.LoreText));
        Assert.False(panel.loreDescriptionLabel!.RichTextEnabled);
        Assert.Equal(picture, panel.focusedImage!.Sprite?.ToString());
        Assert.Contains(audio["uiClick"], _loop.OneShots);

        _loop.Audio.Clear();
        _loop.Main(() => panel.GameObject.FindChild("Close")!.GetComponent<Button>()!.SimulateClick());
        // A second is run so that the closing has finished and the UI manager no longer finds the
        // panel.
        _loop.Seconds(1);
        Assert.Equal([audio["uiDismiss"]], _loop.OneShots);
        Assert.Null(UIManager.Instance.GetDialog<SelectionViewerInfoPanel>());
        Assert.Same(dialog, UIManager.Instance.GetDialog<MatchSettingsDialog>());
        Assert.Equal(DialogBase.DialogState.Open, dialog.State);
        Assert.Equal(choice, dialog.Choice);
    }

    /// <summary>
    /// The maps shown by the chooser are 0 to 2. A round map of 7 lies outside them and falls back
    /// to map 0, Desolation Desert.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "Mt. Bosk")]
    [InlineData(1, 1, "Wild Steppes")]
    [InlineData(7, 0, "Desolation Desert")]
    public void A_tournament_round_pins_the_map_and_leaves_faction_and_general_free(int roundMap, int shownMap, string shownName)
    {
        var dialog = OpenDialog();
        _loop.Main(() => dialog.InitializeForTournament(roundMap, "t1", "e1", 1));

        Assert.Equal((shownMap, shownName), (dialog.Choice.MapId, Text(dialog, "Map Name")));
        Assert.False(dialog.GameObject.FindChild("Map Left")!.ActiveSelf);
        Assert.False(dialog.GameObject.FindChild("Map Right")!.ActiveSelf);
        Assert.True(dialog.factionSelectionViewer!.ArrowsShown);
        Assert.True(dialog.generalSelectionViewer!.ArrowsShown);

        // With the map pinned, the other two choosers still move: one step right from Versai is
        // Orcs, and one step left from the first general wraps round to the last, Rynn-Ceph.
        Click(dialog, "Faction Right");
        Click(dialog, "General Left");
        Assert.Equal(("Orcs", "Rynn-Ceph", shownName), (Text(dialog, "Faction Name"), Text(dialog, "General Name"), Text(dialog, "Map Name")));
    }
}

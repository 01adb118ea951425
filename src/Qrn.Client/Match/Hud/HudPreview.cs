/*
 * Registers four scenes that show the match HUD without a running match, for either side and with
 * the spawn picker open or closed. Build makes up a match record, derives the initial state from
 * it, and hands the HUD a PreviewController that answers with fixed data. A PreviewOpener in the
 * same scene then fills the HUD's widgets from its Start. The two sides select different units, so
 * between them the scenes cover different ability boxes.
 */
using Qrn.Client.Match.Bodies;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>Snapshot scenes of the HUD: a unit selected and the spawn picker open, once for each side.</summary>
public static class HudPreview
{
    public const string PlayerOneScene = "Preview Hud";
    public const string PlayerTwoScene = "Preview Hud P2";
    public const string SelectionOnlyScene = "Preview Hud Selection";
    public const string SelectionOnlyPlayerTwoScene = "Preview Hud Selection P2";

    public static void Register(Engine.Engine engine)
    {
        // The builders run per scene, so each one gets its own record, state and controller.
        engine.Scenes.Register(PlayerOneScene, scene => Build(scene, iAmPlayer1: true, openPicker: true));
        engine.Scenes.Register(PlayerTwoScene, scene => Build(scene, iAmPlayer1: false, openPicker: true));
        engine.Scenes.Register(SelectionOnlyScene, scene => Build(scene, iAmPlayer1: true, openPicker: false));
        engine.Scenes.Register(SelectionOnlyPlayerTwoScene, scene => Build(scene, iAmPlayer1: false, openPicker: false));
    }

    private static void Build(Scene scene, bool iAmPlayer1, bool openPicker)
    {
        ClientScenes.AddManagers(scene);
        var canvas = scene.CreateCanvas("Match Hud").GameObject;
        var backdrop = UiKit.Fill(canvas, "Board").Add<Image>();
        backdrop.Sprite = canvas.Engine.Sprites.Get(ShellArt.Category, ShellArt.HexField);
        // Both player ids are filled in because CanSurrender asks for them, and the controller
        // takes its UserId from one of them.
        var record = new MatchData
        {
            MapId = 0,
            Player1Id = "blue-player",
            Player2Id = "red-player",
            Player1Faction = (long)FactionType.Versai,
            Player1General = (long)EntityType.Wizard,
            Player2Faction = (long)FactionType.Orc,
            Player2General = (long)EntityType.Thrall,
            Commands = [],
        };
        var state = InitialStateProvider.GetInitialStateForMatch(record);
        // The Wizard is planted below, so its info box shows attack and plant but no move box. The
        // Healer shows move and heal but neither attack nor plant.
        var selected = iAmPlayer1
            ? new Entity(EntityType.Wizard, 1000, new Position(-3, 0), true)
            : new Entity(EntityType.Healer, 1000, new Position(3, 0), false);
        if (iAmPlayer1)
            selected.SetIsPlanted(true, EntityType.Wizard);
        // The user id has to match the chosen side, since turn checks such as the one in
        // EnergyIndicator compare the state against it.
        var controller = new PreviewController(iAmPlayer1 ? record.Player1Id : record.Player2Id, state, selected);
        var symbols = QRNUniverseSymbolsLibrary.FromSprites(canvas.Engine.Sprites, canvas.Engine.Log);
        Input.ExpandableGameMenu.Create(canvas);
        var hud = MatchHudLayout.Build(canvas, symbols, EntityBodyLibrary.Create(canvas.Engine), controller);
        var opener = scene.CreateObject("Preview").AddComponent<PreviewOpener>();
        // Start depends on these values and does nothing if one of the references is missing, so
        // they are set right after the component is added.
        opener.Set(hud, record, state, controller, iAmPlayer1, openPicker);
    }

    /// <summary>
    /// Stands in for the match: the state and the selection stay the same objects throughout, and
    /// presses change nothing. Returning false reports a command as refused, so confirming a
    /// surrender here only logs the button's warning.
    /// </summary>
    private sealed class PreviewController(string userId, GameState state, Entity selected) : IMatchHudController
    {
        public string? UserId => userId;
        public GameState? GetGameState() => state;
        public Entity? GetCurrentSelectedEntity() => selected;
        public void OnPurchaseUnitPressed(EntityType type) { }
        public bool OnEndTurnButtonPressed() => false;
        public bool OnSurrenderConfirmed() => false;
    }

    private sealed class PreviewOpener : Component
    {
        private MatchHud? _hud;
        private MatchData? _record;
        private GameState? _state;
        private PreviewController? _controller;
        private bool _iAmPlayer1;
        private bool _openPicker;

        public void Set(MatchHud hud, MatchData record, GameState state, PreviewController controller, bool iAmPlayer1, bool openPicker)
        {
            (_hud, _record, _state, _controller, _iAmPlayer1, _openPicker) = (hud, record, state, controller, iAmPlayer1, openPicker);
        }

        /// <summary>
        /// Gives each widget the values a match would supply, seen from the chosen side.
        /// </summary>
        protected override void Start()
        {
            if (_hud is null || _record is null || _state is null || _controller is null)
                return;
            // Sets the number directly; UpdateEnergyVisual would play a sound for the jump from 0.
            _hud.EnergyIndicator.UpdateEnergyText(_state.MyEnergy(_iAmPlayer1));
            // The indicator is about the opponent, so it gets the opposite side: false when the
            // user is player 1.
            _hud.OpponentTurnIndicator.SetColor(!_iAmPlayer1);
            _hud.OpponentTurnIndicator.SetOpponent(_iAmPlayer1 ? "Crimson Warlord of the Steppes" : "BlueBaron", _state.IsMyTurn(_iAmPlayer1));
            _hud.PlayerNamePanel.Initialize(_state, _controller.UserId, _iAmPlayer1 ? "BlueBaron" : "Crimson Warlord");
            _hud.EndTurnButton.SetIsMyTurn(_state.IsMyTurn(_iAmPlayer1));
            // No fade, so the opacity is already final in a snapshot.
            _hud.SurrenderButton.RefreshButton(_record, false);
            // The selection cannot be null here, because Build always creates one for the
            // controller.
            _hud.ShowSelectedUnit(_controller.GetCurrentSelectedEntity()!, _iAmPlayer1);
            _hud.SpawnPicker.Initialize(_iAmPlayer1, _record);
            // Only player 2's scenes select the general, so the pair shows the picker both with
            // and without that call.
            if (!_iAmPlayer1)
                _hud.SpawnPicker.SelectGeneral();
            // Left out in the selection-only scenes, where the selected unit's info is the
            // subject.
            if (_openPicker)
                _hud.SpawnPicker.Show();
        }
    }
}

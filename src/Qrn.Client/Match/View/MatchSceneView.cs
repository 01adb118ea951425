/*
 * Draws the match for the controller, passing each request on to the map, the bodies, the effects,
 * the HUD or the dialogs. Initialize must come first: it sets the sides' factions and loads the
 * map, which the drawing of units and bases relies on. ShowState then rebuilds the whole board
 * from one state, while CreateNodeHandler gives out the handler that animates single changes on
 * the same bodies. Dialog calls do nothing when no UIManager exists.
 */
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Controller;
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Hud;
using Qrn.Client.Match.Input;
using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Selection;
using Qrn.Client.Services.Match;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.View;

/// <summary>The match screen as drawn in the match scene: the board, the unit bodies, the effects and the HUD.</summary>
public sealed class MatchSceneView(
    GameMap map,
    IBoardPositions positions,
    EntityBodySpawner bodies,
    EntityBodyLibrary library,
    TileBasedVFXLibrary effects,
    MatchHud hud,
    ExpandableGameMenu menu,
    SnapCamera snapCamera,
    BoardCamera camera) : IMatchView
{
    /// <summary>
    /// Set by Initialize and read when a selected unit is shown; ShowState goes by its own
    /// parameter instead.
    /// </summary>
    private bool _iAmPlayer1;

    public GameMap Map { get; } = map;
    public IBoardPositions Positions { get; } = positions;
    public EntityBodySpawner Bodies { get; } = bodies;
    public EntityBodyLibrary Library { get; } = library;
    public TileBasedVFXLibrary Effects { get; } = effects;
    public MatchHud Hud { get; } = hud;
    public ExpandableGameMenu Menu { get; } = menu;
    public BoardCamera Camera { get; } = camera;

    /// <summary>
    /// Without a UIManager the answer is false.
    /// </summary>
    public bool IsPlaybackDialogOpen => UIManager.Instance is { } manager && MatchDialogs.IsPlaybackDialogOpen(manager);

    public void Initialize(MatchData record, bool iAmPlayer1, MatchDataHandler handler)
    {
        _iAmPlayer1 = iAmPlayer1;
        // Bodies and HUD share this one object, so a side looks the same on the board and in the
        // panels. It has to be set before bodies are made: until then BaseSprite falls back on the
        // faction it is given.
        var factions = SideFactions.From(record);
        Bodies.Factions = factions;
        Hud.Factions = factions;
        Hud.SpawnPicker.Initialize(iAmPlayer1, record);
        Hud.SurrenderButton.Initialize(handler);
        Map.Initialize((MapType)record.MapId, iAmPlayer1);
        // Must follow Map.Initialize, since the framing needs the tileset of the loaded map.
        BoardFraming.Apply(Camera, Map.Tileset!);
    }

    /// <summary>
    /// A full redraw, not an update: old bodies and tile states are cleared before new ones are
    /// made, so nothing from an earlier state or a half-played animation is left on the board.
    /// </summary>
    public void ShowState(GameState state, bool iAmPlayer1, string? opponentName, bool isMyTurn)
    {
        Bodies.DestroyAllEntities();
        Map.ResetAllMapTilesState();
        CreateEntityBodies(state);
        Hud.EnergyIndicator.UpdateEnergyText(state.MyEnergy(iAmPlayer1));
        // A finished match has no turn left to end.
        Hud.EndTurnButton.SetIsMyTurn(state.IsMyTurn(iAmPlayer1) && !state.IsGameOver);
        // The indicator stands for the opponent, so it takes the colour of the other side.
        Hud.OpponentTurnIndicator.SetColor(!iAmPlayer1);
        if (state.IsGameOver)
            ShowMatchOver(opponentName, IsWinner(state, iAmPlayer1));
        else
            Hud.OpponentTurnIndicator.SetOpponent(opponentName, isMyTurn);
        // Comes after the bodies are made, because the map's callback for hiding units looks them
        // up by id and would find none before.
        UpdateFogAndOwners(state);
    }

    /// <summary>One body per unit, standing still: generals in their planted or idle pose, bases showing their damage.</summary>
    private void CreateEntityBodies(GameState state)
    {
        foreach (var entity in state.Entities)
        {
            EntityBody body;
            try
            {
                body = Bodies.CreateEntityBody(entity, useSpawnAnimation: false);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
            {
                // A unit the board cannot draw must not keep the rest of the board from showing.
                Map.Engine.Log.Error("No body for unit " + entity.EntityId + ": " + e.Message);
                // Skips the posing below, which needs a body, and goes on with the next unit.
                continue;
            }

            // The pose tasks are dropped on purpose of the flow: a planted or idle pose runs on by
            // itself, and the board doesn't wait for it. Types not named here keep the look they
            // were created with.
            if (entity.Type is EntityType.Wizard or EntityType.Octo)
                _ = entity.IsPlanted ? body.PlayPlantAnimation() : body.PlayIdleAnimation();
            else if (entity.Type == EntityType.Base)
                body.SetBaseDamageSprite(BaseSprite(entity.IsPlayer1, entity.Faction, entity.Hp));
        }
    }

    /// <summary>A side's base sprite for its hit points, in the faction the side chose.</summary>
    public Qrn.Engine.Sprites.ISprite? BaseSprite(bool isPlayer1, FactionType own, int hp) =>
        Library.GetBaseDamagedSprite(Bodies.Factions?.For(isPlayer1, own) ?? own, isPlayer1, hp);

    public void StopAllAnimations()
    {
        // Bodies in the table may already be destroyed, hence the check before each is touched.
        // Only movement tweens are stopped; tile effects are left to whoever started them.
        foreach (var body in Bodies.Bodies.Values)
        {
            if (body.IsAlive())
                body.StopMovementTweens();
        }
    }

    /// <summary>
    /// Leaves the bodies standing, so it can also be called alone when only fog and ownership need
    /// redrawing.
    /// </summary>
    public void UpdateFogAndOwners(GameState state)
    {
        Map.UpdateFogOfWar(state);
        Map.UpdateTileOwnerships(state);
    }

    public void ShowSelection(MatchSelection? selection, TapOutcome outcome)
    {
        // A null selection passes null marks and also hides the unit panel, so calling with null
        // is how a selection is cleared.
        Map.ShowMarks(selection?.Marks);
        if (selection?.SelectedEntity is { } selected)
            Hud.ShowSelectedUnit(selected, _iAmPlayer1);
        else
            Hud.HideSelectedUnit();

        // The camera moves only for a tap that has just brought up a target icon, to bring that
        // icon inside the snap boundary. Other taps leave the camera where the player put it.
        if (outcome == TapOutcome.TargetIconShown && Map.ConfirmIcon is { } icon && Map.ConfirmedTilePosition is { } tile)
            snapCamera.MoveWithInScreenBounds(icon.UIBounds, Map.GetWorldPositionFromMapTile(tile));
    }

    public void ShowSpawnPicker(bool show)
    {
        if (show)
            Hud.SpawnPicker.Show();
        else
            Hud.SpawnPicker.Hide();
    }

    public void SetEndTurnInteractable(bool isMyTurn) => Hud.EndTurnButton.SetIsMyTurn(isMyTurn);

    public void SetOpponent(string? opponentName, bool isMyTurn) => Hud.OpponentTurnIndicator.SetOpponent(opponentName, isMyTurn);

    public void SetOpponentAvatar(string? opponentId) => Hud.OpponentTurnIndicator.SetOpponentAvatar(opponentId);

    /// <summary>
    /// Changes the HUD's indicator only; the end popup is opened separately through OpenEndPopup.
    /// </summary>
    public void ShowMatchOver(string? opponentName, bool weWon) => Hud.OpponentTurnIndicator.SetMatchOver(opponentName, weWon);

    private static bool IsWinner(GameState state, bool iAmPlayer1)
    {
        var record = state.CurrentMatchData;
        // Compares the winner's id with the id of this player's side, so a record with no winner
        // yet counts as not won as long as that side has an id.
        return string.Equals(record.WinningPlayerId, iAmPlayer1 ? record.Player1Id : record.Player2Id, StringComparison.Ordinal);
    }

    public void ShowPlayerName(GameState root, string? userId, string? username) =>
        Hud.PlayerNamePanel.Initialize(root, userId, username);

    public void ShowGameMenu(bool show)
    {
        if (show)
            Menu.Show();
        else
            Menu.Hide();
    }

    /// <summary>
    /// Each call makes a new handler, bound to this view and to the waits and log of the map's
    /// engine.
    /// </summary>
    public IVisualNodeHandler CreateNodeHandler(GameManager controller) =>
        new BoardNodeHandler(controller, this, Map.Engine.Waits, Map.Engine.Log);

    /// <summary>
    /// With no UIManager nothing opens and onClosed isn't called from here, so a caller can't count
    /// on it in a scene without dialogs.
    /// </summary>
    public void OpenPlaybackDialog(IPlaybackController controller, bool requestConfirmation, bool isMyActions, Action onClosed)
    {
        if (UIManager.Instance is { } manager)
            MatchDialogs.OpenPlaybackDialog(manager, controller, requestConfirmation, isMyActions, onClosed);
    }

    public void ClosePlaybackDialog()
    {
        if (UIManager.Instance is { } manager)
            MatchDialogs.ClosePlaybackDialog(manager);
    }

    /// <summary>
    /// Tournament and ticket may both be null and are passed on as they are.
    /// </summary>
    public void OpenEndPopup(bool weWon, Tournament? tournament, TournamentEntryTicket? ticket)
    {
        if (UIManager.Instance is { } manager)
            MatchDialogs.OpenEndPopup(manager, weWon, tournament, ticket);
    }

    public void ShowAnimoWarning()
    {
        if (UIManager.Instance is { } manager)
            MatchDialogs.ShowAnimoWarning(manager);
    }
}

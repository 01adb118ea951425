using Qrn.Client.Match;
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Input;
using Qrn.Client.Match.SpawnPicker;
using Qrn.Client.Match.Selection;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.EndToEnd;

/// <summary>
/// Plays the side to move through the match screen's own taps and buttons: a finger on the board selects units and
/// targets and presses the icons the board shows, the spawn picker's slot and confirm buttons spawn, and the HUD's
/// end-turn button ends the turn. Which tiles it may tap it reads from the marks the screen offers.
/// Each candidate is checked against the rules on a throwaway replay first, so the bot only sends what the server
/// accepts. It heads for the enemy base; along the way it spawns a healer and the general, heals and plants.
/// </summary>
internal sealed class ScreenBot
{
    private static readonly EntityType[] Roster = [EntityType.Knight, EntityType.Soldier, EntityType.Archer, EntityType.Scout];

    private readonly HashSet<string> _codesUsed = [];
    private bool _planted;

    /// <summary>What each selection offered, for the message of a failed run.</summary>
    public List<string> Trace { get; } = [];

    public IReadOnlyCollection<string> CodesUsed => _codesUsed;

    private readonly IMatchScreenPlayer _client;

    public ScreenBot(IMatchScreenPlayer client) => _client = client;

    /// <summary>Makes one move for the client's player; returns the command text it sent.</summary>
    public string Play(int actionsThisTurn)
    {
        GameManager screen = _client.Controller!;
        GameState shown = screen.GetGameState()!;
        bool me = screen.iAmPlayer1;
        if (actionsThisTurn >= 10)
            return EndTurn(screen);

        Position enemyBase = shown.Entities.First(e => e.Type == EntityType.Base && e.IsPlayer1 != me).Position;
        var units = shown.Entities.Where(e => e.IsPlayer1 == me && e.Type != EntityType.Base)
            .OrderBy(e => Position.Distance(e.Position, enemyBase)).ToList();

        foreach (var unit in units)
        {
            var outcome = Tap(screen, unit.Position);
            Trace.Add(unit.Type + " at " + unit.Position + " " + outcome + " moves " + screen.Selection!.Marks.TilesIn(TileMode.CanMoveTo).Count()
                + " attacks " + string.Join(",", screen.Selection!.Marks.TilesIn(TileMode.CanAttack)) + " energy " + shown.MyEnergy(me) + " attacked " + unit.HasAttackedThisTurn);
            if (outcome != TapOutcome.UnitSelected)
                continue;
            var marks = screen.Selection!.Marks;

            foreach (var target in marks.TilesIn(TileMode.CanAttack).OrderBy(t => HitsBase(shown, t, me) ? 0 : 1))
            {
                // The bases hold until a general has planted, so the match shows every kind of command.
                if (HitsBase(shown, target, me) && !_planted && shown.CurrentActionId < 200)
                    continue;
                var text = "ae:" + Id(unit) + ":" + target.Serialize();
                if (unit.Type is EntityType.Scout or EntityType.Soldier or EntityType.Archer or EntityType.Knight or EntityType.Wizard
                    && Legal(screen, text))
                    return Confirm(screen, target, text);
            }

            if (unit.Type == EntityType.Healer)
            {
                foreach (var target in marks.TilesIn(TileMode.CanHeal))
                {
                    var healed = shown.Entities.First(e => e.Position == target);
                    var text = "hc:" + Id(unit) + ":" + healed.Position.Serialize();
                    if (Legal(screen, text))
                        return Confirm(screen, target, text);
                }
            }

            if (unit.Type == EntityType.Wizard && !unit.IsPlanted && marks.Icons.TryGetValue(unit.Position, out var icon)
                && icon is ActionIcon.Plant && (unit.HasMovedThisTurn || EnemyWithin(shown, unit, 6, me)))
            {
                var text = new WizardPlantAction { CharacterId = unit.EntityId, IsPlanted = true }.Serialize();
                if (Legal(screen, text))
                {
                    _planted = true;
                    return Confirm(screen, unit.Position, text);
                }
            }

            Position? best = null;
            float bestGain = 0.01f;
            foreach (var tile in marks.TilesIn(TileMode.CanMoveTo))
            {
                float gain = Position.Distance(unit.Position, enemyBase) - Position.Distance(tile, enemyBase);
                if (gain > bestGain && Legal(screen, "mc:" + Id(unit) + ":" + tile.Serialize()))
                {
                    best = tile;
                    bestGain = gain;
                }
            }

            if (best is { } moveTo)
            {
                Assert.Equal(TapOutcome.TargetIconShown, Tap(screen, moveTo));
                return Confirm(screen, moveTo, "mc:" + Id(unit) + ":" + moveTo.Serialize());
            }

            screen.DeselectCurrentEntity();
        }

        return Spawn(screen, shown, me) ?? EndTurn(screen);
    }

    private string? Spawn(GameManager screen, GameState shown, bool me)
    {
        int energy = shown.MyEnergy(me);
        var general = (EntityType)(me ? shown.CurrentMatchData.Player1General : shown.CurrentMatchData.Player2General);
        bool hasGeneral = shown.Entities.Any(e => e.IsPlayer1 == me && e.Type == general);
        EntityType[] wanted = !_planted && !hasGeneral ? (energy >= 7 ? [general] : [])
            : !shown.Entities.Any(e => e.IsPlayer1 == me && e.Type == EntityType.Healer) ? [EntityType.Healer]
            : energy >= 4 ? Roster : [];
        foreach (var spawnTile in shown.Map.GetSpawnTilesForOwner(me ? OwningForce.Player1 : OwningForce.Player2))
        {
            foreach (var type in wanted)
            {
                var text = "sp:" + type + ":" + spawnTile.Serialize();
                if (!Legal(screen, text))
                    continue;
                if (Tap(screen, spawnTile) != TapOutcome.SpawnPickerOpened)
                    break;
                Assert.True(_client.View.Hud.SpawnPicker.IsShown);
                // Button presses run on the client's main thread, as a click in a frame does.
                _client.OnMainThread(() =>
                {
                    Choose(_client.View.Hud.SpawnPicker, type);
                    _client.View.Hud.SpawnPicker.ConfirmSelection();
                });
                return Sent(text);
            }
        }

        return null;
    }

    private string EndTurn(GameManager screen)
    {
        var button = _client.View.Hud.EndTurnButton.button!;
        Assert.True(button.Interactable);
        _client.OnMainThread(button.SimulateClick);
        Assert.False(button.Interactable);
        return Sent("et:");
    }

    /// <summary>Presses the target's action icon, then the check of the confirm icon that replaces it.</summary>
    private string Confirm(GameManager screen, Position target, string text)
    {
        if (screen.Selection!.Marks.ConfirmedTilePosition != target)
        {
            Settle();
            _client.TapWorld(_client.TileCentre(target) + ActionIconBase.IconCentre);
        }

        Assert.Equal(target, screen.Selection!.Marks.ConfirmedTilePosition);
        Settle();
        _client.TapWorld(_client.TileCentre(target) + ActionIconBase.ConfirmCentre);
        Assert.Null(screen.Selection?.SelectedEntity);
        return Sent(text);
    }

    /// <summary>Lets the camera finish a nudge toward the icon before a finger aims at it.</summary>
    private void Settle() => _client.Seconds(SnapCamera.NudgeSeconds + 0.1);

    private static void Choose(SpawnUnitSelectionDialog picker, EntityType type)
    {
        Action select = type switch
        {
            EntityType.Scout => picker.SelectScout,
            EntityType.Soldier => picker.SelectSoldier,
            EntityType.Archer => picker.SelectRange,
            EntityType.Healer => picker.SelectHealer,
            EntityType.Knight => picker.SelectKnight,
            _ => picker.SelectGeneral,
        };
        select();
        Assert.Equal(type, picker.currentSelectedType);
    }

    private string Sent(string text)
    {
        _codesUsed.Add(text[..2]);
        return text;
    }

    /// <summary>A finger on the tile; what it did is read back from the screen's selection.</summary>
    private TapOutcome Tap(GameManager screen, Position tile)
    {
        _client.TapWorld(_client.TileCentre(tile));
        var selection = screen.Selection!;
        if (selection.SpawnTilePosition == tile)
            return TapOutcome.SpawnPickerOpened;
        if (selection.SelectedEntity?.Position == tile)
            return TapOutcome.UnitSelected;
        return selection.Marks.Icons.ContainsKey(tile) ? TapOutcome.TargetIconShown : TapOutcome.Deselected;
    }

    /// <summary>The rules' verdict on a throwaway replay of the latest record, so the shown state and its record stay untouched.</summary>
    private static bool Legal(GameManager screen, string text)
    {
        var record = screen.SubscribedMatchData!;
        var copy = new MatchData
        {
            MapId = record.MapId,
            Player1Id = record.Player1Id,
            Player2Id = record.Player2Id,
            Player1Faction = record.Player1Faction,
            Player2Faction = record.Player2Faction,
            Player1General = record.Player1General,
            Player2General = record.Player2General,
            Commands = [.. record.Commands ?? []],
        };
        var latest = InitialStateProvider.GetInitialStateForMatch(copy).GetLatestState();
        try
        {
            return latest.AddActionToState(GameStateAction.Deserialize(text)).ValidationError.Length == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool HitsBase(GameState state, Position tile, bool me) =>
        state.Entities.Any(e => e.Type == EntityType.Base && e.IsPlayer1 != me && e.OccupiesTile(tile));

    private static bool EnemyWithin(GameState state, Entity unit, int distance, bool me) =>
        state.Entities.Any(e => e.IsPlayer1 != me && Position.Distance(e.Position, unit.Position) <= distance);

    private static string Id(Entity unit) => unit.EntityId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

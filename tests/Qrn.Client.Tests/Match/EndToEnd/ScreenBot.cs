using Qrn.Client.Match;
using Qrn.Client.Match.Selection;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.EndToEnd;

/// <summary>
/// Plays the side to move through the match screen's own taps and buttons: it selects units, reads the marks the
/// screen offers, taps a target, presses its icon and confirms, or uses the spawn picker and the end-turn button.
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

    /// <summary>Makes one move for the controller's player; returns the command text it sent.</summary>
    public string Play(GameManager screen, int actionsThisTurn)
    {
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
                screen.OnPurchaseUnitPressed(type);
                return Sent(text);
            }
        }

        return null;
    }

    private string EndTurn(GameManager screen)
    {
        Assert.True(screen.OnEndTurnButtonPressed());
        return Sent("et:");
    }

    private string Confirm(GameManager screen, Position target, string text)
    {
        screen.OnActionIconPressed(target);
        Assert.Equal(target, screen.Selection!.Marks.ConfirmedTilePosition);
        screen.OnConfirmPressed();
        return Sent(text);
    }

    private string Sent(string text)
    {
        _codesUsed.Add(text[..2]);
        return text;
    }

    private static TapOutcome Tap(GameManager screen, Position tile) => screen.OnTilePressed(tile);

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

using System.Globalization;
using System.Reflection;
using System.Text;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.State;

/// <summary>
/// Plain-text pictures of trees and states, so a test can state a whole expected outcome in one line and two
/// replays can be compared field by field. Node fields are listed in declaration order.
/// </summary>
internal static class Describe
{
    /// <summary>The root's children, e.g. "AnimoChange{4 1 True}, MoveEntities{1 1,1 2,1 True}[ChangeOwner{Player1 2,1}]".</summary>
    public static string Tree(PushActionResult result) => Children(result.RootVisualChangeAction);

    public static string Children(VisualChangeAction node) => string.Join(", ", node.ChildChanges.Select(Node));

    public static string Node(VisualChangeAction node)
    {
        var text = new StringBuilder(node.GetType() == typeof(VisualChangeAction) ? "Root" : node.ActionType.ToString());
        IEnumerable<PropertyInfo> fields = node.GetType()
            .GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(p => p.MetadataToken);
        text.Append('{').AppendJoin(' ', fields.Select(p => Value(p.GetValue(node)))).Append('}');
        if (node.ChildChanges.Count > 0)
        {
            text.Append('[').Append(Children(node)).Append(']');
        }

        return text.ToString();
    }

    private static string Value(object? value) => value switch
    {
        Position p => p.Serialize(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };

    /// <summary>A unit as "id Type x,y P1|P2 hp/maxHp dir flags ^parent", flags being M A P H for the per-turn flags and * planted.</summary>
    public static string Unit(Entity e)
    {
        string flags = (e.HasMovedThisTurn ? "M" : "") + (e.HasAttackedThisTurn ? "A" : "") + (e.HasPlantedThisTurn ? "P" : "")
            + (e.HasHealedThisTurn ? "H" : "") + (e.IsPlanted ? "*" : "");
        string parent = e.ParentEntityId == 0 ? "" : "^" + e.ParentEntityId.ToString(CultureInfo.InvariantCulture);
        string fixedPart = string.Create(CultureInfo.InvariantCulture,
            $"{e.EntityId} {e.Type} {e.Position.Serialize()} {(e.IsPlayer1 ? "P1" : "P2")} {e.Hp}/{e.MaxHp} {e.CharacterDirection}");
        return string.Join(' ', new[] { fixedPart, flags, parent }.Where(part => part.Length > 0));
    }

    public static string Units(GameState state) => string.Join("; ", state.Entities.Select(Unit));

    /// <summary>Every field of a state that a command can change.</summary>
    public static string State(GameState s)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"turn {s.CurrentTurnNumber} action {s.CurrentActionId} last {s.LastEntityId} energy {s.Player1Energy}/{s.Player2Energy} next {s.GetNextEntityId()}\n");
        text.AppendLine(Units(s));
        text.AppendJoin(' ', s.spawnTileHasSpawnedLookup.Select(kv => kv.Key.Serialize() + "=" + kv.Value)).Append('\n');
        text.AppendJoin(' ', s.animoTileOwnerLookup.Select(kv => kv.Key.Serialize() + "=" + kv.Value)).Append('\n');
        text.AppendJoin(' ', s.Map.Tiles.Values.Select(t => t.Position.Serialize() + t.Type + t.CurrentMode));
        return text.ToString();
    }

    public static string Result(PushActionResult r) =>
        $"{r.Action.Serialize()} | {r.ValidationError} | {Tree(r)}\n{State(r.NewGameState)}";
}

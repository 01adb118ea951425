namespace Qrn.Shared.Rules;

/// <summary>A unit destroys itself for free; an Octo or tentacle takes its own tentacles with it.</summary>
public sealed class EntityDestroySelfAction : GameStateAction
{
    public const string Code = "ed";

    public int DyingEntityId { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        DyingEntityId = CommandText.ParseInt(serializedSplits[1]);
    }

    public override string Serialize() => CommandText.Join(Code, CommandText.Format(DyingEntityId));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state) =>
        state.FindEntity(DyingEntityId) is null ? "Unable to find planting unit." : null;

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        VisualChangeAction root = result.RootVisualChangeAction;
        Entity? unit = state.FindEntity(DyingEntityId);
        if (unit is null)
        {
            return result;
        }

        root.AddChange(GameState.DeathOf(unit));

        // Any other unit gets the death node but stays on the board; the service accepts this command only for
        // tentacles, so that state never arises in a match it runs.
        if (unit.Type is EntityType.Octo or EntityType.OctoTentacle)
        {
            state.RemoveEntities(GameState.TagEntityAndChildrenForRemoval(unit, state, root, includeParent: true));
        }

        return result;
    }
}

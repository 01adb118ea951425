using System.Collections.Frozen;

namespace Qrn.Shared.Rules;

/// <summary>
/// One move of a match: a command with a short text code ("code:field:field"), a legality check and its effects.
/// A logged command always takes effect; a broken rule is only recorded in the result.
/// </summary>
public abstract class GameStateAction
{
    public const string NotEnoughEnergyMessage = "Not enough energy for this action.";

    /// <summary>The command class of every text code.</summary>
    public static readonly FrozenDictionary<string, Type> ActionsById = new Dictionary<string, Type>
    {
        [AttackEntityAction.Code] = typeof(AttackEntityAction),
        [EndTurnAction.Code] = typeof(EndTurnAction),
        [ForfeitAction.Code] = typeof(ForfeitAction),
        [HealEntityAction.Code] = typeof(HealEntityAction),
        [MoveCharacterAction.Code] = typeof(MoveCharacterAction),
        [OctoPlantAction.Code] = typeof(OctoPlantAction),
        [OctoSpawnTentacleAction.Code] = typeof(OctoSpawnTentacleAction),
        [SurrenderGameAction.Code] = typeof(SurrenderGameAction),
        [SpawnEntityAction.Code] = typeof(SpawnEntityAction),
        [ThrallMindControlAction.Code] = typeof(ThrallMindControlAction),
        [WizardPlantAction.Code] = typeof(WizardPlantAction),
        [EntityDestroySelfAction.Code] = typeof(EntityDestroySelfAction),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Whether the command belongs to the side whose turn it is; only a surrender may come at any time.</summary>
    public virtual bool IsTurnRequired => true;

    /// <summary>Fills the fields from the text split on ':', the code at index 0.</summary>
    /// <exception cref="IndexOutOfRangeException">A field is missing.</exception>
    /// <exception cref="FormatException">A field is not of its form.</exception>
    public abstract void Deserialize(string[] serializedSplits);

    /// <summary>The command's text code; the same command always gives the same text.</summary>
    public abstract string Serialize();

    /// <summary>
    /// Parses a command text. An unknown code fails with <see cref="KeyNotFoundException"/>, a missing field with
    /// <see cref="IndexOutOfRangeException"/> and a field not of its form with <see cref="FormatException"/>.
    /// </summary>
    public static GameStateAction Deserialize(string serializedAction)
    {
        ArgumentNullException.ThrowIfNull(serializedAction);
        string[] parts = serializedAction.Split(CommandText.Separator);
        if (!ActionsById.TryGetValue(parts[0], out Type? commandClass))
        {
            throw new KeyNotFoundException($"Unknown command code \"{parts[0]}\".");
        }

        var action = (GameStateAction)Activator.CreateInstance(commandClass)!;
        action.Deserialize(parts);
        return action;
    }

    /// <summary>
    /// The step every command starts with: a new result for this command whose legality message, if any, is logged
    /// and stored. Overrides call it first and then apply their effects whatever the outcome.
    /// </summary>
    public virtual PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var result = new PushActionResult(this, state);
        string? violation = FindRuleViolation(iAmPlayer1, state);
        if (violation is not null)
        {
            RulesEventSource.Log.RuleBroken(this, violation);
            result.ValidationError = violation;
        }

        return result;
    }

    /// <summary>Raises <see cref="RuleViolationException"/> with the first broken rule's message.</summary>
    public void IsLegal(bool iAmPlayer1, GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindRuleViolation(iAmPlayer1, state) is { } violation)
        {
            throw new RuleViolationException(violation);
        }
    }

    /// <summary>The message of the first rule the command breaks, checked in order, or null when it breaks none.</summary>
    protected virtual string? FindRuleViolation(bool iAmPlayer1, GameState state) => null;

    /// <summary>Raises "Not enough energy for this action." when the side has less than required.</summary>
    public static void CheckEnergy(bool iAmPlayer1, GameState state, int required)
    {
        if (EnergyShortfall(iAmPlayer1, state, required) is { } message)
        {
            throw new RuleViolationException(message);
        }
    }

    protected static string? EnergyShortfall(bool iAmPlayer1, GameState state, int required)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.MyEnergy(iAmPlayer1) < required ? NotEnoughEnergyMessage : null;
    }

    /// <summary>The acting side's energy-change node for paying the cost, appended to the result's root.</summary>
    private protected static void Pay(bool iAmPlayer1, GameState state, PushActionResult result, int cost) =>
        result.RootVisualChangeAction.AddChange(state.ReduceMyEnergy(iAmPlayer1, cost));

    public override string ToString() => Serialize();
}

namespace Qrn.Shared.Rules;

/// <summary>An older list of command kinds, kept for its numbers; commands are told apart by class.</summary>
public enum CommandType
{
    EndTurn = 0,
    Move = 1,
    Attack = 2,
    Spawn = 3,
    AutoPass = 4,
    HealCharacter = 5,
    WizardPlant = 6,
    SurrenderGameAction = 7,
    DeclareWinner = 8,
}

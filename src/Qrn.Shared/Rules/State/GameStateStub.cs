namespace Qrn.Shared.Rules;

// Placeholder so the board compiles before the match state lands; removed when GameState.cs arrives.
public partial class GameState
{
}

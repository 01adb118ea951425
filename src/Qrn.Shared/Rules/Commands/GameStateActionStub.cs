namespace Qrn.Shared.Rules;

// Placeholder so results compile before the commands land; removed when GameStateAction.cs arrives.
public abstract partial class GameStateAction
{
}

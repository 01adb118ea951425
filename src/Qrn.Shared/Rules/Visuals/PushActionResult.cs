namespace Qrn.Shared.Rules;

/// <summary>What applying one command produced: the new state, the legality message and the tree of visible changes.</summary>
public sealed class PushActionResult
{
    public PushActionResult(GameStateAction action, GameState newGameState)
    {
        Action = action;
        NewGameState = newGameState;
    }

    public GameStateAction Action { get; }

    public GameState NewGameState { get; set; }

    public VisualChangeAction RootVisualChangeAction { get; } = new();

    /// <summary>The message of the failed legality check, or empty.</summary>
    public string ValidationError { get; set; } = string.Empty;

    public bool Legal => string.IsNullOrEmpty(ValidationError);
}

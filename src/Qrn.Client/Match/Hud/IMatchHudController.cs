using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>What the widgets over the board ask of the match controller; <see cref="GameManager"/> provides it.</summary>
public interface IMatchHudController
{
    /// <summary>The signed-in user's id, or null.</summary>
    string? UserId { get; }

    /// <summary>The state shown on the board, or null before one is shown.</summary>
    GameState? GetGameState();

    Entity? GetCurrentSelectedEntity();

    /// <summary>The spawn picker's confirm with its selected type.</summary>
    void OnPurchaseUnitPressed(EntityType type);

    /// <returns>True when the end turn was sent.</returns>
    bool OnEndTurnButtonPressed();

    /// <returns>True when the surrender was sent (refused while a command is pending or the match is over).</returns>
    bool OnSurrenderConfirmed();
}

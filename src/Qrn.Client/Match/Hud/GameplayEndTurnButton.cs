/*
 * Switches the end-turn button between clickable at full opacity and blocked at DisabledAlpha, at
 * once and without a fade.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>The end-turn button: live on the player's turn, greyed out otherwise.</summary>
public sealed class GameplayEndTurnButton : Component
{
    public const float DisabledAlpha = 0.2f;

    public CanvasGroup? canvasGroup { get; set; }
    public Button? button { get; set; }

    public void SetIsMyTurn(bool isMyTurn)
    {
        if (button.IsAlive())
            button!.Interactable = isMyTurn;
        if (canvasGroup is { } group && group.IsAlive())
        {
            // A fade still running on the group could write over the alpha set next.
            group.KillTweens();
            group.Alpha = isMyTurn ? 1f : DisabledAlpha;
        }
    }
}

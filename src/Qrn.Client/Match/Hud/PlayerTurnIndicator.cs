/*
 * Plays the turn banner as one tween sequence on a popup below the component's own object.
 * ShowPlayerTurnPopup stops the previous run, resets text, position and opacity, then schedules
 * the slide in, the pause and the slide out. The popup, label and group are wired from outside,
 * and a missing one only drops its share of the effect, except that without the popup nothing
 * plays.
 */
using System.Globalization;
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>The "PLAYER n TURN" banner that slides across the middle of the screen at every end of turn.</summary>
public sealed class PlayerTurnIndicator : Component
{
    /// <summary>
    /// X places the popup's left edge relative to the screen centre, so -430 centres a popup 860
    /// wide.
    /// </summary>
    public static readonly Vector2 StartPosition = new(-2000f, 0f);
    public static readonly Vector2 HoldPosition = new(-430f, 0f);
    public static readonly Vector2 EndPosition = new(2400f, 0f);
    public const float FadeSeconds = 0.25f;
    public const float SlideSeconds = 1f;
    public const float HoldSeconds = 0.25f;

    private Sequence? _sequence;

    /// <summary>The banner object.</summary>
    public GameObject? playerTurnPopup { get; set; }
    public Label? text { get; set; }
    public CanvasGroup? canvasGroup { get; set; }

    public bool IsPlaying => _sequence is { IsActive: true };

    public static string TurnText(int playerTurn) => "PLAYER " + playerTurn.ToString(CultureInfo.InvariantCulture) + " TURN";

    /// <summary>Not awaited. A banner still on its way is stopped first, so two quick ends of turn never fight.</summary>
    public void ShowPlayerTurnPopup(int playerTurn)
    {
        _sequence?.Kill();
        _sequence = null;
        if (text.IsAlive())
            text!.Text = TurnText(playerTurn);
        if (!playerTurnPopup.IsAlive())
            return;
        var banner = playerTurnPopup!;
        var rect = banner.GetComponent<RectTransform>();
        // Hidden until the sequence's first callback, so the old position is not seen.
        banner.SetActive(false);
        var sequence = Engine.Tweens.Sequence().SetTarget(this);
        sequence.AppendCallback(() => banner.SetActive(true));
        if (rect is not null)
        {
            rect.KillTweens();
            rect.AnchoredPosition = StartPosition;
            sequence.Insert(0f, rect.AnchoredPositionTo(HoldPosition, SlideSeconds));
            // Insert takes absolute times: the slide in runs from 0 to 1 s, the hold lasts until
            // 1.25 s and the slide out ends at 2.25 s.
            sequence.Insert(SlideSeconds + HoldSeconds, rect.AnchoredPositionTo(EndPosition, SlideSeconds));
        }

        if (canvasGroup.IsAlive())
        {
            var group = canvasGroup!;
            group.KillTweens();
            group.Alpha = 0f;
            sequence.Insert(0f, group.FadeTo(1f, FadeSeconds));
            // Starts with the slide out but ends at 1.5 s, so the banner is transparent well
            // before it stops.
            sequence.Insert(SlideSeconds + HoldSeconds, group.FadeTo(0f, FadeSeconds));
        }

        _sequence = sequence;
    }

    /// <summary>
    /// Keeps the sequence from driving the popup after the component is gone.
    /// </summary>
    protected override void OnDestroy() => _sequence?.Kill();
}

using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>One ability box of the unit info box: icon, number and whether the action is still available.</summary>
public sealed class AbilityActionUI : Component
{
    public const float AvailableAlpha = 1f;
    public const float UnavailableAlpha = 0.25f;
    public static readonly Color AvailableIconColor = Color.FromFloats(1f, 1f, 1f, 1f);
    public static readonly Color UnavailableIconColor = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The box's fade group; its object is the whole box.</summary>
    public CanvasGroup? canvasGroup { get; set; }
    public Image? icon { get; set; }
    public Label? label { get; set; }
    /// <summary>The plate behind the label.</summary>
    public GameObject? letterBox { get; set; }

    public bool IsShown => BoxObject.ActiveSelf;

    private GameObject BoxObject => canvasGroup.IsAlive() ? canvasGroup!.GameObject : GameObject;

    public void SetDisplay(bool isAvailable)
    {
        if (canvasGroup.IsAlive())
            canvasGroup!.Alpha = isAvailable ? AvailableAlpha : UnavailableAlpha;
        if (icon.IsAlive())
            icon!.Color = isAvailable ? AvailableIconColor : UnavailableIconColor;
    }

    public void SetBoxing(bool isActive) => BoxObject.SetActive(isActive);

    public void SetSprite(ISprite? sprite)
    {
        if (icon.IsAlive())
            icon!.Sprite = sprite;
    }

    public void SetLabel(string text)
    {
        text ??= "";
        if (letterBox.IsAlive())
            letterBox!.SetActive(text.Length > 0);
        if (label.IsAlive())
            label!.Text = text;
    }
}

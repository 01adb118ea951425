/*
 * Writes a unit's numbers, texts and pictures into labels and images that are assigned from
 * outside as properties. Texts go through Set and pictures through their own setters, and a write
 * happens only if its target is alive, so a card with parts missing still shows the rest. It does
 * not remember the unit, so a new selection means calling the setters again.
 */
using System.Globalization;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.SpawnPicker;

/// <summary>The spawn picker's card of the selected unit: portrait, name, numbers, emblem and description.</summary>
public sealed class CharacterCard : Component
{
    public Label? attackLabel { get; set; }
    public Label? healthLabel { get; set; }
    public Label? movementLabel { get; set; }
    /// <summary>Optional: a compact card has no description.</summary>
    public Label? descriptionLabel { get; set; }
    public Label? characterNameLabel { get; set; }
    public Image? characterImage { get; set; }
    public Image? attackSymbol { get; set; }

    public void SetAttributeLabels(int attackPower, int health, int movementRange)
    {
        Set(attackLabel, attackPower.ToString(CultureInfo.InvariantCulture));
        Set(healthLabel, health.ToString(CultureInfo.InvariantCulture));
        Set(movementLabel, movementRange.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>No portrait leaves the picture empty rather than showing the previous unit.</summary>
    public void SetCharacter(ISprite? sprite)
    {
        if (!characterImage.IsAlive())
            return;
        characterImage!.Sprite = sprite;
        characterImage.Enabled = sprite is not null;
    }

    /// <summary>
    /// A null sprite also switches the image off, so the last unit's emblem does not linger.
    /// </summary>
    public void SetAttackSymbol(ISprite? sprite)
    {
        if (!attackSymbol.IsAlive())
            return;
        attackSymbol!.Sprite = sprite;
        attackSymbol.Enabled = sprite is not null;
    }

    public void SetDescription(string description) => Set(descriptionLabel, description);

    public void SetCharacterName(string name) => Set(characterNameLabel, name);

    /// <summary>
    /// Null text becomes an empty string, which clears what the label showed before.
    /// </summary>
    private static void Set(Label? label, string text)
    {
        if (label.IsAlive())
            label!.Text = text ?? "";
    }
}

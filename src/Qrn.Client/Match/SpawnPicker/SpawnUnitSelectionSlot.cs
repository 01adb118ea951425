/*
 * Writes one unit's picture, cost and name into widgets assigned from elsewhere, and keeps the
 * selected state in the highlight image's Enabled flag instead of a field of its own. Every write
 * first checks that its widget is alive, so a slot lacking a widget skips that part.
 */
using System.Globalization;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.SpawnPicker;

/// <summary>One unit slot of the spawn picker: figure, cost, name and the highlight while selected.</summary>
public sealed class SpawnUnitSelectionSlot : Component
{
    public Image? characterImage { get; set; }
    public Label? costLabel { get; set; }
    public Label? nameLabel { get; set; }
    /// <summary>The highlight, enabled while the slot is selected.</summary>
    public Image? selectionImage { get; set; }

    /// <summary>
    /// False when the highlight is missing or dead, even right after Select.
    /// </summary>
    public bool IsSelected => selectionImage.IsAlive() && selectionImage!.Enabled;

    public ISprite? CharacterSprite => characterImage?.Sprite;

    public void SetCharacter(ISprite? characterSprite, ISprite? characterSelectionSprite)
    {
        if (characterImage.IsAlive())
        {
            characterImage!.Sprite = characterSprite;
            characterImage.Enabled = characterSprite is not null;
        }

        // A null selection sprite keeps the previous highlight picture, while a null character
        // sprite above clears and hides the figure.
        if (selectionImage.IsAlive() && characterSelectionSprite is not null)
            selectionImage!.Sprite = characterSelectionSprite;
    }

    public void SetSpawnCost(int cost)
    {
        if (costLabel.IsAlive())
            costLabel!.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void SetName(string name)
    {
        if (nameLabel.IsAlive())
            nameLabel!.Text = name ?? "";
    }

    public void Select() => SetHighlight(true);

    public void Deselect() => SetHighlight(false);

    private void SetHighlight(bool on)
    {
        if (selectionImage.IsAlive())
            selectionImage!.Enabled = on;
    }
}

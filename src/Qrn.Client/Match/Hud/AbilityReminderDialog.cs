/*
 * Fills the unit info box with a name, a description and four ability boxes, and shows or hides it
 * through root. Show takes the type and the four flags from its caller but the planted stance from
 * Controller, so the selection there has to be the same unit by the time Show runs. AbilityBoxPlan
 * decides which boxes appear, and Apply carries each part of that plan, with its icon, to one box.
 */
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Hud;

/// <summary>The unit info box: name, short description and the selected unit's four ability boxes.</summary>
public sealed class AbilityReminderDialog : Component
{
    public QRNUniverseSymbolsLibrary? symbolsLibrary { get; set; }
    public Label? detailLabel { get; set; }
    public Label? nameLabel { get; set; }
    /// <summary>The object shown and hidden.</summary>
    public GameObject? root { get; set; }
    public GameObject? abilityBoxContainer { get; set; }
    public AbilityActionUI? moveAbilityUI { get; set; }
    public AbilityActionUI? attackAbilityUI { get; set; }
    public AbilityActionUI? healAbilityUI { get; set; }
    public AbilityActionUI? plantAbilityUI { get; set; }

    /// <summary>Where the selected unit (its planted stance) is read from.</summary>
    public IMatchHudController? Controller { get; set; }

    public bool IsShown => root.IsAlive() && root!.ActiveSelf;

    protected override void Awake() => Hide();

    public void Show(string name, EntityType entityType, bool canMove, bool canAttack, bool canHeal, bool canPlant, string details)
    {
        root?.SetActive(true);
        SetName(name);
        SetDetail(details);
        var selected = Controller?.GetCurrentSelectedEntity();
        // Without a controller or a selection the unit counts as not planted. A Wizard then shows
        // its move box and no attack box; planted, it shows the attack box instead.
        var plan = AbilityBoxPlan.For(entityType, canMove, canAttack, canHeal, canPlant, selected?.IsPlanted ?? false);
        abilityBoxContainer?.SetActive(plan.ShowsBoxes);
        // A base's plan has no boxes, so the boxes keep what the last unit left in them.
        if (!plan.ShowsBoxes)
            return;
        Apply(moveAbilityUI, plan.Move, symbolsLibrary?.move);
        Apply(attackAbilityUI, plan.Attack, symbolsLibrary?.GetAttackActionFromEntity(entityType, selected));
        Apply(healAbilityUI, plan.Heal, symbolsLibrary?.GetBannerEmblemFromType(EntityType.Healer, selected));
        Apply(plantAbilityUI, plan.Plant, symbolsLibrary?.GetPlantActionFromEntity(entityType, selected));
    }

    public void Hide() => root?.SetActive(false);

    public void SetName(string name)
    {
        if (nameLabel.IsAlive())
            nameLabel!.Text = name ?? "";
    }

    public void SetDetail(string details)
    {
        if (!detailLabel.IsAlive())
            return;
        detailLabel!.Text = details ?? "";
        // An empty description switches the label's whole object off, and the next non-empty one
        // switches it back on.
        detailLabel.GameObject.SetActive(!string.IsNullOrEmpty(details));
    }

    public static bool HasMoveIcon(EntityType entityType) => entityType != EntityType.OctoTentacle;

    public static bool HasPlantIcon(EntityType entityType) => entityType is EntityType.Wizard or EntityType.Octo;

    private static void Apply(AbilityActionUI? box, AbilityBox plan, Engine.Sprites.ISprite? icon)
    {
        if (!box.IsAlive())
            return;
        box!.SetBoxing(plan.Shown);
        box.SetDisplay(plan.Available);
        box.SetLabel(plan.Label);
        // Hidden boxes get their content too; a null icon is passed on and replaces the previous
        // unit's sprite.
        box.SetSprite(icon);
    }
}

/*
 * Assembles the unit picker and returns its SpawnUnitSelectionDialog, with the slot, Cancel and
 * Confirm clicks already bound to the dialog's methods. Build makes the modal container and body,
 * attaches the dialog, and only then adds the slots and buttons, because their handlers are
 * methods of that instance. Slot and BuildCard create the labels and images without unit data and
 * pass them on through component fields. The layout is in fixed units measured from the body's
 * corners and edges, so sizes and offsets have to be changed together.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Hud;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.SpawnPicker;

/// <summary>Builds the spawn picker centred on the match canvas: six slots on the left, the unit card on the right.</summary>
public static class SpawnPickerLayout
{
    /// <summary>
    /// The slot grid hangs from the left edge and ends at x = 582, while the card hangs from the
    /// right edge and starts at 1000 - 206 - 186 = 608. Only 26 units lie between them, so a body
    /// narrower than 974 makes them overlap.
    /// </summary>
    public static readonly Vector2 BodySize = new(1000, 600);
    private static readonly Vector2 SlotSize = new(170, 200);
    private const float SlotGap = 16f;
    private static readonly Color SlotColor = new(24, 29, 42);
    private static readonly Color CardColor = new(26, 31, 45);

    public const string Title = "SPAWN A UNIT";
    public const string ConfirmText = "CONFIRM";
    public const string CancelText = "CANCEL";

    /// <summary>
    /// The body library and the controller may be null; both are handed to the dialog without being
    /// read here.
    /// </summary>
    public static SpawnUnitSelectionDialog Build(GameObject parent, QRNUniverseSymbolsLibrary symbols, EntityBodyLibrary? bodyLibrary,
        IMatchHudController? controller)
    {
        // Two nested layers: the dialog sits on the holder and hides the container, so hiding the
        // picker does not switch off the object that carries the dialog.
        var holder = UiKit.Fill(parent, "SpawnPicker").GameObject;
        var container = UiKit.Fill(holder, "Container").GameObject;
        // Modal: the match menu and buttons made after the picker stay under its dimmer and out of reach.
        container.AddComponent<ModalLayer>().Color = UiKit.Backdrop;
        var body = UiKit.Panel(container, "Body", UiKit.Center, Vector2.Zero, BodySize, UiKit.PanelColor, 18f);
        UiKit.Edge(body, UiKit.PanelEdge);
        UiKit.Text(body.GameObject, "Title", Title, new Vector2(0f, 1f), new Vector2(310, -36), new Vector2(560, 44), 30f,
            color: UiKit.Accent).FontId = FontIds.Bold;

        // Wired before it is attached: the dialog hides its container as it wakes.
        var dialog = holder.AddComponent(new SpawnUnitSelectionDialog { dialogContainer = container });
        // Set after attaching, so unlike dialogContainer these are not yet there when the dialog
        // wakes.
        dialog._entityBodyLibrary = bodyLibrary;
        dialog._symbolsLibrary = symbols;
        dialog.Controller = controller;
        dialog.blueBackground = HudArt.BlueCardBack;
        dialog.redBackground = HudArt.RedCardBack;

        // The order decides which unit a slot selects, since slot i gets handlers[i]. There must
        // be at least SlotCount entries, or the loop below runs past the end of the array.
        var handlers = new Action[]
        {
            dialog.SelectRange, dialog.SelectGeneral, dialog.SelectHealer, dialog.SelectKnight, dialog.SelectScout, dialog.SelectSoldier,
        };
        var slots = new SpawnUnitSelectionSlot[SpawnUnitSelectionDialog.SlotCount];
        for (int i = 0; i < slots.Length; i++)
        {
            // Three slots to a row, filled left to right. Slot 4 is column 1, row 1, so its centre
            // is x = 40 + 85 + 186 = 311 and y = -70 - 100 - 216 = -386 from the body's top left
            // corner, and it calls SelectScout.
            int column = i % 3, row = i / 3;
            var center = new Vector2(40 + SlotSize.X / 2 + column * (SlotSize.X + SlotGap), -70 - SlotSize.Y / 2 - row * (SlotSize.Y + SlotGap));
            slots[i] = Slot(body.GameObject, i, center, handlers[i]);
        }

        dialog.selectionSlots = slots;
        BuildCard(body.GameObject, dialog);

        // The buttons are anchored to the bottom left corner and reach up to 80, which leaves 34
        // units below the second row of slots, whose lower side is 114 above the body's bottom.
        var (cancel, _) = UiKit.Button(body.GameObject, "Cancel", CancelText, Vector2.Zero, new Vector2(222, 50), new Vector2(200, 60),
            UiKit.SecondaryButton, 24f);
        cancel.Clicked.Add(dialog.CancelSeletion);
        var (confirm, confirmCaption) = UiKit.Button(body.GameObject, "Confirm", ConfirmText, Vector2.Zero, new Vector2(446, 50),
            new Vector2(220, 60), UiKit.ButtonColor, 26f);
        confirmCaption.FontId = FontIds.Bold;
        confirm.Clicked.Add(dialog.ConfirmSelection);
        return dialog;
    }

    private static SpawnUnitSelectionSlot Slot(GameObject body, int index, Vector2 center, Action onSelect)
    {
        var back = UiKit.Panel(body, "Slot" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 1f),
            center, SlotSize, SlotColor, 12f);
        // The whole slot panel is the button, which is why the images placed on it give up their
        // raycasts.
        back.GameObject.AddComponent<Button>().Clicked.Add(onSelect);
        // Behind the figure: the library's glow, or this outline where it has none.
        var highlight = back.GameObject.CreateRect("Highlight", new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(146, 136)).Add<Image>();
        highlight.Color = UiKit.Accent;
        highlight.CornerRadius = 12f;
        highlight.OutlineThickness = 4f;
        highlight.RaycastTarget = false;
        // Off from the start, so no slot looks selected before a choice is made.
        highlight.Enabled = false;
        var figure = back.GameObject.CreateRect("Figure", new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(110, 120)).Add<Image>();
        figure.RaycastTarget = false;
        var name = UiKit.Text(back.GameObject, "Name", "", new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(160, 28), 20f);
        name.FontId = FontIds.Bold;
        // One line only: a name too long for the 160 units shrinks from 20 down to 12 instead of
        // wrapping onto the figure above or the cost below.
        name.WordWrap = false;
        name.AutoSize = true;
        name.FontSizeMin = 12f;
        name.FontSizeMax = 20f;
        var gem = back.GameObject.CreateRect("Gem", new Vector2(0.5f, 0f), new Vector2(-14, 20), new Vector2(22, 22)).Add<Image>();
        gem.Sprite = HudArt.AnimoGem;
        gem.RaycastTarget = false;
        // Left aligned, so the number starts right beside the gem whether it has one digit or two.
        var cost = UiKit.Text(back.GameObject, "Cost", "", new Vector2(0.5f, 0f), new Vector2(16, 20), new Vector2(36, 26), 20f,
            TextAlignment.Left, UiKit.Accent);
        cost.FontId = FontIds.Bold;
        // The slot component carries the references by which the empty name, cost and figure can
        // be filled later; the gem is final and isn't passed on.
        var slot = back.GameObject.AddComponent<SpawnUnitSelectionSlot>();
        slot.characterImage = figure;
        slot.selectionImage = highlight;
        slot.nameLabel = name;
        slot.costLabel = cost;
        return slot;
    }

    private static void BuildCard(GameObject body, SpawnUnitSelectionDialog dialog)
    {
        var card = UiKit.Panel(body, "Card", new Vector2(1f, 0.5f), new Vector2(-206, -8), new Vector2(372, 540), CardColor, 16f);
        UiKit.Edge(card, UiKit.PanelEdge);
        var c = card.GameObject;
        // Created before the portrait so that it lies behind it. Both share a centre, and the
        // larger size leaves a border of 25 units at the sides and 7 above and below.
        var portraitBack = c.CreateRect("PortraitBackground", new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(200, 184)).Add<Image>();
        portraitBack.RaycastTarget = false;
        var portrait = c.CreateRect("Portrait", new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(150, 170)).Add<Image>();
        portrait.RaycastTarget = false;
        var name = UiKit.Text(c, "Name", "", new Vector2(0.5f, 1f), new Vector2(0, -232), new Vector2(340, 42), 32f);
        name.FontId = FontIds.Bold;

        // Columns 104 wide at a spacing of 112 leave 8 units between them and end at 164 on either
        // side, inside the card's half width of 186.
        Stat(c, "Attack", "ATTACK", -112, out var attack);
        Stat(c, "Health", "HEALTH", 0, out var health);
        Stat(c, "Movement", "MOVE", 112, out var movement);
        // Shares the line of the attack value and covers the left end of its column, from -169 to
        // -135, so widening that number's text brings it closer to the symbol.
        var symbol = c.CreateRect("AttackSymbol", new Vector2(0.5f, 1f), new Vector2(-152, -300), new Vector2(34, 34)).Add<Image>();
        symbol.RaycastTarget = false;

        var description = UiKit.Text(c, "Description", "", new Vector2(0.5f, 1f), new Vector2(0, -382), new Vector2(330, 96), 19f,
            TextAlignment.Top, UiKit.MutedText);
        // Longer descriptions are set smaller, down to 12, to stay within the 96 units between the
        // stats and the cost.
        description.AutoSize = true;
        description.FontSizeMin = 12f;
        description.FontSizeMax = 19f;

        var gem = c.CreateRect("Gem", new Vector2(0.5f, 0f), new Vector2(-26, 42), new Vector2(36, 36)).Add<Image>();
        gem.Sprite = HudArt.AnimoGem;
        gem.RaycastTarget = false;
        var cost = UiKit.Text(c, "Cost", "", new Vector2(0.5f, 0f), new Vector2(24, 42), new Vector2(60, 44), 36f, TextAlignment.Left, UiKit.Accent);
        cost.FontId = FontIds.Bold;

        // What the card shows is split between two owners: CharacterCard gets the stats, texts and
        // portrait, while the portrait background and the cost go straight to the dialog.
        var characterCard = c.AddComponent<CharacterCard>();
        characterCard.attackLabel = attack;
        characterCard.healthLabel = health;
        characterCard.movementLabel = movement;
        characterCard.descriptionLabel = description;
        characterCard.characterNameLabel = name;
        characterCard.characterImage = portrait;
        characterCard.attackSymbol = symbol;
        dialog.characterCard = characterCard;
        dialog.characterPortraitBackground = portraitBack;
        dialog.costLabel = cost;
    }

    private static void Stat(GameObject card, string name, string caption, float x, out Label value)
    {
        // The caption is fixed, so just the value label is handed back for later updates. The
        // caption ends 280 below the card's top and the value begins at 281, so a taller value
        // needs a new offset too.
        UiKit.Text(card, name + "Caption", caption, new Vector2(0.5f, 1f), new Vector2(x, -270), new Vector2(104, 20), 14f,
            color: UiKit.MutedText);
        value = UiKit.Text(card, name, "", new Vector2(0.5f, 1f), new Vector2(x, -300), new Vector2(104, 38), 32f);
        value.FontId = FontIds.Bold;
    }
}

/*
 * Turns an empty canvas object into a tree of UI objects and returns references to the widgets
 * that later code drives. Build is the entry point: it creates one root that fills the canvas,
 * then calls a private builder per widget, each of which creates rects, images and texts, adds the
 * behaviour component and assigns its fields. The class keeps no mutable state, so each Build call
 * makes a separate tree. A builder's parent must exist first, which is why the top bar precedes
 * the three widgets inside it. The optional controller is only handed on or called on a click,
 * never read while building.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.SpawnPicker;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>
/// Builds the HUD over the board on the match canvas: a top bar with the Animo counter, the opponent's banner and
/// the player's name; end turn bottom right; surrender and the game menu's place bottom left; the unit info box and
/// the selected unit's banner bottom centre; the turn banner across the middle; the spawn picker centred above all.
/// The game menu (<see cref="Input.ExpandableGameMenu"/>) places its own button in the bottom-left corner; the
/// surrender button sits to its right.
/// </summary>
public static class MatchHudLayout
{
    /// <summary>The band the top bar covers, which the camera keeps icons out of.</summary>
    public const float TopBarHeight = 72f;

    /// <summary>The band the bottom widgets cover (buttons, info box and unit banner).</summary>
    public const float BottomBandHeight = 200f;
    /// <summary>
    /// The fourth number is alpha, so the bar (220 of 255, about 86%) lets a little of the board
    /// show through.
    /// </summary>
    private static readonly Color BarColor = new(20, 24, 36, 220);
    /// <summary>
    /// Serves both as a dark background for the Animo counter and ability boxes and as the text
    /// colour of the numbers on the accent plates, so changing it affects the contrast of both.
    /// </summary>
    private static readonly Color WellColor = new(14, 17, 26, 230);
    /// <summary>
    /// Ribbon colour for the opponent's banner and the selected unit's banner as built; both
    /// components also receive the side ribbons to switch to.
    /// </summary>
    private static readonly Color NeutralBanner = new(70, 76, 92);

    /// <summary>
    /// Canvas and symbols are required and throw when null. A null controller or body library is
    /// accepted, so the HUD can be built without a match behind it; the end turn button then only
    /// plays its click.
    /// </summary>
    public static MatchHud Build(GameObject canvas, QRNUniverseSymbolsLibrary symbols, EntityBodyLibrary? bodyLibrary,
        IMatchHudController? controller)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(symbols);
        var root = UiKit.Fill(canvas, "Hud").GameObject;

        var topBar = root.CreateRect("TopBar");
        // Anchors running from x 0 to x 1 with a width delta of 0 make the bar follow the canvas
        // width, while the pivot on the top edge makes it hang exactly TopBarHeight down from the
        // top.
        topBar.AnchorMin = new Vector2(0f, 1f);
        topBar.AnchorMax = Vector2.One;
        topBar.Pivot = new Vector2(0.5f, 1f);
        topBar.SizeDelta = new Vector2(0f, TopBarHeight);
        topBar.AnchoredPosition = Vector2.Zero;
        topBar.Add<Image>().Color = BarColor;
        var edge = topBar.GameObject.CreateRect("Edge");
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(1f, 0f);
        edge.SizeDelta = new Vector2(0f, 2f);
        edge.Add<Image>().Color = UiKit.PanelEdge;

        var energy = BuildEnergy(topBar.GameObject, controller);
        var opponent = BuildOpponent(topBar.GameObject);
        var namePanel = BuildNamePanel(topBar.GameObject);
        var surrender = BuildSurrender(root, controller);
        var endTurn = BuildEndTurn(root, controller);
        var banner = BuildSelectedBanner(root);
        var infoBox = BuildInfoBox(root, symbols, controller);
        var turnBanner = BuildTurnBanner(root);
        // A bare child with no image or text: this dialog only stores the tile awaiting
        // confirmation, so it needs an object to live on but nothing to draw.
        var confirm = root.CreateChild("ConfirmActionDialog").AddComponent<ConfirmActionDialog>();
        // Built last, after its siblings under the same root, in keeping with its place above the
        // other widgets.
        var picker = SpawnPickerLayout.Build(root, symbols, bodyLibrary, controller);
        // Factions is left null here, so ShowSelectedUnit names units by their own faction until
        // the match screen sets it.
        return new MatchHud(symbols, energy, opponent, namePanel, endTurn, surrender, infoBox, banner,
            turnBanner, confirm, picker);
    }

    private static EnergyIndicator BuildEnergy(GameObject bar, IMatchHudController? controller)
    {
        var well = UiKit.Panel(bar, "AnimoCounter", new Vector2(0f, 0.5f), new Vector2(112, 0), new Vector2(192, 56), WellColor, 12f);
        UiKit.Edge(well, UiKit.Accent.WithAlpha(0.6f));
        var gem = well.GameObject.CreateRect("Gem", new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(40, 40)).Add<Image>();
        gem.Sprite = HudArt.AnimoGem;
        // The gem is decoration, so it must not take pointer hits meant for what lies beneath it.
        gem.RaycastTarget = false;
        UiKit.Text(well.GameObject, "Caption", "ANIMO", new Vector2(0f, 0.5f), new Vector2(112, 13), new Vector2(110, 20), 14f,
            TextAlignment.Left, UiKit.MutedText);
        var number = UiKit.Text(well.GameObject, "Value", "0", new Vector2(0f, 0.5f), new Vector2(112, -8), new Vector2(110, 34), 30f,
            TextAlignment.Left, UiKit.Accent);
        number.FontId = FontIds.Bold;
        var indicator = well.GameObject.AddComponent<EnergyIndicator>();
        indicator.energyText = number;
        // Gain and spend get separate burst objects because direction and colour are fixed at
        // build time. Neither draws anything yet: a burst starts with its age at the full duration
        // and runs only after Play.
        indicator.energyIncreaseVFX = Burst(well.GameObject, "AnimoGained", rises: true, EffectPalette.Gold);
        indicator.energyDecreaseVFX = Burst(well.GameObject, "AnimoSpent", rises: false, EffectPalette.Red);
        indicator.Controller = controller;
        return indicator;
    }

    private static AnimoBurst Burst(GameObject parent, string name, bool rises, Color color)
    {
        // Same anchor and offset as the gem, so the sparks spread from its centre. The rect is 90
        // wide against the gem's 40 because AnimoBurst scales its reach by this size: 0.6 × 90
        // gives 54 units at the end.
        var rect = parent.CreateRect(name, new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(90, 90));
        var burst = rect.Add<AnimoBurst>();
        burst.Rises = rises;
        burst.Color = color;
        return burst;
    }

    private static OpponentTurnIndicator BuildOpponent(GameObject bar)
    {
        var rect = bar.CreateRect("OpponentBanner", UiKit.Center, Vector2.Zero, new Vector2(460, 52));
        var image = rect.Add<Image>();
        image.Sprite = HudArt.Ribbon("NeutralRibbon", NeutralBanner);
        var label = UiKit.Text(rect.GameObject, "Label", OpponentTurnIndicator.WaitingText, UiKit.Center, Vector2.Zero,
            new Vector2(380, 44), 24f);
        label.FontId = FontIds.Bold;
        // With rich text off, characters that look like markup are shown literally. Wrapping is
        // off too, so a long text shrinks from 24 towards 14 on one line.
        label.RichTextEnabled = false;
        label.WordWrap = false;
        label.AutoSize = true;
        label.FontSizeMin = 14f;
        label.FontSizeMax = 24f;
        var indicator = rect.GameObject.AddComponent<OpponentTurnIndicator>();
        // This avatar stands for the other side, so it must not follow the signed-in player's
        // icon. It starts inactive, leaving just the waiting text on the banner.
        indicator.avatar = Profile.Avatar.ProfileIcon.Build(rect.GameObject, "Avatar", new Vector2(0f, 0.5f), new Vector2(30, 0), 44f, followsSignedInPlayer: false);
        indicator.avatar.GameObject.SetActive(false);
        indicator.banners = HudArt.SideRibbons;
        indicator.bannerImage = image;
        indicator.label = label;
        return indicator;
    }

    private static PlayerNamePanel BuildNamePanel(GameObject bar)
    {
        var plate = UiKit.Panel(bar, "PlayerNamePanel", new Vector2(1f, 0.5f), new Vector2(-134, 0), new Vector2(232, 48), UiKit.PanelColor, 10f);
        var name = UiKit.Text(plate.GameObject, "Username", "", UiKit.Center, Vector2.Zero, new Vector2(212, 40), 22f);
        // The username is free text, so it is shown literally rather than parsed as markup, and it
        // shrinks from 22 to 12 to stay on one line of the plate.
        name.RichTextEnabled = false;
        name.WordWrap = false;
        name.AutoSize = true;
        name.FontSizeMin = 12f;
        name.FontSizeMax = 22f;
        var panel = plate.GameObject.AddComponent<PlayerNamePanel>();
        panel.playerNamePanel = plate;
        panel.playerUsernameText = name;
        return panel;
    }

    private static GameplaySurrenderButton BuildSurrender(GameObject root, IMatchHudController? controller)
    {
        // Centred at x 248 and 160 wide, the button starts at x 168, which leaves the corner to
        // its left for the game menu's button.
        var (button, _) = UiKit.Button(root, "SurrenderButton", "SURRENDER", Vector2.Zero, new Vector2(248, 44), new Vector2(160, 52),
            UiKit.SecondaryButton, 22f);
        button.GameObject.AddComponent<CanvasGroup>();
        // No click handler is attached here, unlike the end turn button; the component gets the
        // controller instead.
        var surrender = button.GameObject.AddComponent<GameplaySurrenderButton>();
        surrender.Controller = controller;
        return surrender;
    }

    private static GameplayEndTurnButton BuildEndTurn(GameObject root, IMatchHudController? controller)
    {
        var (button, caption) = UiKit.Button(root, "EndTurnButton", "END TURN", new Vector2(1f, 0f), new Vector2(-134, 60),
            new Vector2(228, 76), UiKit.ButtonColor, 30f);
        caption.FontId = FontIds.Bold;
        // Relies on UiKit.Button putting its Image on the same object as the button; without one,
        // the null-forgiving operator would only hide the problem until Edge runs.
        UiKit.Edge(button.GetComponent<Image>()!, UiKit.Accent, 3f);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var endTurn = button.GameObject.AddComponent<GameplayEndTurnButton>();
        endTurn.button = button;
        endTurn.canvasGroup = group;
        // The click sounds before the request and whatever its outcome, since the returned bool is
        // ignored. Both calls are skipped quietly when there is no audio manager or controller.
        button.Clicked.Add(() =>
        {
            AudioManager.Instance?.PlayUIClick();
            controller?.OnEndTurnButtonPressed();
        });
        return endTurn;
    }

    private static SelectedCharacterBanner BuildSelectedBanner(GameObject root)
    {
        // Centred at y 170 and 56 high, the banner spans 142 to 198. That clears the info box,
        // whose top is at 74 + 62 = 136, and stays within BottomBandHeight of 200; moving or
        // enlarging it means checking both.
        var rect = root.CreateRect("SelectedUnitBanner", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(580, 56));
        var image = rect.Add<Image>();
        image.Sprite = HudArt.Ribbon("NeutralRibbon", NeutralBanner);
        var emblem = rect.GameObject.CreateRect("Emblem", new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(38, 38)).Add<Image>();
        emblem.RaycastTarget = false;
        var name = UiKit.Text(rect.GameObject, "Name", "", new Vector2(0f, 0.5f), new Vector2(180, 0), new Vector2(200, 40), 22f,
            TextAlignment.Left);
        name.FontId = FontIds.Bold;
        name.WordWrap = false;
        name.AutoSize = true;
        name.FontSizeMin = 14f;
        name.FontSizeMax = 22f;
        var details = UiKit.Text(rect.GameObject, "Details", "", new Vector2(0f, 0.5f), new Vector2(415, 0), new Vector2(250, 44), 16f,
            TextAlignment.Left);
        details.AutoSize = true;
        details.FontSizeMin = 11f;
        details.FontSizeMax = 16f;
        var banner = rect.GameObject.AddComponent<SelectedCharacterBanner>();
        banner.banners = HudArt.SideRibbons;
        banner.banner = image;
        banner.emblem = emblem;
        banner.characterNameLabel = name;
        banner.detailLabel = details;
        return banner;
    }

    private static AbilityReminderDialog BuildInfoBox(GameObject root, QRNUniverseSymbolsLibrary symbols, IMatchHudController? controller)
    {
        // The dialog component sits on this holder while the panel below is the root it hides, so
        // hiding the box leaves the component's own object active.
        var holder = root.CreateRect("UnitInfo", new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(580, 124));
        var panel = UiKit.Panel(holder.GameObject, "Root", UiKit.Center, Vector2.Zero, new Vector2(580, 124), UiKit.PanelColor.WithAlpha(0.94f));
        // Stretching ties the panel to the holder, so the holder's size is the one to change when
        // resizing the box.
        panel.RectTransform.Stretch();
        UiKit.Edge(panel, UiKit.PanelEdge);
        var body = panel.GameObject;
        var name = UiKit.Text(body, "Name", "", new Vector2(0f, 1f), new Vector2(138, -28), new Vector2(252, 36), 26f, TextAlignment.Left,
            UiKit.Accent);
        name.FontId = FontIds.Bold;
        name.WordWrap = false;
        name.AutoSize = true;
        name.FontSizeMin = 14f;
        name.FontSizeMax = 26f;
        var details = UiKit.Text(body, "Details", "", new Vector2(0f, 1f), new Vector2(138, -80), new Vector2(252, 60), 18f,
            TextAlignment.TopLeft, UiKit.MutedText);
        var container = body.CreateRect("Abilities", new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(0, 100));
        // The right-hand pivot pins the row 14 units inside the panel's right edge. Four boxes of
        // 66 with three gaps of 8 take 288, so they would start at 580 - 14 - 288 = 278, just
        // clear of the texts, which end at 264.
        container.Pivot = new Vector2(1f, 0.5f);
        container.Add<HorizontalStack>().Spacing = 8f;
        // Wired before it is attached: it hides its root as it wakes.
        return holder.GameObject.AddComponent(new AbilityReminderDialog
        {
            symbolsLibrary = symbols,
            root = body,
            nameLabel = name,
            detailLabel = details,
            abilityBoxContainer = container.GameObject,
            moveAbilityUI = AbilityBoxUi(container.GameObject, "Move"),
            attackAbilityUI = AbilityBoxUi(container.GameObject, "Attack"),
            healAbilityUI = AbilityBoxUi(container.GameObject, "Heal"),
            plantAbilityUI = AbilityBoxUi(container.GameObject, "Plant"),
            Controller = controller,
        });
    }

    private static AbilityActionUI AbilityBoxUi(GameObject container, string name)
    {
        // The position is zero because the parent's HorizontalStack places the boxes.
        var rect = container.CreateRect(name, Vector2.Zero, Vector2.Zero, new Vector2(66, 100));
        // The group goes on the box's outermost object because AbilityActionUI uses it twice: its
        // alpha dims the whole box to 0.25 when unavailable, and its object is what SetBoxing
        // switches on or off.
        var group = rect.Add<CanvasGroup>();
        var back = rect.Add<Image>();
        back.Color = WellColor;
        back.CornerRadius = 10f;
        var icon = rect.GameObject.CreateRect("Icon", new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(46, 46)).Add<Image>();
        icon.RaycastTarget = false;
        var letterBox = UiKit.Panel(rect.GameObject, "LetterBox", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(42, 28),
            UiKit.Accent, 8f);
        letterBox.RaycastTarget = false;
        // The label is a child of the plate, so an empty text hides both, while "0" has length 1
        // and keeps them visible.
        var label = UiKit.Text(letterBox.GameObject, "Value", "", UiKit.Center, Vector2.Zero, new Vector2(42, 28), 20f, color: WellColor);
        label.FontId = FontIds.Bold;
        var box = rect.GameObject.AddComponent<AbilityActionUI>();
        box.canvasGroup = group;
        box.icon = icon;
        box.label = label;
        box.letterBox = letterBox.GameObject;
        return box;
    }

    private static PlayerTurnIndicator BuildTurnBanner(GameObject root)
    {
        // The indicator lives on this full-size holder and not on the popup, which is switched off
        // below; the component's own object therefore stays active and can show the popup later.
        var holder = UiKit.Fill(root, "TurnBanner").GameObject;
        var rect = holder.CreateRect("Popup", UiKit.Center, PlayerTurnIndicator.StartPosition, new Vector2(860, 116));
        // Moves the pivot to the left edge, so the popup's position describes where its left side
        // is, not its centre.
        rect.Pivot = new Vector2(0f, 0.5f);
        var group = rect.Add<CanvasGroup>();
        // The banner lies across the middle of the board, so it must let clicks through to the
        // tiles even while visible.
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var plate = rect.Add<Image>();
        plate.Color = new Color(16, 20, 30, 235);
        plate.CornerRadius = 18f;
        plate.RaycastTarget = false;
        UiKit.Edge(plate, UiKit.Accent, 3f);
        var text = UiKit.Text(rect.GameObject, "Text", PlayerTurnIndicator.TurnText(1), UiKit.Center, Vector2.Zero, new Vector2(820, 100),
            64f, color: UiKit.Accent);
        text.FontId = FontIds.Bold;
        text.RectTransform.Stretch();
        // Hidden in two ways, inactive and at alpha 0, so activating the popup alone does not make
        // it visible; the alpha must be raised as well.
        rect.GameObject.SetActive(false);
        var indicator = holder.AddComponent<PlayerTurnIndicator>();
        indicator.playerTurnPopup = rect.GameObject;
        indicator.text = text;
        indicator.canvasGroup = group;
        return indicator;
    }
}

/*
 * Assembles the object trees of three match-end overlays in code and hands back the popup
 * component of each. Victory and defeat share one generic builder and differ only in component
 * type, title, colour and art label; the Animo notice is a smaller plate built on its own. Each
 * builder adds its components to the root it is given, so a root should go through one builder
 * once. The builders only lay things out and store references in the popup's fields.
 */
using System.Numerics;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.EndPopups;

/// <summary>Builds the match-end popups (a card that slides up over a dimmed board) and the Animo notice.</summary>
public static class EndPopupLayouts
{
    public const string VictoryTitle = "VICTORY";
    public const string DefeatTitle = "DEFEAT";
    public const string AnimoWarningText = "NOT ENOUGH ANIMO";

    private static readonly Vector2 CardSize = new(660, 460);
    private static readonly Color VictoryColor = new(240, 190, 60);
    /// <summary>
    /// Also the rim of the Animo notice, so a change here shows there too.
    /// </summary>
    private static readonly Color DefeatColor = new(225, 70, 70);
    private static readonly Color RewardPlate = new(22, 26, 38);

    public static TournamentVictoryPopup BuildVictory(GameObject root) =>
        BuildResult<TournamentVictoryPopup>(root, VictoryTitle, VictoryColor, EndPopupArt.Trophy);

    public static TournamentDefeatPopup BuildDefeat(GameObject root) =>
        BuildResult<TournamentDefeatPopup>(root, DefeatTitle, DefeatColor, EndPopupArt.Swords);

    public static AnimoWarningPopup BuildAnimoWarning(GameObject root)
    {
        // Reuses a RectTransform already on the root and adds one only when it is missing.
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // A notice, not a modal: taps go on to the board beneath.
        group.BlocksRaycasts = false;
        var plate = UiKit.Panel(root, "Notice", new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(520, 84), new Color(30, 16, 20, 235), 16f);
        UiKit.Edge(plate, DefeatColor, 3f);
        var icon = plate.GameObject.CreateRect("Animo", new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(48, 48)).Add<Image>();
        icon.Sprite = QRNUniverseSymbolsLibrary.FromSprites(root.Engine.Sprites, root.Engine.Log).salt;
        icon.RaycastTarget = false;
        // Shifted 28 right to clear the icon: with centred pivots the icon spans 28 to 76 of the
        // plate's 520 and the text 78 to 498.
        UiKit.Text(plate.GameObject, "Text", AnimoWarningText, UiKit.Center, new Vector2(28, 0), new Vector2(420, 60), 34f, color: UiKit.TextColor);
        var popup = root.AddComponent<AnimoWarningPopup>();
        popup.animoWarningCanvasGroup = group;
        return popup;
    }

    private static T BuildResult<T>(GameObject root, string title, Color titleColor, string artLabel) where T : TournamentResultPopup, new()
    {
        // Comes before the art lookup below, which reads EndPopupArt.Category from this same
        // sprite store.
        EndPopupArt.AddTo(root.Engine.Sprites);
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // The backdrop sits on the root while the tween targets the Slide child, so the card moves
        // and the dimming stays put.
        root.AddComponent<ModalLayer>().Color = UiKit.Backdrop;

        var slide = UiKit.Fill(root, "Slide");
        var slider = slide.GameObject.AddComponent<SlideInTween>();
        slider._target = slide;
        slider._slideDirection = SlideInTween.Direction.Up;
        // Tied to the popup's own constant: changing FadeSeconds also changes how long the slide
        // takes.
        slider._duration = TournamentResultPopup.FadeSeconds;

        var card = UiKit.Panel(slide.GameObject, "Card", UiKit.Center, Vector2.Zero, CardSize, UiKit.PanelColor, 22f);
        UiKit.Edge(card, titleColor, 3f);
        var cardObject = card.GameObject;
        var ribbon = UiKit.Panel(cardObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(420, 96), titleColor, 18f);
        UiKit.Text(ribbon.GameObject, "Title", title, UiKit.Center, Vector2.Zero, new Vector2(400, 90), 64f, color: new Color(24, 20, 16));

        var art = cardObject.CreateRect("Plain Result Art", UiKit.Center, new Vector2(0, 20), new Vector2(170, 170)).Add<Image>();
        art.Sprite = root.Engine.Sprites.Get(EndPopupArt.Category, artLabel);
        art.Color = titleColor;
        art.RaycastTarget = false;
        // Starts hidden because it overlaps the message and reward areas; the popup holds it as
        // _plainResultArt.
        art.GameObject.SetActive(false);

        // Starts empty, and its width follows the card: 660 - 70 = 590.
        var message = UiKit.Text(cardObject, "Message", "", UiKit.Center, new Vector2(0, 66), new Vector2(CardSize.X - 70, 110), 32f);
        message.WordWrap = true;

        var reward = UiKit.Panel(cardObject, "Reward", UiKit.Center, new Vector2(0, -50), new Vector2(320, 84), RewardPlate, 14f);
        reward.RaycastTarget = false;
        var iconImage = reward.GameObject.CreateRect("Currency", new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(56, 56)).Add<Image>();
        iconImage.RaycastTarget = false;
        var icon = Tournaments.View.CurrencyThemeUI.On(iconImage);
        var amount = UiKit.Text(reward.GameObject, "Amount", "", UiKit.Center, new Vector2(36, 0), new Vector2(220, 70), 44f, TextAlignment.Center);
        // Amounts come from the tournament document: never read as markup.
        amount.RichTextEnabled = false;

        var (button, _) = UiKit.Button(cardObject, "Continue", "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(300, 72),
            fontSize: 30f);

        // The fields below are still unset while AddComponent runs, so popup code that needs them
        // must not run during that call.
        var popup = root.AddComponent<T>();
        popup._canvasGroup = group;
        popup._slideInTween = slider;
        popup._messageLabel = message;
        popup._continueButton = button;
        popup._rewardGroup = reward.GameObject;
        popup._rewardCurrencyIcon = icon;
        popup._rewardAmountLabel = amount;
        popup._plainResultArt = art.GameObject;
        return popup;
    }
}

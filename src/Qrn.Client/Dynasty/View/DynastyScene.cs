/*
 * Creates the whole dynasty screen in code and hands its parts to a DynastyManagerUI. The body
 * holds a wing at each side edge and the main plate between them; the plates themselves are added
 * later by the component. It is built in the generations state, with the right wing open, the left
 * one at width 0 and the main plate left of centre, which has to agree with the component's
 * starting flag. Build returns the component so that a caller can still give it services before it
 * wakes.
 */
using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Dynasty.View;

/// <summary>The "Dynasty" screen: the main plate with the dynasty's name and buttons, the generations to its right
/// and the lineage to its left.</summary>
public static class DynastyScene
{
    public const string Title = "Dynasty";
    public const string InviteCaption = "INVITE";
    public const string JoinCaption = "JOIN DYNASTY";
    public const string LineageCaption = "LINEAGE";
    public const string GenerationsCaption = "GENERATIONS";

    /// <summary>
    /// Plates pick a colour by index, and the count is reported to the manager through
    /// GenerationBannerCount. The first colour also fills the crest.
    /// </summary>
    public static readonly IReadOnlyList<Color> GenerationBanners =
        [new(176, 132, 40), new(58, 108, 200), new(70, 150, 120), new(120, 84, 170)];

    public static readonly IReadOnlyList<Color> LineageBanners = [new(96, 70, 140)];

    private static readonly Vector2 MainPlateSize = new(380, 520);
    private const float WingHeight = 440f;

    public static DynastyManagerUI Build(Scene scene)
    {
        var canvas = scene.CreateCanvas(Title).GameObject;
        var backdrop = UiKit.Fill(canvas, "Backdrop").Add<Image>();
        backdrop.Sprite = canvas.Engine.Sprites.Get(ShellArt.Category, ShellArt.HexField);
        backdrop.Color = new Color(150, 150, 150);
        var header = UiKit.Panel(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1280, 120), UiKit.PanelColor, 0f);
        UiKit.Text(header.GameObject, "Title", Title, UiKit.Center, Vector2.Zero, new Vector2(900, 90), 54f);
        var (back, _) = UiKit.Button(header.GameObject, ScreenHeader.BackCaption, ScreenHeader.BackCaption, new Vector2(0f, 0.5f),
            new Vector2(110, 0), new Vector2(170, 64), UiKit.SecondaryButton, 28f);
        // The back button carries its own scene switch, so DynastyManagerUI knows nothing of it.
        back.GameObject.AddComponent<SwitchSceneButton>().scene = SceneSwitcher.SCENE.MainMenu;

        // Stretched over the canvas with margins of 40, except for 140 at the top to leave room
        // for the 120-high header.
        var body = canvas.CreateRect("Body");
        body.AnchorMin = Vector2.Zero;
        body.AnchorMax = Vector2.One;
        body.OffsetMin = new Vector2(40, 40);
        body.OffsetMax = new Vector2(-40, -140);

        // The starting widths are the ones FlopToGeneration slides to, so the first flip begins
        // from a true end state.
        var rightWing = Wing(body.GameObject, "Right Wing", right: true, DynastyManagerUI.WingWidth, out var generations);
        var leftWing = Wing(body.GameObject, "Left Wing", right: false, 0f, out var lineage);

        // At offset -400 the 380-wide plate spans -590 to -210 from the body's centre; after a
        // flip it spans 210 to 590.
        var mainPlate = UiKit.Panel(body.GameObject, "Main Plate", UiKit.Center, new Vector2(-DynastyManagerUI.MainPlateOffset, 0), MainPlateSize, UiKit.PanelColor, 20f);
        UiKit.Edge(mainPlate, UiKit.Accent, 3f);
        var plate = mainPlate.GameObject;
        UiKit.Text(plate, "Crest Caption", "THE DYNASTY OF", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(340, 30), 20f, color: UiKit.MutedText);
        var name = UiKit.Text(plate, "Display Name", "", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(340, 90), 40f, color: UiKit.Accent);
        // A long name wraps and shrinks from 40 down to 20 to fit its box.
        name.AutoSize = true;
        name.FontSizeMin = 20f;
        name.FontSizeMax = 40f;
        name.WordWrap = true;
        // The name comes from a document: shown as it is, never read as markup.
        name.RichTextEnabled = false;
        var crest = UiKit.Panel(plate, "Crest", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(96, 96), GenerationBanners[0], 48f);
        UiKit.Edge(crest, UiKit.TextColor, 3f);
        var (invite, _) = UiKit.Button(plate, "Invite", InviteCaption, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(300, 60), UiKit.PlayerOne, 26f);
        var (join, _) = UiKit.Button(plate, "Join Dynasty", JoinCaption, new Vector2(0.5f, 0f), new Vector2(0, 116), new Vector2(300, 60), UiKit.ButtonColor, 26f);
        // Shares its position with the generations button below, so the two must not be active
        // together. ShowIsInDynasty ensures this by requiring opposite values of
        // isOnGenerationScroll.
        var (lineageButton, _) = UiKit.Button(plate, "Lineage", LineageCaption + "  <", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(300, 56), UiKit.SecondaryButton, 24f);
        var (generationsButton, _) = UiKit.Button(plate, "Generations", GenerationsCaption + "  >", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(300, 56), UiKit.SecondaryButton, 24f);

        // Awake and OnEnable use these fields, so they must all be assigned before the component
        // wakes.
        var ui = canvas.AddComponent<DynastyManagerUI>();
        ui.displayName = name;
        ui.generationParent = generations;
        ui.lineageParent = lineage;
        ui.mainPlate = mainPlate.RectTransform;
        ui.rightWing = rightWing;
        ui.leftWing = leftWing;
        ui.lineageButton = lineageButton.GameObject;
        ui.dynastyGenerationButton = generationsButton.GameObject;
        ui._joinDynastyButton = join;
        ui._inviteButton = invite;
        ui.generationalImages = GenerationBanners;
        ui.lineageImage = LineageBanners;
        // Both buttons call the same toggle; the direction comes from the component's flag, not
        // from the button pressed.
        lineageButton.Clicked.Add(ui.FlipFlop);
        generationsButton.Clicked.Add(ui.FlipFlop);
        // Both stay hidden until ShowIsInDynasty reports whether the player is a member.
        generationsButton.GameObject.SetActive(false);
        lineageButton.GameObject.SetActive(false);
        FadeNotification.Build(scene);
        return ui;
    }

    /// <summary>A clipped row of plates at one side of the body that scrolls sideways when the plates do not fit.</summary>
    private static RectTransform Wing(GameObject body, string name, bool right, float width, out GameObject plates)
    {
        // Used as both anchor and pivot, so the wing stays fixed to its edge and grows inwards
        // when a slide changes its width.
        var anchor = new Vector2(right ? 1f : 0f, 0.5f);
        var wing = body.CreateRect(name, anchor, Vector2.Zero, new Vector2(width, WingHeight));
        wing.Pivot = anchor;
        // Set again after the pivot, so the wing sits flush with the edge.
        wing.AnchoredPosition = Vector2.Zero;
        wing.Add<Image>().Color = new Color(0, 0, 0, 60);
        var row = wing.GameObject.CreateRect("Plates");
        // The row is tied to the wing's left edge and takes its full height; its own width starts
        // at 0.
        row.AnchorMin = Vector2.Zero;
        row.AnchorMax = new Vector2(0f, 1f);
        row.Pivot = new Vector2(0f, 0.5f);
        row.SizeDelta = Vector2.Zero;
        row.AnchoredPosition = Vector2.Zero;
        var stack = row.Add<HorizontalStack>();
        stack.Spacing = 16f;
        stack.PaddingLeft = 20f;
        stack.PaddingRight = 20f;
        var scroll = wing.GameObject.AddComponent<ScrollList>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.Content = row;
        // The row is handed out, not the wing, because adding and clearing plates looks for the
        // HorizontalStack on the parent it is given.
        plates = row.GameObject;
        return wing;
    }
}

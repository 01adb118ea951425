/*
 * Shows one dynasty at a time and turns button clicks into dialogs or a slide between the two
 * wings. When enabled it creates a DynastyManager and passes itself as the IDynastyView, so
 * documents and players come in through the manager while clicks go straight to the handlers here.
 * The manager lives only from enable to disable, and without one the screen counts as outside a
 * dynasty. Membership and isOnGenerationScroll together decide which buttons show, so both the
 * flip and ShowIsInDynasty have to respect both.
 */
using System.Numerics;
using Qrn.Client.Lobby.View;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Dynasty.View;

/// <summary>
/// The dynasty screen's layout and buttons: the main plate with the dynasty's name between two wings, the
/// generations on the right and the lineage on the left, flipped from one to the other; the join and invite buttons.
/// Follows the dynasty while enabled; without the run's services (a preview) it shows what it is given.
/// </summary>
public sealed class DynastyManagerUI : Component, IDynastyView
{
    public const string InviteTitle = "GROW YOUR DYNASTY";
    public const string InviteMessage = "Share your 8-digit code to add people to your dynasty and\r\nshare in their glory";
    public const float WingWidth = 780f;
    public const float MainPlateOffset = 400f;

    public float tweenDuration = 1f;
    /// <summary>
    /// Must match the layout as built: DynastyScene opens the right wing and leaves the left one at
    /// width 0, so this starts true.
    /// </summary>
    public bool isOnGenerationScroll = true;

    public Label displayName = null!;
    public GameObject generationParent = null!;
    public GameObject lineageParent = null!;
    public RectTransform mainPlate = null!;
    public RectTransform leftWing = null!;
    public RectTransform rightWing = null!;
    public GameObject lineageButton = null!;
    public GameObject dynastyGenerationButton = null!;
    public Button _joinDynastyButton = null!;
    public Button _inviteButton = null!;

    /// <summary>Banners by generation; generations past the end reuse the last.</summary>
    public IReadOnlyList<Color> generationalImages = [];
    public IReadOnlyList<Color> lineageImage = [];

    private DynastyManager? _manager;

    /// <summary>The run's services; set by the start-up wiring.</summary>
    public static DynastyServices? RunServices { get; set; }

    /// <summary>This screen's services: the run's unless a preview gives its own before the screen wakes.</summary>
    public DynastyServices? Services { get; set; }

    /// <summary>The manager of the enabled screen.</summary>
    public DynastyManager? Manager => _manager;

    public bool IsInDynasty => _manager?.IsInDynasty ?? false;

    public int GenerationBannerCount => generationalImages.Count;

    public int LineageBannerCount => lineageImage.Count;

    /// <summary>
    /// The handlers are added here and not in OnEnable, so disabling and enabling the screen does
    /// not add them twice. The two flip buttons are wired to FlipFlop by DynastyScene.Build
    /// instead.
    /// </summary>
    protected override void Awake()
    {
        _joinDynastyButton.Clicked.Add(OnClick_JoinDynasty);
        _inviteButton.Clicked.Add(OnClick_Invite);
    }

    protected override void OnEnable()
    {
        // Services given beforehand win. Otherwise the run's are stored in the property, so this
        // screen keeps them even if RunServices is set again later.
        Services ??= RunServices;
        if (Services is not { } services)
        {
            ShowIsInDynasty(false);
            return;
        }
        // The field is set before Start, so a callback that arrives during Start already sees the
        // new manager through IsInDynasty.
        _manager = new DynastyManager(services.Database, services.Player, Engine.Bus, this, Engine.Log);
        _manager.Start();
    }

    protected override void OnDisable()
    {
        _manager?.Dispose();
        // With the field cleared, IsInDynasty falls back to false, and the next enable builds a
        // fresh manager.
        _manager = null;
    }

    public void RefreshIsInDynasty() => ShowIsInDynasty(IsInDynasty);

    /// <summary>
    /// On the generations side a member sees only the lineage button of the flip pair. On the
    /// lineage side the generations button shows whether or not the player is a member, so there is
    /// a way back even if membership ends meanwhile.
    /// </summary>
    public void ShowIsInDynasty(bool isInDynasty)
    {
        _joinDynastyButton.GameObject.SetActive(!isInDynasty);
        lineageButton.SetActive(isInDynasty && isOnGenerationScroll);
        dynastyGenerationButton.SetActive(!isOnGenerationScroll);
    }

    public void OnClick_JoinDynasty()
    {
        // The button is hidden inside a dynasty, but the method is public and can be called
        // without it.
        if (IsInDynasty)
        {
            Engine.Log.Error("Already in a dynasty");
            return;
        }
        AudioManager.Instance?.PlayUIMenuClick();
        var popup = UIManager.Instance?.OpenDialog<JoinDynastyPopup>();
        if (popup is null)
            return;
        // Null services pass a null call, which the popup replaces with one that returns null.
        popup.UseJoin(Services?.JoinDynasty);
        popup.OnCloseCallback += RefreshIsInDynasty;
    }

    public void OnClick_Invite()
    {
        Services?.Analytics?.SendDynastyInviteEvent();
        AudioManager.Instance?.PlayUIMenuClick();
        // Null without services or public data, and handed to FormatInviteCode as it is.
        var code = Services?.Player.PublicData()?.Code;
        UIManager.Instance?.OpenDialog<ShareCodePopup>()?.Initialize(Tournament.FormatInviteCode(code), InviteTitle, InviteMessage);
    }

    /// <summary>The flip buttons: from the generations to the lineage and back.</summary>
    public void FlipFlop()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // The side being left is remembered because the flag turns over before the slide is
        // chosen.
        var wasOnGenerations = isOnGenerationScroll;
        isOnGenerationScroll = !isOnGenerationScroll;
        if (wasOnGenerations)
            FlipToLineage();
        else
            FlopToGeneration();
    }

    private void FlipToLineage()
    {
        Slide(MainPlateOffset, rightWingWidth: 0f, leftWingWidth: WingWidth);
        lineageButton.SetActive(false);
        dynastyGenerationButton.SetActive(true);
    }

    private void FlopToGeneration()
    {
        Slide(-MainPlateOffset, rightWingWidth: WingWidth, leftWingWidth: 0f);
        // Membership can have changed while the lineage was open, so it is asked again instead of
        // simply showing the button.
        lineageButton.SetActive(IsInDynasty);
        dynastyGenerationButton.SetActive(false);
    }

    private void Slide(float mainPlateX, float rightWingWidth, float leftWingWidth)
    {
        // A click in the middle of a slide would otherwise leave the old tweens pulling the same
        // plate and wings towards the other side.
        mainPlate.KillTweens();
        rightWing.KillTweens();
        leftWing.KillTweens();
        mainPlate.AnchoredXTo(MathF.Round(mainPlateX), tweenDuration);
        // Only the width moves; the current height is passed back unchanged.
        rightWing.SizeTo(new Vector2(rightWingWidth, rightWing.SizeDelta.Y), tweenDuration);
        leftWing.SizeTo(new Vector2(leftWingWidth, leftWing.SizeDelta.Y), tweenDuration);
    }

    public void ShowDisplayName(string name) => displayName.Text = name;

    public void ShowGenerations(IReadOnlyList<PlateContent> plates)
    {
        Clear(generationParent);
        foreach (var plate in plates)
            AddPlate(generationParent, plate, generationalImages, 64f, plate.Subtitle == "1" ? "member" : "members");
    }

    public void ClearLineage() => Clear(lineageParent);

    public void AddLineagePlate(PlateContent plate) => AddPlate(lineageParent, plate, lineageImage, 26f, null);

    public void SetLineageName(int index, string name)
    {
        // Cleared plates can stay among the children until the end of the frame, but inactive.
        // Skipping them keeps the index right: with two old plates and two new ones, index 0 is
        // the first new plate.
        var plates = lineageParent.Children.Where(c => c.ActiveSelf).ToList();
        // A name that arrives after the row was cleared or shortened finds no plate and is
        // dropped.
        if (index < plates.Count && plates[index].GetComponent<NamePlateUI>() is { } plate)
            plate.countLabel.Text = name;
    }

    private static void AddPlate(GameObject parent, PlateContent content, IReadOnlyList<Color> banners, float subtitleSize, string? caption)
    {
        var plate = NamePlateUI.Create(parent, "Plate " + content.Title.Replace('\n', ' '), subtitleSize, caption);
        // A negative banner means the plain panel colour. Any other value must be below the banner
        // count, or the lookup throws.
        plate.SetPlate(content.Title, content.Subtitle, content.Banner >= 0 ? banners[content.Banner] : UiKit.PanelColor);
        parent.GetComponent<HorizontalStack>()?.Arrange();
    }

    private static void Clear(GameObject parent)
    {
        // The loop runs over a copy, since destroying a child may change the parent's own list.
        foreach (var child in parent.Children.ToArray())
        {
            // Out of the row at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            child.Destroy();
        }
        parent.GetComponent<HorizontalStack>()?.Arrange();
    }
}

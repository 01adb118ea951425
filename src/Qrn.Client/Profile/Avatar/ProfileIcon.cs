using System.Numerics;
using Qrn.Client.Services.Events;
using Qrn.Client.UI.Symbols;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Avatar;

/// <summary>
/// An avatar image read from the service: the signed-in player's own (refreshed after each saved choice and each
/// change of the public record), or another player's when <see cref="UserId"/> is set. A reply that names no
/// avatar leaves the image as it was.
/// </summary>
public sealed class ProfileIcon : Component
{
    public const float FadeInSeconds = 0.75f;

    private readonly Action _refresh;
    private IDisposable? _publicData;
    private string? _userId;
    private int _request;

    public ProfileIcon() => _refresh = UpdateCurrentUserProfileIcon;

    public QRNUniverseSymbolsLibrary? qrnUniverseSymbolsLibrary { get; set; }
    public Image? profileImage { get; set; }

    /// <summary>The services to ask; the run's profile services when not set.</summary>
    public IProfileServices? Services { get; set; }

    /// <summary>The index shown; null until a reply named one.</summary>
    public int? ShownIndex { get; private set; }

    /// <summary>Another player whose avatar this image shows; null follows the signed-in player.</summary>
    public string? UserId
    {
        get => _userId;
        set
        {
            _userId = value;
            if (IsActiveAndEnabled)
                UpdateCurrentUserProfileIcon();
        }
    }

    /// <summary>False for the image of another player: it shows nothing until <see cref="UserId"/> names one.</summary>
    public bool FollowsSignedInPlayer { get; set; } = true;

    public static ProfileIcon Build(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, bool followsSignedInPlayer = true)
    {
        var rect = parent.CreateRect(name, anchor, position, new Vector2(size, size));
        var image = rect.Add<Image>();
        image.RaycastTarget = false;
        var library = QRNUniverseSymbolsLibrary.FromSprites(parent.Engine.Sprites, parent.Engine.Log);
        image.Sprite = library.GetAvatarIconFromLibrary(0);
        var icon = rect.GameObject.AddComponent(new ProfileIcon { FollowsSignedInPlayer = followsSignedInPlayer });
        icon.profileImage = image;
        icon.qrnUniverseSymbolsLibrary = library;
        return icon;
    }

    protected override void Start()
    {
        if (profileImage.IsAlive())
        {
            profileImage!.Color = Color.Black;
            profileImage.ColorTo(Color.White, FadeInSeconds).SetEase(Ease.InOutQuad).SetTarget(this);
        }
        // Built in one step with its image and library, which were not yet set when it was first enabled.
        UpdateCurrentUserProfileIcon();
    }

    protected override void OnEnable()
    {
        AvatarSelection.OnSelectAvatarPressed -= _refresh;
        AvatarSelection.OnSelectAvatarPressed += _refresh;
        _publicData?.Dispose();
        _publicData = Engine.Bus.Subscribe<UserPublicDataChangedEvent>(this, _ => UpdateCurrentUserProfileIcon());
        UpdateCurrentUserProfileIcon();
    }

    protected override void OnDisable()
    {
        AvatarSelection.OnSelectAvatarPressed -= _refresh;
        _publicData?.Dispose();
        _publicData = null;
    }

    public void UpdateCurrentUserProfileIcon() =>
        _ = UpdateProfileIconFromId(_userId ?? (FollowsSignedInPlayer ? (Services ?? ProfileScreens.Services)?.UserId : null));

    /// <summary>Only the latest request shows its answer, so an old reply never covers a newer choice.</summary>
    public async Task UpdateProfileIconFromId(string? userId)
    {
        var services = Services ?? ProfileScreens.Services;
        if (services is null || string.IsNullOrEmpty(userId) || qrnUniverseSymbolsLibrary is not { } library)
            return;
        var request = ++_request;
        string? reply;
        try
        {
            reply = await services.GetAvatarIdFromUser(userId);
        }
        catch (Exception e)
        {
            Engine.Log.Error("Reading the avatar of " + userId + " failed: " + e.Message);
            return;
        }

        if (IsDestroyed || request != _request)
            return;
        if (AvatarIdReply.TryParse(reply, userId, library.UserProfileAvatars.Count, out var index) is { } error)
        {
            Engine.Log.Error(error);
            return;
        }

        ShownIndex = index;
        if (profileImage.IsAlive())
            profileImage!.Sprite = library.GetAvatarIconFromLibrary(index);
    }
}

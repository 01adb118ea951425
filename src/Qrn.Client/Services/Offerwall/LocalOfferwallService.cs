using Qrn.Client.Services.Offerwall.View;
using Qrn.Client.UI.Dialogs;

namespace Qrn.Client.Services.Offerwall;

/// <summary>
/// The offerwall of the local game service: its offers are a page of the service shown in the in-window web
/// view, which carries the player's ID token as its sign-in cookie. The page is opened for the bound user id and
/// the privacy flags set last; the service credits completed offers to the signed-in player only.
/// </summary>
public sealed class LocalOfferwallService(Engine.Engine engine, string serviceUrl, Func<Task<string>> idToken) : IOfferwallService
{
    public const string PagePath = "/Offerwall";
    public const int KeyLength = 60;

    private bool _connected;
    private string? _userId;
    private bool _consent;
    private string _usPrivacy = OfferwallHandler.UsPrivacyOptedOut;

    public event Action? ConnectSuccess;
    public event Action<int, string>? ConnectFailure;
    public event Action<OfferwallPlacement>? PlacementRequestSuccess;
    public event Action<OfferwallPlacement, string>? PlacementRequestFailure;
    public event Action<OfferwallPlacement>? PlacementContentReady;
    public event Action<OfferwallPlacement>? PlacementContentShow;
    public event Action<OfferwallPlacement>? PlacementContentDismiss;

    public string? UserId => _userId;

    public void Connect(string key)
    {
        _connected = key is { Length: KeyLength } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        if (_connected)
            Later(() => ConnectSuccess?.Invoke());
        else
            Later(() => ConnectFailure?.Invoke(1, "The offerwall key is not valid."));
    }

    public void SetUserId(string userId) => _userId = userId;

    public void SetUserConsent(bool consent) => _consent = consent;

    public void SetUsPrivacyString(string usPrivacy) => _usPrivacy = usPrivacy;

    public void RequestContent(OfferwallPlacement placement)
    {
        if (!_connected)
        {
            Later(() => PlacementRequestFailure?.Invoke(placement, "The offerwall is not connected."));
            return;
        }
        if (string.IsNullOrEmpty(_userId))
        {
            Later(() => PlacementRequestFailure?.Invoke(placement, "No player is signed in yet."));
            return;
        }
        placement.IsContentReady = true;
        placement.IsContentAvailable = true;
        Later(() =>
        {
            PlacementRequestSuccess?.Invoke(placement);
            PlacementContentReady?.Invoke(placement);
        });
    }

    public void ShowContent(OfferwallPlacement placement) => _ = ShowAsync(placement);

    /// <summary>The page's address for a placement, with the bound user and the privacy flags.</summary>
    public Uri PageAddress(OfferwallPlacement placement) => new(new Uri(serviceUrl), PagePath +
        "?placement=" + Uri.EscapeDataString(placement.Name) +
        "&user=" + Uri.EscapeDataString(_userId ?? "") +
        "&consent=" + (_consent ? "true" : "false") +
        "&usPrivacy=" + Uri.EscapeDataString(_usPrivacy));

    private async Task ShowAsync(OfferwallPlacement placement)
    {
        string token;
        try
        {
            token = await idToken();
        }
        catch (Exception e)
        {
            engine.Log.Error(OfferwallHandler.Tag + "No sign-in for the offerwall page: " + e.Message);
            PlacementRequestFailure?.Invoke(placement, "No sign-in for the offerwall page.");
            return;
        }
        if (UIManager.Instance?.OpenDialog<OfferwallPanel>() is not { } panel)
        {
            PlacementRequestFailure?.Invoke(placement, "The offerwall panel could not be opened.");
            return;
        }
        panel.Initialize(PageAddress(placement), token, () => PlacementContentDismiss?.Invoke(placement));
        PlacementContentShow?.Invoke(placement);
    }

    // Service events arrive in a later frame, as a real service's would.
    private void Later(Action raise) => engine.MainThread.Post(_ => raise(), null);
}

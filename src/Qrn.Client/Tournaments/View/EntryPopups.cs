/*
 * Builds two popups for paying a tournament entry in salt crystals: one confirms the entry, the
 * other says that crystals are short and leads to the offers. Build lays out the frame and hands
 * its controls to the component, OnOpen binds the main button, and Initialize supplies what
 * differs per use: the tournament with its callback, or the crystals required. Neither popup
 * checks a balance itself, and the confirmation joins nothing on its own; it runs the callback it
 * was given.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tournaments.Browser;
using Qrn.Client.Tournaments.Entry;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>Asks to confirm an open-pool entry, showing the tournament as the list does; confirming starts the join.</summary>
public sealed class EnterTournamentSaltCrystalConfirmationPopup : FramedPopup
{
    private Label _titleLabel = null!;
    private TournamentEntryUI _tournamentEntryUI = null!;
    private Button _confirmButton = null!;
    /// <summary>
    /// Null until Initialize and again after the first confirm; a click with no callback pending
    /// only plays the sound.
    /// </summary>
    private Action? _onConfirm;
    /// <summary>
    /// One delegate for the popup's whole life: BindOnce removes and adds this same handler at each
    /// open, so a re-opened popup still reacts once per click.
    /// </summary>
    private readonly Action _confirm;

    public EnterTournamentSaltCrystalConfirmationPopup() => _confirm = OnClick_Confirm;

    public string Title => _titleLabel.Text;

    public TournamentEntryUI Entry => _tournamentEntryUI;

    internal static EnterTournamentSaltCrystalConfirmationPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(700, 400));
        frame.Message.GameObject.SetActive(false);
        var body = frame.Body.GameObject;
        var holder = body.CreateRect("Tournament", UiKit.Center, new Vector2(0, 40), TournamentEntryUI.Size);
        // The popup only displays the entry, so it is built with pressable off; the holder fixes
        // its place and the entry is centred in it at the same size.
        var entry = TournamentEntryUI.Build(holder.GameObject, pressable: false);
        entry.GetComponent<RectTransform>()!.Place(UiKit.Center, Vector2.Zero, TournamentEntryUI.Size);
        var (confirm, _) = UiKit.Button(body, "Confirm", "ENTER", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 64), UiKit.PlayerOne, 28f);
        PopupControls.Close(body);
        var popup = root.AddComponent<EnterTournamentSaltCrystalConfirmationPopup>();
        popup.UseFrame(frame);
        popup._titleLabel = frame.Title;
        popup._tournamentEntryUI = entry;
        popup._confirmButton = confirm;
        return popup;
    }

    public override void OnOpen()
    {
        PopupControls.BindOnce(_confirmButton, _confirm);
        base.OnOpen();
    }

    public void Initialize(Tournament tournament, Action onConfirm)
    {
        _titleLabel.Text = TournamentAffordability.ConfirmationTitle(tournament);
        _tournamentEntryUI.SetEntry(TournamentListing.Of(tournament));
        _tournamentEntryUI.SetIsSelected(true);
        _onConfirm = onConfirm;
    }

    public void OnClick_Confirm()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        var confirm = _onConfirm;
        // Cleared before the call, so a second click, even one made while the callback runs, finds
        // null and cannot start the join twice.
        _onConfirm = null;
        confirm?.Invoke();
    }
}

/// <summary>Tells the player the entry needs more crystals than they hold, and leads to the offers that earn some.</summary>
public sealed class NotEnoughCrystalsPopup : FramedPopup
{
    public const string Message = "Complete offers to earn more Salt Crystals.";
    public const string NoOffersMessage = "No offers are available right now.";

    /// <summary>
    /// Set by Build; while it is null, Title reads as empty and Initialize changes nothing.
    /// </summary>
    private Label? _titleLabel;
    private Button _offerwallButton = null!;
    private readonly Action _offerwall;

    public NotEnoughCrystalsPopup() => _offerwall = OnClick_Offerwall;

    public string Title => _titleLabel?.Text ?? "";

    internal static NotEnoughCrystalsPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(620, 340));
        frame.Message.Text = Message;
        var body = frame.Body.GameObject;
        var (offers, _) = UiKit.Button(body, "Offerwall", "EARN CRYSTALS", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(300, 64), UiKit.PlayerOne, 26f);
        PopupControls.Close(body);
        var popup = root.AddComponent<NotEnoughCrystalsPopup>();
        popup.UseFrame(frame);
        popup._titleLabel = frame.Title;
        popup._offerwallButton = offers;
        return popup;
    }

    public override void OnOpen()
    {
        PopupControls.BindOnce(_offerwallButton, _offerwall);
        base.OnOpen();
    }

    public override async Task PlayOpenAnimation()
    {
        // Awaiting the base first holds the error sound back until the opening animation has
        // finished.
        await base.PlayOpenAnimation();
        AudioManager.Instance?.PlayUIError();
    }

    public void Initialize(int crystalRequirement)
    {
        if (_titleLabel is not null)
            _titleLabel.Text = TournamentAffordability.NotEnoughCrystalsTitle(crystalRequirement);
    }

    public void OnClick_Offerwall()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Without an offerwall instance the player gets a short notice instead; the popup closes
        // in both cases.
        if (Services.Offerwall.OfferwallHandler.Instance is { } offerwall)
            offerwall.RequestContentForPlacement(Services.Offerwall.OfferwallHandler.TestPlacement);
        else
            FadeNotification.Instance(Engine)?.Display(NoOffersMessage);
        CloseAndDestroy();
    }
}

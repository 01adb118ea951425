using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>
/// The end-of-match popup: a message and, in a tournament, the prize of the player's placement. It stays until
/// the continue button leads back to the battle lobby.
/// </summary>
public abstract class TournamentResultPopup : DialogBase
{
    public const float FadeSeconds = 0.25f;

    private bool _continueBound;

    public CanvasGroup? _canvasGroup { get; set; }
    public SlideInTween? _slideInTween { get; set; }
    public Label? _messageLabel { get; set; }
    public Button? _continueButton { get; set; }
    public GameObject? _rewardGroup { get; set; }
    public Tournaments.View.CurrencyThemeUI? _rewardCurrencyIcon { get; set; }
    public Label? _rewardAmountLabel { get; set; }
    public Color _rewardLabelColorCash { get; set; } = new(110, 210, 120);
    public Color _rewardLabelColorSalt { get; set; } = new(170, 215, 255);

    /// <summary>Artwork that fills the card when there is neither a message nor a prize (optional).</summary>
    public GameObject? _plainResultArt { get; set; }

    protected Tournament? _tournament { get; private set; }
    protected TournamentEntryTicket? _tournamentEntryTicket { get; private set; }
    protected int _placement { get; private set; }
    protected CurrencyType _rewardType { get; private set; }
    protected long _rewardAmount { get; private set; }

    /// <summary>The message shown, or null while the label is hidden.</summary>
    public string? Message => _messageLabel.IsAlive() && _messageLabel!.GameObject.ActiveSelf ? _messageLabel.Text : null;

    /// <summary>The prize shown, or null while the reward group is hidden.</summary>
    public TournamentPrize? ShownPrize =>
        _rewardGroup.IsAlive() && _rewardGroup!.ActiveSelf ? new TournamentPrize(_rewardType, _rewardAmount) : null;

    public string RewardText => _rewardAmountLabel?.Text ?? "";

    internal Button? ContinueButton => _continueButton;

    /// <param name="tournament">Absent for a skirmish.</param>
    /// <param name="entryTicket">The player's entry in the tournament; absent for a skirmish.</param>
    public virtual void Initialize(Tournament? tournament, TournamentEntryTicket? entryTicket)
    {
        _tournament = tournament;
        _tournamentEntryTicket = entryTicket;
        if (tournament is not null)
            _placement = GetPlacement();
        InitializeRewardUI();
    }

    /// <summary>0 for the winner of the tournament; an index into its prize lists.</summary>
    public abstract int GetPlacement();

    public override void OnOpen()
    {
        if (!_continueBound && _continueButton is not null)
        {
            _continueBound = true;
            _continueButton.Clicked.Add(OnClick_Continue);
        }
        base.OnOpen();
    }

    public void OnClick_Continue()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        SceneSwitcher.SwitchToBattleLobby();
        CloseAndDestroy();
    }

    public override async Task PlayOpenAnimation()
    {
        await Task.WhenAll(Fade(0f, 1f), Slide(true));
        await base.PlayOpenAnimation();
    }

    public override async Task PlayCloseAnimation()
    {
        await Task.WhenAll(Fade(null, 0f), Slide(false));
        await base.PlayCloseAnimation();
    }

    protected void ShowMessage(string? message)
    {
        if (_messageLabel is null)
            return;
        _messageLabel.GameObject.SetActive(message is not null);
        _messageLabel.Text = message ?? "";
        _plainResultArt?.SetActive(message is null && ShownPrize is null);
    }

    private void InitializeRewardUI()
    {
        var prize = _tournament is null ? null : MatchEndRules.ChoosePrize(_tournament, _placement);
        if (prize is not { Amount: > 0 } shown)
        {
            _rewardAmount = 0;
            _rewardGroup?.SetActive(false);
            return;
        }
        _rewardType = shown.Type;
        _rewardAmount = shown.Amount;
        _rewardGroup?.SetActive(true);
        if (_rewardAmountLabel is not null)
        {
            _rewardAmountLabel.Color = shown.Type == CurrencyType.Cash ? _rewardLabelColorCash : _rewardLabelColorSalt;
            _rewardAmountLabel.Text = MatchEndRules.PrizeText(shown);
        }
        _rewardCurrencyIcon?.SetTheme(shown.Type);
    }

    private Task Fade(float? from, float to)
    {
        if (!_canvasGroup.IsAlive())
            return Task.CompletedTask;
        var group = _canvasGroup!;
        group.KillTweens();
        if (from is { } start)
            group.Alpha = start;
        return group.FadeTo(to, FadeSeconds).SetEase(Ease.Linear).WaitForCompletion();
    }

    private Task Slide(bool inwards)
    {
        if (!_slideInTween.IsAlive())
            return Task.CompletedTask;
        return (inwards ? _slideInTween!.SlideIn() : _slideInTween!.SlideOut()).WaitForCompletion();
    }
}

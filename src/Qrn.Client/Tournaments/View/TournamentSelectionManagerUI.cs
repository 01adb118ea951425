using Qrn.Client.Shell.Audio;
using Qrn.Client.Tournaments.Browser;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.View;

/// <summary>
/// The browser screen of the "Tournaments" scene: visible from the start, it keeps the list live while enabled.
/// Without the run's services (a preview) it shows what it is given.
/// </summary>
public sealed class TournamentSelectionManagerUI : Component, ITournamentBrowserView
{
    public const float ActiveTabAlpha = 1f;
    public const float InactiveTabAlpha = 0.5f;
    public const string NoTournaments = "No open tournaments right now.";

    public GameObject scrollViewPort = null!;
    public ScrollList scroll = null!;
    public TournamentDetailPage detailPage = null!;
    public CurrencyThemeSwitcher themeSwitcher = null!;
    public CanvasGroup cashButton = null!;
    public CanvasGroup saltButton = null!;
    public Label emptyNote = null!;

    private readonly List<TournamentEntryUI> _entries = [];

    public TournamentSelectionManager? Manager { get; private set; }
    public IReadOnlyList<TournamentEntryUI> EntryViews => _entries;

    /// <summary>Services for a preview or a test, taken before the live ones when set.</summary>
    public TournamentServices? Services { get; set; }

    public ITournamentScreens? Screens { get; set; }

    protected override void OnEnable()
    {
        if ((Services ?? TournamentServices.Current) is not { } services)
            return;
        Manager = new TournamentSelectionManager(services, this, Screens ?? new ShellTournamentScreens(Engine));
        Manager.Start();
    }

    protected override void OnDisable()
    {
        Manager?.Dispose();
        Manager = null;
    }

    /// <summary>How far beyond the viewport entries are still drawn, so that a fast scroll shows no gap.</summary>
    public const float DrawMargin = 120f;

    /// <summary>Only the entries in and near the viewport are drawn; the others keep their places in the list.</summary>
    protected override void Update()
    {
        if (scroll.Content is not { } content)
            return;
        float top = content.AnchoredPosition.Y - DrawMargin;
        float bottom = content.AnchoredPosition.Y + scroll.RectTransform.Size.Y + DrawMargin;
        foreach (var entry in _entries)
        {
            var slot = entry.Slot;
            float from = -slot.AnchoredPosition.Y;
            entry.SetContentShown(from + slot.SizeDelta.Y >= top && from <= bottom);
        }
    }

    /// <summary>Starts the screen on the given services at once (previews, tests).</summary>
    public TournamentSelectionManager Use(TournamentServices services, ITournamentScreens screens)
    {
        Manager?.Dispose();
        Services = services;
        Screens = screens;
        Manager = new TournamentSelectionManager(services, this, screens);
        Manager.Start();
        return Manager;
    }

    public void OnClick_JoinTournament()
    {
        if (Manager?.SelectedId is not null)
            AudioManager.Instance?.PlayUIMenuClick();
        Manager?.OnClick_JoinTournament();
    }

    public void OnHostClicked()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Manager?.OnHostClicked();
    }

    public void SelectSaltCrystals()
    {
        AudioManager.Instance?.PlayUIClick();
        Manager?.SelectSaltCrystals();
    }

    public void SelectCashType()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Manager?.SelectCashType();
    }

    public void ShowTheme(CurrencyType theme)
    {
        themeSwitcher.SetTheme(theme);
        cashButton.Alpha = theme == CurrencyType.Cash ? ActiveTabAlpha : InactiveTabAlpha;
        saltButton.Alpha = theme is CurrencyType.Salt or CurrencyType.SaltCrystals ? ActiveTabAlpha : InactiveTabAlpha;
    }

    public void ShowEntries(IReadOnlyList<TournamentListing> listings)
    {
        foreach (var child in scrollViewPort.Children.ToArray())
        {
            // Out of the list at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            child.Destroy();
        }

        _entries.Clear();
        foreach (var listing in listings)
        {
            var entry = TournamentEntryUI.Build(scrollViewPort, pressable: true);
            entry.SetEntry(listing);
            entry.onEntrySelected += OnEntrySelected;
            _entries.Add(entry);
        }

        scrollViewPort.GetComponent<VerticalStack>()?.Arrange();
        scroll.ScrollBy(System.Numerics.Vector2.Zero);
        emptyNote.GameObject.SetActive(listings.Count == 0);
    }

    public void ShowSelection(string? selectedId)
    {
        foreach (var entry in _entries)
            entry.SetIsSelected(entry.Id == selectedId);
    }

    public void ShowDetails(TournamentDetails details) => detailPage.SetTournmantEntry(details);

    public void HideDetails() => detailPage.SetActive(false);

    private void OnEntrySelected(string id)
    {
        AudioManager.Instance?.PlayUIClick();
        Manager?.OnEntrySelected(id);
    }
}

/// <summary>The detail panel: the prize of each placement, the turn time and the terms.</summary>
public sealed class TournamentDetailPage : Component
{
    public Label[] tierPrizeLabels = [];
    public CurrencyThemeUI[] tierCurrencies = [];
    public Label timeInfoLabel = null!;
    public Label legalInfoLabel = null!;

    public CurrencyType currencyType { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void SetActive(bool shown) => GameObject.SetActive(shown);

    public void SetTournmantEntry(TournamentDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        currencyType = details.PrizeCurrency;
        SetTierPrizes(details.TierPrizes);
        foreach (var currency in tierCurrencies)
            currency.SetTheme(details.PrizeCurrency);
        timeInfoLabel.Text = details.TimeInfo;
        legalInfoLabel.Text = details.LegalInfo;
        SetActive(true);
    }

    /// <summary>Each placement's group shows only when it has a prize.</summary>
    public void SetTierPrizes(IReadOnlyList<string?> prizes)
    {
        for (int i = 0; i < tierPrizeLabels.Length; i++)
        {
            string? text = i < prizes.Count ? prizes[i] : null;
            tierPrizeLabels[i].GameObject.Parent?.SetActive(text is not null);
            tierPrizeLabels[i].Text = text ?? "";
        }
    }
}

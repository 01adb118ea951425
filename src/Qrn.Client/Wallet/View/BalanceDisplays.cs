using System.Numerics;
using Qrn.Client.Services.Events;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet.View;

/// <summary>
/// The header of balances: cash, salt crystals and salt, refreshed by every snapshot of the private record.
/// The cash display is a button that opens the wallet.
/// </summary>
public sealed class TreasuryManager : Component
{
    public const int AppPollMilliseconds = 500;
    public const float WarningSeconds = 4f;
    public const string WalletCaption = "WALLET";
    public const string NotYetKnown = "\u2013";

    public Label? cashDisplay;
    public Label? saltCrystalDisplay;
    public Label? saltDisplay;
    public GameObject? needMoreSaltWarning;
    public List<Button> _currencyButtons = [];

    private IWalletAccount? _account;
    private bool _firstEnabled;

    /// <summary>The header on a balance strip; <paramref name="anchor"/> and <paramref name="position"/> place it.</summary>
    public static TreasuryManager Build(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var strip = UiKit.Panel(parent, "Treasury", anchor, position, new Vector2(520, 64), UiKit.PanelColor, 14f);
        UiKit.Edge(strip, UiKit.PanelEdge);
        // Until the first snapshot of the balances the displays keep these texts.
        var (cashButton, cash) = UiKit.Button(strip.GameObject, "Cash", WalletCaption, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(200, 50), UiKit.PlayerOne, 26f);
        var crystals = UiKit.Text(strip.GameObject, "Salt Crystals", NotYetKnown, new Vector2(0f, 0.5f), new Vector2(300, 0), new Vector2(150, 50), 24f);
        var salt = UiKit.Text(strip.GameObject, "Salt", NotYetKnown, new Vector2(0f, 0.5f), new Vector2(440, 0), new Vector2(140, 50), 24f, color: UiKit.MutedText);
        UiKit.Text(strip.GameObject, "Crystals Caption", "crystals", new Vector2(0f, 0.5f), new Vector2(300, -22), new Vector2(150, 20), 14f, color: UiKit.MutedText);
        UiKit.Text(strip.GameObject, "Salt Caption", "salt", new Vector2(0f, 0.5f), new Vector2(440, -22), new Vector2(140, 20), 14f, color: UiKit.MutedText);
        var warning = UiKit.Text(strip.GameObject, "Need More Salt", "Not enough salt!", new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(400, 40), 26f,
            color: UiKit.PlayerTwo);
        // Filled before it is added: on a live object the component is enabled at once.
        return strip.GameObject.AddComponent(new TreasuryManager
        {
            cashDisplay = cash,
            saltCrystalDisplay = crystals,
            saltDisplay = salt,
            needMoreSaltWarning = warning.GameObject,
            _currencyButtons = [cashButton],
        });
    }

    protected override void OnEnable()
    {
        _account = WalletScreens.Services?.Account;
        if (_account is not null)
            _account.LoggedInOrOut += PopulateTreasuryData;
        if (_firstEnabled)
            return;
        _firstEnabled = true;
        _ = WaitForMainAppLoad();
        Engine.Bus.Subscribe<UserPrivateDataChangedEvent>(this, OnNewTreasuryData);
        // A logout must not leave the previous account's money on show.
        Engine.Bus.Subscribe<PlayerLogoutEvent>(this, _ => PopulateTreasuryData());
        needMoreSaltWarning?.SetActive(false);
        foreach (var button in _currencyButtons)
            button.Clicked.Add(OnClick_CurrencyButton);
    }

    protected override void OnDisable()
    {
        if (_account is not null)
            _account.LoggedInOrOut -= PopulateTreasuryData;
        _account = null;
    }

    public void OnNewTreasuryData(UserPrivateDataChangedEvent e)
    {
        if (e.UserPrivateData is { } record)
            SetTreasuryData(record);
    }

    public void SetTreasuryData(UserPrivateData record)
    {
        SetCashDisplay(record.Dollars);
        SetSaltCrystalDisplay(record.SaltCrystals);
        SetSaltDisplay(record.Salt);
    }

    public void SetCashDisplay(double dollars)
    {
        if (cashDisplay is not null)
            cashDisplay.Text = MoneyText.Cash(dollars);
    }

    public void SetSaltCrystalDisplay(long crystals)
    {
        if (saltCrystalDisplay is not null)
            saltCrystalDisplay.Text = MoneyText.Whole(crystals);
    }

    public void SetSaltDisplay(long salt)
    {
        if (saltDisplay is not null)
            saltDisplay.Text = MoneyText.Whole(salt);
    }

    /// <summary>After a change of account: zeros until the new user's first snapshot.</summary>
    public void PopulateTreasuryData()
    {
        Engine.Log.Info("Populating treasury data");
        SetCashDisplay(0);
        SetSaltCrystalDisplay(0);
        SetSaltDisplay(0);
    }

    /// <summary>Fills the header once the wallet's services exist, if the private record has arrived by then.</summary>
    public async Task WaitForMainAppLoad()
    {
        try
        {
            while (WalletScreens.Services is null)
                await Engine.Waits.WallClockDelayMilliseconds(AppPollMilliseconds, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (WalletScreens.Services.Account.PrivateData is { } record)
            SetTreasuryData(record);
    }

    /// <summary>For a control or animation of the scene that wants the player to notice the salt is short.</summary>
    public void ShowNeedMoreSaltWarning()
    {
        Engine.Log.Info("Need more salt");
        AudioManager.Instance?.PlayUIError();
        if (!needMoreSaltWarning.IsAlive())
            return;
        var warning = needMoreSaltWarning!;
        warning.KillTweens();
        warning.SetActive(true);
        warning.LocalScale = new Vector2(0.1f);
        var sequence = Engine.Tweens.Sequence();
        sequence.Append(warning.ScaleTo(1.6f, 0.3f).SetEase(Ease.OutBack));
        sequence.AppendInterval(WarningSeconds);
        sequence.Append(warning.ScaleTo(0.01f, 0.3f));
        sequence.OnComplete(() => warning.SetActive(false));
    }

    public void OnClick_CurrencyButton() => WalletPopups.OpenWallet();
}

/// <summary>A label of the cash balance after a prefix, refreshed by every snapshot of the private record.</summary>
public sealed class Widget_DollarBalance : BalanceLabel
{
    protected override string Format(UserPrivateData record) => MoneyText.DollarBalance(_balancePrefix, record.Dollars);
}

/// <summary>A label of the salt-crystal count in plain digits after a prefix.</summary>
public sealed class Widget_SaltCyrstal : BalanceLabel
{
    protected override string Format(UserPrivateData record) => MoneyText.SaltCrystalBalance(_balancePrefix, record.SaltCrystals);
}

/// <summary>The shared part of the balance labels: the current private record (not the event's) into one label.</summary>
public abstract class BalanceLabel : Component
{
    public string _balancePrefix = "";
    public Label? _balanceLabel;
    private bool _subscribed;

    protected abstract string Format(UserPrivateData record);

    protected override void OnEnable()
    {
        _balanceLabel ??= GetComponent<Label>();
        if (!_subscribed)
        {
            _subscribed = true;
            Engine.Bus.Subscribe<UserPrivateDataChangedEvent>(this, OnPrivateDataChanged);
        }
        RefreshLabel();
    }

    public void OnPrivateDataChanged(UserPrivateDataChangedEvent e) => RefreshLabel();

    public void RefreshLabel()
    {
        if (_balanceLabel is not null && WalletScreens.Services?.Account.PrivateData is { } record)
            _balanceLabel.Text = Format(record);
    }
}

/// <summary>The compact balance of a screen header: the cash as a button that opens the wallet, the crystals under it.</summary>
public static class BalanceBadge
{
    public const string CrystalsPrefix = "Crystals: ";

    public static (Widget_DollarBalance Cash, Widget_SaltCyrstal Crystals) Build(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = parent.CreateRect("Balance", anchor, position, new Vector2(210, 96)).GameObject;
        var (button, caption) = UiKit.Button(badge, "Cash", TreasuryManager.WalletCaption, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(210, 52), UiKit.PlayerOne, 26f);
        button.Clicked.Add(WalletPopups.OpenWallet);
        var cash = caption.GameObject.AddComponent(new Widget_DollarBalance { _balanceLabel = caption });
        var crystalsLabel = UiKit.Text(badge, "Crystals", "", new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(210, 32), 20f, color: UiKit.MutedText);
        var crystals = crystalsLabel.GameObject.AddComponent(new Widget_SaltCyrstal { _balancePrefix = CrystalsPrefix, _balanceLabel = crystalsLabel });
        return (cash, crystals);
    }
}

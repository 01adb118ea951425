using Qrn.Backend.Database;
using Qrn.Client.Account;
using Qrn.Client.Services.Api;
using Qrn.Client.Shell;
using Qrn.Engine.WebView;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet;

/// <summary>The game service's card payments and its checkout page.</summary>
public interface IPaymentService
{
    /// <summary>The checkout page: the service's base address followed by "/Checkout".</summary>
    string CheckoutUrl { get; }

    /// <summary>Puts a cookie of the service into the web view's store; its value is never logged.</summary>
    void SetCookie(string name, string value);

    /// <summary>Adds money; the evidence id of the ledger entry, or null or empty when it failed.</summary>
    Task<string?> Sale(string paymentMethodId, decimal amount);

    /// <summary>Withdraws money; the evidence id, or null or empty when it failed.</summary>
    Task<string?> Credit(string paymentMethodId, decimal amount);
}

/// <summary>The signed-in player as the wallet sees it.</summary>
public interface IWalletAccount
{
    bool IsLoggedIn { get; }

    string? UserId { get; }

    /// <summary>The private record with the balances; null until its first snapshot.</summary>
    UserPrivateData? PrivateData { get; }

    /// <summary>A fresh ID token of the current user (never the cached one of an earlier user).</summary>
    Task<string> RefreshTokenAsync();

    /// <summary>Raised after an e-mail sign-in or sign-up.</summary>
    event Action? LoggedInOrOut;
}

/// <summary>What the wallet's screens are handed: the payments, the player, the account dialogs, the web view's
/// cookies and the database the transaction list reads.</summary>
public sealed record WalletServices(
    IPaymentService Payments,
    IWalletAccount Account,
    Func<IAccountDialogs?> AccountDialogs,
    WebCookieStore Cookies,
    IDocumentDatabase? Database);

/// <summary>The payments through the game service client.</summary>
public sealed class ApiPaymentService(ApiCommunicator api) : IPaymentService
{
    public string CheckoutUrl => api.WorldPayCheckoutUrl;

    public void SetCookie(string name, string value) => api.SetCookie(name, value);

    public Task<string?> Sale(string paymentMethodId, decimal amount) => api.WorldPaySale(paymentMethodId, amount);

    public Task<string?> Credit(string paymentMethodId, decimal amount) => api.WorldPayCredit(paymentMethodId, amount);
}

/// <summary>The player of the application object: its sign-in and its user records.</summary>
public sealed class AppWalletAccount : IWalletAccount
{
    private Services.Auth.AuthManager? _subscribed;
    private Action? _loggedInOrOut;

    public bool IsLoggedIn => Auth?.IsLoggedIn ?? false;

    public string? UserId => Auth?.UserId;

    public UserPrivateData? PrivateData => App.Instance?.UserManager?.UserPrivateData;

    public Task<string> RefreshTokenAsync() =>
        Auth?.RefreshTokenAsync() ?? Task.FromException<string>(new InvalidOperationException("Nobody is signed in yet."));

    public event Action? LoggedInOrOut
    {
        add
        {
            _loggedInOrOut += value;
            Subscribe();
        }
        remove => _loggedInOrOut -= value;
    }

    private Services.Auth.AuthManager? Auth
    {
        get
        {
            Subscribe();
            return App.Instance?.AuthManager;
        }
    }

    // The sign-in object exists only once the application object is enabled: follow it from then on.
    private void Subscribe()
    {
        var auth = App.Instance?.AuthManager;
        if (auth is null || ReferenceEquals(auth, _subscribed))
            return;
        if (_subscribed is not null)
            _subscribed.OnLogInOut -= Raise;
        _subscribed = auth;
        auth.OnLogInOut += Raise;
    }

    private void Raise() => _loggedInOrOut?.Invoke();
}

/// <summary>Where the wallet's screens find their services; the start-up wiring sets them (a test or preview
/// sets its own).</summary>
public static class WalletScreens
{
    public static WalletServices? Services { get; set; }

    /// <summary>The preset amounts of the quick transfer dialog; -1 is "ALL".</summary>
    public static readonly IReadOnlyList<decimal> PresetAmounts = [5m, 10m, 20m, 50m, 100m, -1m];
}

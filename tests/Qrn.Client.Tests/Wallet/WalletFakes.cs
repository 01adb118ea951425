using Qrn.Client.Account;
using Qrn.Client.Wallet;
using Qrn.Engine.WebView;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Wallet;

internal sealed class FakeWalletAccount : IWalletAccount
{
    public bool IsLoggedIn { get; set; } = true;
    public string? UserId { get; set; } = "user-1";
    public UserPrivateData? PrivateData { get; set; } = new() { Dollars = 50 };
    public string Token { get; set; } = "id-token";
    /// <summary>
    /// When set, the refresh returns a failed task instead of throwing at the call, so the failure
    /// surfaces where the caller awaits it. The request is counted either way.
    /// </summary>
    public Exception? TokenFailure { get; set; }
    public int TokenRequests { get; private set; }

    public Task<string> RefreshTokenAsync()
    {
        TokenRequests++;
        return TokenFailure is null ? Task.FromResult(Token) : Task.FromException<string>(TokenFailure);
    }

    public event Action? LoggedInOrOut;

    /// <summary>
    /// Raises the event without touching IsLoggedIn or PrivateData; a test that needs them changed
    /// sets them first.
    /// </summary>
    public void RaiseLoggedInOrOut() => LoggedInOrOut?.Invoke();
}

internal sealed class FakePayments : IPaymentService
{
    public string CheckoutUrl => "http://127.0.0.1:9/Checkout";
    public List<(string Name, string Value)> Cookies { get; } = [];
    public List<(string Call, string Method, decimal Amount)> Calls { get; } = [];
    /// <summary>
    /// Sale and Credit both return this task, so a payment stays pending until the test completes
    /// it. A source completes only once: a second payment with its own answer needs a new one,
    /// assigned before the call. Code awaiting it may continue inside the SetResult call.
    /// </summary>
    public TaskCompletionSource<string?> Reply { get; set; } = new();

    public void SetCookie(string name, string value) => Cookies.Add((name, value));

    public Task<string?> Sale(string paymentMethodId, decimal amount)
    {
        Calls.Add(("sale", paymentMethodId, amount));
        return Reply.Task;
    }

    public Task<string?> Credit(string paymentMethodId, decimal amount)
    {
        Calls.Add(("credit", paymentMethodId, amount));
        return Reply.Task;
    }
}

/// <summary>Records what the transfer asked of the screens, in order.</summary>
internal sealed class RecordingTransferScreens : ITransferScreens
{
    /// <summary>
    /// Opening and closing share one list, so a test can check that, for instance, the loading
    /// screen closed before the success popup came up.
    /// </summary>
    public List<string> Shown { get; } = [];
    public Action<bool, string, decimal>? Answer { get; private set; }
    public Action? SuccessClosed { get; private set; }

    /// <summary>
    /// The close callback is not kept, so a test cannot report the checkout page as closed through
    /// this fake.
    /// </summary>
    public void OpenCheckout(string url, Action? onClosed) => Shown.Add("checkout " + url);

    public void OpenConfirmation(bool isTransferringOut, string paymentMethodId, decimal amount, Action<bool, string, decimal> onAnswer)
    {
        // Formatted invariantly so that expected strings hold on any machine. A decimal keeps its
        // trailing zeros: 40.10m is recorded as "40.10" and 25m as "25".
        Shown.Add(FormattableString.Invariant($"confirm {(isTransferringOut ? "out" : "in")} {paymentMethodId} {amount}"));
        Answer = onAnswer;
    }

    public void OpenLoading(string text) => Shown.Add("loading " + text);

    public void CloseLoading() => Shown.Add("loading closed");

    public void OpenSuccess(bool isTransferringOut, decimal amount, string evidenceId, Action onClosed)
    {
        Shown.Add(FormattableString.Invariant($"success {(isTransferringOut ? "out" : "in")} {amount} {evidenceId}"));
        // Kept and not called: the transfer dialog closes only when the test invokes it, as a
        // player pressing OK would.
        SuccessClosed = onClosed;
    }

    public void ShowMessage(string title, string message) => Shown.Add("message " + title + ": " + message);

    public void CloseTransferDialog() => Shown.Add("dialog closed");
}

/// <summary>The account dialogs as a player answers them: each open is recorded and answered on demand.</summary>
internal sealed class RecordingAccountDialogs : IAccountDialogs
{
    public List<string> Opened { get; } = [];
    /// <summary>
    /// Holds the callback of the latest dialog only; each open replaces it, and it is null when
    /// sign-up or login was opened without one.
    /// </summary>
    public Action<bool>? Pending { get; private set; }

    public void OpenCreateAccountPrompt(string message, Action<bool> onResult)
    {
        Opened.Add("create account: " + message);
        Pending = onResult;
    }

    public void OpenSignUp(string email, Action<bool>? onResult)
    {
        Opened.Add("sign up");
        Pending = onResult;
    }

    public void OpenLogin(string email, Action<bool>? onResult)
    {
        Opened.Add("login");
        Pending = onResult;
    }
}

internal static class WalletFixtures
{
    /// <summary>
    /// Every call makes a new cookie store, so cookies do not carry over between tests. The dialogs
    /// are handed over as a function, which returns null when a test gives none.
    /// </summary>
    public static WalletServices Services(FakePayments payments, FakeWalletAccount account, IAccountDialogs? dialogs = null,
        Qrn.Backend.Database.IDocumentDatabase? database = null) =>
        new(payments, account, () => dialogs, new WebCookieStore(), database);
}

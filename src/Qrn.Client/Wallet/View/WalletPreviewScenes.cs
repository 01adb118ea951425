/*
 * Registers named scenes that each show one wallet screen above the main menu, on made-up data.
 * Add does the common work: its callback creates a fresh in-memory database, fills the ledger,
 * replaces the static WalletScreens.Services and builds the menu, and an Opener component then
 * opens the screen when it starts. Stub classes stand in for the account and the payments. Because
 * Services is static, it keeps the preview's data until something sets it again.
 */
using Qrn.Backend.Database;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.WebView;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet.View;

/// <summary>Snapshot scenes of the wallet over the main menu, on in-memory data: no server, no payment is made.</summary>
public static class WalletPreviewScenes
{
    public const string LoggedOut = "Preview Wallet Logged Out";
    public const string LoggedIn = "Preview Wallet";
    public const string AddMoney = "Preview Wallet Add Money";
    public const string Withdraw = "Preview Wallet Withdraw";
    public const string NumberPad = "Preview Wallet Number Pad";
    public const string Confirmation = "Preview Wallet Confirmation";
    public const string AddSuccess = "Preview Wallet Added";
    public const string WithdrawSuccess = "Preview Wallet Withdrawn";
    public const string LongList = "Preview Wallet 1000 Transactions";

    public const double PreviewBalance = 40.10;
    public const string PreviewUser = "preview-wallet-user";

    public static void Register(Engine.Engine engine)
    {
        Add(engine, LoggedOut, loggedIn: false, rows: 0, _ => UIManager.Instance?.OpenDialog<WalletDialog>());
        Add(engine, LoggedIn, loggedIn: true, rows: 12, _ => UIManager.Instance?.OpenDialog<WalletDialog>());
        Add(engine, LongList, loggedIn: true, rows: 1000, _ => UIManager.Instance?.OpenDialog<WalletDialog>());
        // False opens the dialog for adding money; the Withdraw scene below passes true.
        Add(engine, AddMoney, loggedIn: true, rows: 0, _ => UIManager.Instance?.OpenDialog<QuickTransferFundsDialog>()?.Initialize(false));
        Add(engine, Withdraw, loggedIn: true, rows: 0, _ => UIManager.Instance?.OpenDialog<QuickTransferFundsDialog>()?.Initialize(true));
        Add(engine, NumberPad, loggedIn: true, rows: 0, _ =>
        {
            // Initialize's result is cast back to the dialog type. If nothing opened, pad is null
            // and the key presses below do nothing.
            var pad = UIManager.Instance?.OpenDialog<TransferFundsDialog>()?.Initialize(true) as TransferFundsDialog;
            // The -1 stands for the period key, so the keys pressed spell 12.50.
            foreach (var key in new[] { 1, 2, -1, 5, 0 })
            {
                if (key < 0)
                    pad?.NumPad?.Entry.OnClick_PeriodButton();
                else
                    pad?.NumPad?.Entry.OnClick_NumberButton(key);
            }
        });
        Add(engine, Confirmation, loggedIn: true, rows: 0, _ =>
            UIManager.Instance?.OpenDialog<TransferFundsConfirmationPopup>()?.Initialize(false, FundTransfer.PaymentMethodId, 25m, null));
        // The success popups are opened directly with a fixed amount and id; no transfer runs
        // before them.
        Add(engine, AddSuccess, loggedIn: true, rows: 0, _ => UIManager.Instance?.OpenDialog<AddFundsSuccessPopup>()?.Initialize(25m, "WP-PREVIEW7K2Q9X"));
        // The amount equals PreviewBalance, so this shows a withdrawal of the whole balance.
        Add(engine, WithdrawSuccess, loggedIn: true, rows: 0, _ =>
            UIManager.Instance?.OpenDialog<WithdrawFundsSuccessPopup>()?.Initialize(40.10m, "WP-PREVIEWR4M8ZT"));
    }

    private static void Add(Engine.Engine engine, string name, bool loggedIn, int rows, Action<Engine.Engine> open) =>
        engine.Scenes.Register(name, scene =>
        {
            var database = new InMemoryDocumentDatabase(engine.MainThread);
            // With zero rows nothing is written, and the transaction list has no entries to read.
            FillLedger(database, rows);
            // Has to be set before the dialog opens, since WalletDialog.OnOpen takes its services
            // from here. The account-dialog factory returns null, so a click on create account
            // ends in the manager's message that accounts cannot be opened.
            WalletScreens.Services = new WalletServices(new PreviewPayments(), new PreviewAccount(loggedIn), () => null, new WebCookieStore(), database);
            ClientScenes.AddManagers(scene);
            MainMenuScene.Build(scene);
            // Added last, so the managers and the menu are already built when the Opener starts
            // and asks UIManager for a dialog.
            scene.CreateObject("Preview").AddComponent(new Opener(open));
        });

    /// <summary>Card payments and withdrawals, one a day back from 14 November 2023.</summary>
    public static void FillLedger(InMemoryDocumentDatabase database, int rows)
    {
        // A fixed start date keeps the ledger the same on each run; the clock is not read.
        var start = DateTimeOffset.Parse("2023-11-14T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        for (var i = 0; i < rows; i++)
        {
            // Every third row is a withdrawal of 12.5, and the others add between 25 and 31. Rows
            // 0 to 4 give 25, 26, -12.5, 28 and 29; the sign also picks the row's name.
            var delta = i % 3 == 2 ? -12.5 : 25.0 + i % 7;
            // Padding to four digits keeps the ids in row order when sorted as text, t0000 to
            // t0999 for the long list. Dollars is the same in each row, not a running total of the
            // deltas.
            database.SetDocument(DocumentPath.Of(Settings.COLLECTIONS_USER_PRIVATE_DATA, PreviewUser, "usertransactions", "t" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)),
                new Dictionary<string, object?>
                {
                    ["UserId"] = PreviewUser,
                    ["Name"] = delta > 0 ? "Add Funds" : "Withdraw Funds",
                    ["CreatedAt"] = start - i * 86_400_000L,
                    ["EvidenceType"] = (long)EvidenceType.WorldPay,
                    ["EvidenceId"] = "WP-" + (100000 + i * 7919).ToString(System.Globalization.CultureInfo.InvariantCulture) + "PREV",
                    ["PaymentMethodId"] = "",
                    ["Notes"] = "",
                    ["DollarDelta"] = delta,
                    ["Dollars"] = PreviewBalance,
                    ["SaltDelta"] = 0L, ["Salt"] = 1000L, ["SaltCrystalDelta"] = 0L, ["SaltCrystals"] = 12345L, ["XpDelta"] = 0L, ["XP"] = 0L,
                });
        }
    }

    /// <summary>
    /// Puts the opening off until the component starts, rather than doing it while the scene is
    /// still being built.
    /// </summary>
    private sealed class Opener(Action<Engine.Engine> open) : Component
    {
        protected override void Start() => open(Engine);
    }

    private sealed class PreviewAccount(bool loggedIn) : IWalletAccount
    {
        public bool IsLoggedIn => loggedIn;
        /// <summary>
        /// The id and the balances are present in the logged-out scene too; IsLoggedIn alone tells
        /// the two cases apart.
        /// </summary>
        public string? UserId => PreviewUser;
        public UserPrivateData? PrivateData { get; } = new() { Dollars = PreviewBalance, Salt = 1000, SaltCrystals = 12345 };
        public Task<string> RefreshTokenAsync() => Task.FromResult("");
        /// <summary>
        /// Handlers are accepted and dropped: the login state is fixed for the life of the object,
        /// so there is nothing to raise.
        /// </summary>
        public event Action? LoggedInOrOut { add { } remove { } }
    }

    /// <summary>Never charges: a preview has no service behind it.</summary>
    private sealed class PreviewPayments : IPaymentService
    {
        /// <summary>
        /// A loopback address, so a checkout page opened from a preview is looked for on this
        /// machine.
        /// </summary>
        public string CheckoutUrl => "http://127.0.0.1:9/Checkout";
        public void SetCookie(string name, string value) { }
        /// <summary>
        /// By the contract of IPaymentService a null id means failure, so a transfer confirmed in a
        /// preview counts as failed.
        /// </summary>
        public Task<string?> Sale(string paymentMethodId, decimal amount) => Task.FromResult<string?>(null);
        public Task<string?> Credit(string paymentMethodId, decimal amount) => Task.FromResult<string?>(null);
    }
}

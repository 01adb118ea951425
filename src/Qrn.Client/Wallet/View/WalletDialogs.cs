/*
 * Lists the wallet's dialog types and registers a template for each with the engine. The list and
 * the registrations are separate, so a new dialog has to be added to both.
 */
namespace Qrn.Client.Wallet.View;

/// <summary>The wallet's dialog types and their templates.</summary>
public static class WalletDialogs
{
    public static readonly IReadOnlyList<Type> Types =
    [
        typeof(WalletDialog), typeof(QuickTransferFundsDialog), typeof(TransferFundsDialog), typeof(WebViewDialog),
        typeof(TransferFundsConfirmationPopup), typeof(AddFundsSuccessPopup), typeof(WithdrawFundsSuccessPopup), typeof(WinMoneyPanelDialog),
    ];

    public static void RegisterDialogTemplates(Engine.Engine engine)
    {
        // WalletDialog stands for the whole set: once its template exists, a repeated call returns
        // without registering anything.
        if (engine.Templates.Has<WalletDialog>())
            return;
        engine.Templates.Register(WalletDialog.Build);
        engine.Templates.Register(QuickTransferFundsDialog.Build);
        engine.Templates.Register(TransferFundsDialog.Build);
        engine.Templates.Register(WebViewDialog.Build);
        engine.Templates.Register(TransferFundsConfirmationPopup.Build);
        // Naming the type argument here turns one shared layout into two separate templates.
        engine.Templates.Register(TransferSuccessPopup.Build<AddFundsSuccessPopup>);
        engine.Templates.Register(TransferSuccessPopup.Build<WithdrawFundsSuccessPopup>);
        engine.Templates.Register(WinMoneyPanelDialog.Build);
    }
}

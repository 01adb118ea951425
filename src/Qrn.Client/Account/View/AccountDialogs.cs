using Qrn.Client.Services.Popups;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;

namespace Qrn.Client.Account.View;

/// <summary>
/// Opens the account popups through the dialog manager and gives them the run's account services; also the
/// loading and message popups they wait and fail with, and the password-reset "sent" dialog.
/// </summary>
public sealed class AccountDialogs(IAccountServices services, ShellPopups popups) : IAccountDialogs, IAccountPopups, IEmailSentDialog
{
    /// <summary>The dialog types the account screens add to the dialog manager.</summary>
    public static readonly IReadOnlyList<Type> Types =
        [typeof(CreateAccountPromptPopup), typeof(AccountCreationPopup), typeof(AccountLoginPopup), typeof(ChangePasswordEmailSentDialogUI)];

    public IAccountServices Services { get; } = services ?? throw new ArgumentNullException(nameof(services));

    public static void RegisterDialogTemplates(Engine.Engine engine)
    {
        if (engine.Templates.Has<AccountCreationPopup>())
            return;
        engine.Templates.Register(CreateAccountPromptPopup.Build);
        engine.Templates.Register(AccountCreationPopup.Build);
        engine.Templates.Register(AccountLoginPopup.Build);
        engine.Templates.Register(ChangePasswordEmailSentDialogUI.Build);
    }

    public void OpenCreateAccountPrompt(string message, Action<bool> onResult) =>
        Open<CreateAccountPromptPopup>()?.Initialize(message, onResult);

    public void OpenSignUp(string email, Action<bool>? onResult) => Open<AccountCreationPopup>()?.Initialize(email, onResult);

    public void OpenLogin(string email, Action<bool>? onResult) => Open<AccountLoginPopup>()?.Initialize(email, onResult);

    public void OpenLoading(string text) => popups.OpenLoadingPopup(text);

    public void CloseLoading() => popups.CloseLoadingPopup();

    public void ShowMessage(string message, string title, string buttonText) =>
        Open<MessagePopup>()?.Initialize(message, title, buttonText, null);

    /// <summary>The reset mail went out: the "sent" dialog with the address and a button that sends it again.</summary>
    void IEmailSentDialog.Open(string email, Action resend)
    {
        var dialog = Open<ChangePasswordEmailSentDialogUI>();
        if (dialog is null)
            return;
        dialog.SetResendLink(_ => resend());
        dialog.SetUserEmail(email);
    }

    private static T? Open<T>() where T : DialogBase => UIManager.Instance?.OpenDialog<T>();
}

namespace Qrn.Client.Account;

/// <summary>Where screens find the account dialogs; set by the start-up wiring (a test or preview sets its own).</summary>
public static class AccountScreens
{
    public static IAccountDialogs? Dialogs { get; set; }
}

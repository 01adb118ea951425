using Qrn.Client.Services.Utilities;
using Qrn.Client.Tournaments.Entry;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Private;

/// <summary>
/// Joining a private tournament by its invite code, and the way to hosting for Influencer accounts. Any code of
/// eight characters or more without a blank is sent, upper-cased, as one path segment; the service decides.
/// </summary>
public sealed class PrivateTournamentFork(TournamentServices services, ITournamentScreens screens)
{
    public const string JoinFailedMessage = "Failed to join tournament. Please try again.";
    public const int MinimumCodeLength = 8;

    /// <summary>Whether the join button is on.</summary>
    public bool CanJoin { get; private set; }

    public string JoinCodeInput { get; private set; } = "";

    public static bool ValidInput(string? code) =>
        !string.IsNullOrWhiteSpace(code) && !code.Contains(' ', StringComparison.Ordinal) && code.Length >= MinimumCodeLength;

    /// <summary>The two inputs' texts, first field first.</summary>
    public void OnInputValueChanged(string first, string second)
    {
        JoinCodeInput = (first ?? "") + (second ?? "");
        CanJoin = ValidInput(JoinCodeInput);
    }

    /// <summary>Only an account whose type is exactly Influencer may host; a record not yet arrived may not.</summary>
    public bool ShowsHostGroup => services.Player.PrivateData?.AccountType == UserAccountType.Influencer;

    /// <summary>The join press; an invalid code does nothing.</summary>
    public Task<bool> OnJoinClicked() => ValidInput(JoinCodeInput) ? JoinPrivateTournament(JoinCodeInput) : Task.FromResult(false);

    /// <summary>Opens the bracket over the current screen and closes the fork; a refusal keeps the fork open with its code.</summary>
    public async Task<bool> JoinPrivateTournament(string code)
    {
        if (!services.Player.IsLoggedIn)
        {
            screens.OpenCreateAccountPrompt(TournamentEntryFlow.CreateAccountMessage, created =>
            {
                if (created && services.Player.IsLoggedIn)
                    _ = TournamentEntryFlow.RetryWithOwnRecord(services, () => _ = JoinPrivateTournament(JoinCodeInput));
            });
            return false;
        }

        screens.OpenLoading(TournamentEntryFlow.JoiningText);
        TournamentAnswer<JoinPrivateTournamentResponse> answer;
        try
        {
            answer = await services.Service.JoinPrivate(code).WithMinimumDuration(TournamentEntryFlow.MinimumWaitSeconds, services.Waits);
        }
        catch (Exception e)
        {
            services.Log.Error("Joining a private tournament failed: " + e.Message);
            answer = default;
        }

        screens.CloseLoading();
        if (answer.Value is not { TournamentId: { Length: > 0 } tournamentId, EntryTicketId: { Length: > 0 } ticketId })
        {
            screens.ShowMessage(TournamentEntryFlow.WithReason(JoinFailedMessage, answer.Refusal), "");
            return false;
        }

        screens.OpenBracketHere(tournamentId, ticketId);
        Closed?.Invoke();
        return true;
    }

    /// <summary>Raised when a join succeeded and the fork should close.</summary>
    public event Action? Closed;
}

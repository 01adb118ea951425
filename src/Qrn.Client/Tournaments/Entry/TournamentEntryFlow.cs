using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Entry;

/// <summary>What a join press led to.</summary>
public enum EntryStep
{
    CreateAccountPrompt,
    NotEnoughBalance,
    Confirmation,
}

/// <summary>
/// Entering an open pool: the account check, the balance check and the confirmation, then the join itself.
/// The balance check reads the last private record seen; the service checks and charges again, and a refusal
/// is shown with the service's reason and changes nothing here.
/// </summary>
public sealed class TournamentEntryFlow(TournamentServices services, ITournamentScreens screens)
{
    public const string CreateAccountMessage = "Create an account to participate in Tournaments";
    public const string JoiningText = "Joining Tournament...";
    public const string JoinFailedMessage = "Failed to join tournament!";
    public const string ErrorTitle = "Error";
    public const float MinimumWaitSeconds = 1f;

    /// <summary>How long a retry after signing in waits for the new account's private record.</summary>
    public const float OwnRecordWaitSeconds = 10f;

    /// <summary>The checks in order; <paramref name="retry"/> runs again once a new account is made.</summary>
    public EntryStep Begin(Tournament tournament, Action retry)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var player = services.Player;
        if (!player.IsLoggedIn)
        {
            screens.OpenCreateAccountPrompt(CreateAccountMessage, created => OnCreateAccountResult(created, retry));
            return EntryStep.CreateAccountPrompt;
        }

        if (!TournamentAffordability.CanAfford(tournament, player.PrivateData))
        {
            if (tournament.GetEntryCurrencyType() == CurrencyType.Salt)
                screens.ShowMessage(string.Format(CultureInfo.InvariantCulture, "This requires {0} Salt!", tournament.SaltFee), "");
            else
                screens.OpenNotEnoughCrystals((int)tournament.SaltCrystalFee);
            return EntryStep.NotEnoughBalance;
        }

        string id = tournament.GetId() ?? "";
        screens.OpenEntryConfirmation(tournament, () => _ = JoinOpenPoolAsync(id));
        return EntryStep.Confirmation;
    }

    /// <summary>Goes on only for a player who now has an account, once that account's own record has arrived.</summary>
    public void OnCreateAccountResult(bool created, Action retry)
    {
        if (created && services.Player.IsLoggedIn)
            _ = RetryWithOwnRecord(services, retry);
    }

    /// <summary>The confirmed join: the waiting popup for at least a second, then the bracket in the lobby or the reason.</summary>
    public async Task<bool> JoinOpenPoolAsync(string tournamentId)
    {
        screens.CloseEntryConfirmation();
        screens.OpenLoading(JoiningText);
        string? ticketId;
        string? refusal;
        try
        {
            (ticketId, refusal) = await services.Service.JoinOpenPool(tournamentId).WithMinimumDuration(MinimumWaitSeconds, services.Waits);
        }
        catch (Exception e)
        {
            services.Log.Error("Joining tournament " + tournamentId + " failed: " + e.Message);
            (ticketId, refusal) = (null, null);
        }

        screens.CloseLoading();
        if (string.IsNullOrEmpty(ticketId))
        {
            screens.ShowMessage(WithReason(JoinFailedMessage, refusal), ErrorTitle);
            return false;
        }

        screens.OpenBracketInLobby(tournamentId, ticketId);
        return true;
    }

    /// <summary>A fixed failure text followed by the service's reason, when it gave one.</summary>
    public static string WithReason(string message, string? reason) =>
        string.IsNullOrWhiteSpace(reason) ? message : message + "\r\n\r\n" + reason;

    /// <summary>After a sign-in the records still belong to the previous user until the new one's first snapshot.</summary>
    public static async Task RetryWithOwnRecord(TournamentServices services, Action retry)
    {
        var player = services.Player;
        bool Arrived() => player.PrivateData?.GetId() is { } id && id == player.UserId;
        if (!Arrived())
            await Task.WhenAny(services.Waits.WaitUntil(Arrived), services.Waits.DelaySeconds(OwnRecordWaitSeconds));
        if (player.IsLoggedIn)
            retry();
    }
}

/// <summary>Whether the last private record seen covers a tournament's entry fee in its own currency.</summary>
public static class TournamentAffordability
{
    /// <summary>A record that has not arrived counts as an empty wallet; a fee equal to the balance is affordable.</summary>
    public static bool CanAfford(Tournament tournament, UserPrivateData? wallet)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        return tournament.GetEntryCurrencyType() switch
        {
            CurrencyType.Salt => (wallet?.Salt ?? 0) >= tournament.SaltFee,
            _ => (wallet?.SaltCrystals ?? 0) >= tournament.SaltCrystalFee,
        };
    }

    /// <summary>The confirmation's title, in the words of the entry currency.</summary>
    public static string ConfirmationTitle(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        if (tournament.GetEntryCurrencyType() == CurrencyType.Salt)
            return string.Format(CultureInfo.InvariantCulture, "Enter with {0} Salt?", tournament.SaltFee);
        long fee = tournament.SaltCrystalFee;
        return string.Format(CultureInfo.InvariantCulture, "Enter with {0} Salt Crystal{1}?", fee, fee < 2 ? "" : "s");
    }

    public static string NotEnoughCrystalsTitle(int crystalRequirement) =>
        string.Format(CultureInfo.InvariantCulture, "This requires {0} Crystals!", crystalRequirement);
}

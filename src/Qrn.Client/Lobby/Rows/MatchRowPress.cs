using Qrn.Shared.Records;

namespace Qrn.Client.Lobby.Rows;

/// <summary>Where pressing a row leads.</summary>
public enum MatchRowDestination
{
    /// <summary>A row with nothing to open (a skirmish whose record has no id).</summary>
    None,
    ResumeSkirmish,
    OpenBracket,
    InvitePlayers,
}

/// <summary>What the screen does for a row press: resume a match, open an entry's bracket, or show an invite code.</summary>
public interface IMatchRowActions
{
    void ResumeSkirmish(string matchId);

    void OpenBracket(string tournamentId, string ticketId);

    void ShowInviteCode(string formattedCode, string title, string message);
}

/// <summary>
/// A press on a lobby row or its action button. The host of a fixed pool still filling shares its invite code;
/// any other tournament row opens its bracket, where the entry's matches are entered; a skirmish row resumes.
/// </summary>
public static class MatchRowPress
{
    public const string InviteTitle = "INVITE PLAYERS";
    public const string InviteMessage = "Share your 8-digit code to invite people\r\nto participate in your tournament";

    public static MatchRowDestination DestinationOf(MatchRow row, string? me)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Tournament is { } tournament)
        {
            return MatchRowPresenter.OpensInvite(tournament, me) ? MatchRowDestination.InvitePlayers : MatchRowDestination.OpenBracket;
        }

        return string.IsNullOrEmpty(row.Match?.GetId()) ? MatchRowDestination.None : MatchRowDestination.ResumeSkirmish;
    }

    /// <summary>Runs the press; the sounds are the caller's, since the invite plays only the tap.</summary>
    public static MatchRowDestination Press(MatchRow row, string? me, IMatchRowActions actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        var destination = DestinationOf(row, me);
        switch (destination)
        {
            case MatchRowDestination.ResumeSkirmish:
                actions.ResumeSkirmish(row.Match!.GetId()!);
                break;
            case MatchRowDestination.OpenBracket:
                actions.OpenBracket(row.Tournament!.GetId() ?? "", row.Ticket?.GetId() ?? "");
                break;
            case MatchRowDestination.InvitePlayers:
                actions.ShowInviteCode(Tournament.FormatInviteCode(row.Tournament!.InviteCode), InviteTitle, InviteMessage);
                break;
        }

        return destination;
    }
}

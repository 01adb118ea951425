/*
 * Supplies the doubles and wiring that tournament tests share. TournamentRig builds a real
 * TournamentServices over an in-memory database, a settable player and a scripted service, with
 * the main thread, waits and log of a single game loop. The recording screens are not part of
 * those services: a test hands them to the flow or manager it creates. What the code under test
 * does comes back as plain strings in call order, in ScriptedService.Calls and
 * RecordingScreens.Shown, so tests compare text. Popup callbacks are stored instead of run, which
 * lets the test decide when a button is pressed.
 */
using Qrn.Backend.Database;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tournaments;
using Qrn.Client.Tournaments.View;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

/// <summary>A player whose account and wallet a test sets.</summary>
internal sealed class TestPlayer : ITournamentPlayer
{
    public string? UserId { get; set; } = "me";
    public bool IsLoggedIn { get; set; } = true;
    public UserPrivateData? PrivateData { get; set; }

    public TestPlayer WithCrystals(long crystals, UserAccountType type = UserAccountType.Default)
    {
        // Replaces the whole record and stamps it with the UserId of this moment. Set UserId
        // first: changing it later leaves the record belonging to the earlier account.
        PrivateData = new UserPrivateData { SaltCrystals = crystals, AccountType = type };
        PrivateData.SetId(UserId);
        return this;
    }
}

/// <summary>A service whose answers a test scripts; it records every call.</summary>
internal sealed class ScriptedService : ITournamentService
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Stays pending until a test sets its result, so a join can be held open while game time
    /// passes. It completes only once; a second join that needs its own answer needs a new source
    /// assigned first.
    /// </summary>
    public TaskCompletionSource<(string?, string?)> OpenPool { get; set; } = new();
    /// <summary>
    /// Left unset, this is a pair of nulls: neither a response nor a refusal.
    /// </summary>
    public (JoinPrivateTournamentResponse?, string?) PrivateAnswer { get; set; }
    public (CreatePrivateTournamentResponse?, string?) CreateAnswer { get; set; }

    public Task<(string? TicketId, string? Refusal)> JoinOpenPool(string tournamentId)
    {
        Calls.Add("join " + tournamentId);
        return OpenPool.Task;
    }

    public Task<TournamentAnswer<JoinPrivateTournamentResponse>> JoinPrivate(string code)
    {
        Calls.Add("private " + code);
        // The answer is read at the moment of the call and returned as a finished task, so it must
        // be set before the code under test calls.
        return Task.FromResult(new TournamentAnswer<JoinPrivateTournamentResponse>(PrivateAnswer.Item1, PrivateAnswer.Item2));
    }

    public Task<TournamentAnswer<CreatePrivateTournamentResponse>> CreatePrivate(CreatePrivateTournamentBody body)
    {
        Calls.Add($"create {body.PoolSize} {body.Speed} {body.SaltCrystalFee}");
        return Task.FromResult(new TournamentAnswer<CreatePrivateTournamentResponse>(CreateAnswer.Item1, CreateAnswer.Item2));
    }
}

/// <summary>Records what the screens were asked to show, in order, and keeps the callbacks to press later.</summary>
internal sealed class RecordingScreens : ITournamentScreens
{
    /// <summary>
    /// One list for all screens, so the order between different popups can be checked as well as
    /// their text.
    /// </summary>
    public List<string> Shown { get; } = [];
    /// <summary>
    /// Like the other callbacks, null until its screen has been opened. Opening the screen again
    /// replaces it, and pressing it does not clear it.
    /// </summary>
    public Action<bool>? AccountResult { get; private set; }
    public Action? Confirm { get; private set; }
    public Action? ShareContinue { get; private set; }
    public Action? ShareClosed { get; private set; }
    public Action? MatchStarted { get; private set; }

    public void OpenLoading(string text) => Shown.Add("loading " + text);
    public void CloseLoading() => Shown.Add("loading closed");
    /// <summary>
    /// The title goes first in the text although it is the second parameter: the message "Full"
    /// titled "Error" is recorded as "message Error|Full".
    /// </summary>
    public void ShowMessage(string message, string title) => Shown.Add($"message {title}|{message}");
    public void OpenCreateAccountPrompt(string message, Action<bool> onResult)
    {
        Shown.Add("account " + message);
        AccountResult = onResult;
    }

    public void OpenNotEnoughCrystals(int crystalRequirement) => Shown.Add("not enough " + crystalRequirement);
    public void OpenEntryConfirmation(Tournament tournament, Action onConfirm)
    {
        Shown.Add("confirm " + tournament.GetId());
        Confirm = onConfirm;
    }

    public void CloseEntryConfirmation() => Shown.Add("confirm closed");
    public void OpenBracketInLobby(string tournamentId, string ticketId) => Shown.Add($"lobby bracket {tournamentId} {ticketId}");
    public void OpenBracketHere(string tournamentId, string ticketId) => Shown.Add($"bracket {tournamentId} {ticketId}");
    public void ShowShareCode(string formattedCode, string title, string message, Action? onContinue, Action? onClosed)
    {
        // The message is not recorded. The callbacks are stored as given, so either may be null
        // even after the popup was shown.
        Shown.Add($"share {formattedCode} {title}");
        ShareContinue = onContinue;
        ShareClosed = onClosed;
    }

    public void SwitchToBattleLobby() => Shown.Add("lobby");
    public void OpenMatchSettings(int mapId, string tournamentId, string ticketId, long round, Action onMatchStarted)
    {
        // The ids are left out of the text: round 1 on map 2 gives "setup map 2 round 1" whichever
        // tournament asked for it.
        Shown.Add($"setup map {mapId} round {round}");
        MatchStarted = onMatchStarted;
    }

    public void EnterMatch(string matchId, string tournamentId, string ticketId) => Shown.Add($"enter {matchId}");
    public void OpenPrivateTournamentFork() => Shown.Add("fork");
    public void OpenPrivateTournamentHost() => Shown.Add("host");
    public void OpenTerritoryMap(string tournamentId, string ticketId) => Shown.Add("map " + tournamentId);
}

/// <summary>In-memory documents, a scripted service and recording screens on a manual-clock game loop.</summary>
internal sealed class TournamentRig
{
    public TournamentRig()
    {
        // Property initializers run before this body, so the loop, service and player already
        // exist; the database must come before the services that take it.
        Database = new InMemoryDocumentDatabase(Loop.Engine.MainThread);
        // The public data lookup answers at once: id "7" gives the name "name-7", and a null or
        // empty id gives no record.
        Services = new TournamentServices(Database, Service, Player, id => Task.FromResult<UserPublicData?>(
            string.IsNullOrEmpty(id) ? null : new UserPublicData { Username = "name-" + id }), Loop.Engine.Waits, Loop.Log);
    }

    public GameLoop Loop { get; } = new();
    public InMemoryDocumentDatabase Database { get; }
    public TestPlayer Player { get; } = new();
    public ScriptedService Service { get; } = new();
    public RecordingScreens Screens { get; } = new();
    public TournamentServices Services { get; }

    public static DocumentPath TournamentPath(string id) => DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, id);

    /// <summary>
    /// Tickets and matches are nested below their tournament's document, so both ids are needed to
    /// reach one.
    /// </summary>
    public static DocumentPath TicketPath(string tournament, string ticket) =>
        TournamentPath(tournament).Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document(ticket);

    public static DocumentPath MatchPath(string tournament, string match) =>
        TournamentPath(tournament).Collection(Settings.COLLECTIONS_MATCH_DATA).Document(match);

    public void Put(DocumentPath path, DocumentData record) => TournamentSamples.Put(Database, path, record);
}

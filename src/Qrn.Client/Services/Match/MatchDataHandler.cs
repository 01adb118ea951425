/*
 * Turns a growing command log in a database document into calls on the match screen, and sends
 * choices the other way through the match service. Initialize picks the document path, starts the
 * listener and polls until OnMatchUpdated has taken a first record. From then on a snapshot goes
 * to the record receivers first, then its new commands go to the action receiver. MakeChoice marks
 * its text as pending and submits it; the mark goes when the same text turns up in the log, the
 * call fails, the time-out passes or following stops. State is shared without locks, so calls and
 * callbacks must not overlap on different threads.
 */
using Qrn.Backend.Database;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.Events;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using Settings = Qrn.Shared.Records.Settings;

namespace Qrn.Client.Services.Match;

/// <summary>
/// Follows the stored document of one match and submits the player's moves, one at a time. Every move, the
/// player's own included, reaches the match screen only as a command text appended to the document; each
/// appended command is forwarded exactly once, in log order.
/// </summary>
public sealed class MatchDataHandler : IDisposable
{
    /// <summary>
    /// Ten waits of 500 ms give the first snapshot about five seconds before Initialize gives up.
    /// </summary>
    public const int InitializationWaits = 10;
    public static readonly TimeSpan InitializationWait = TimeSpan.FromMilliseconds(500);

    /// <summary>A choice the service took but never appended stops blocking the player after this long.</summary>
    public static readonly TimeSpan PendingChoiceTimeout = TimeSpan.FromSeconds(30);

    private readonly IDocumentDatabase _database;
    private readonly IMatchService _service;
    private readonly IConnectionStatus _connection;
    private readonly EventBus _events;
    private readonly IDelays _delays;
    private readonly EngineLog _log;
    /// <summary>
    /// Cancelled by Dispose to cut short the waits in Initialize and ExpirePendingChoice.
    /// </summary>
    private readonly CancellationTokenSource _disposal = new();

    private MatchData? _data;
    private readonly string _matchId;
    private readonly string? _tournamentId;
    private readonly string? _tournamentTicketEntryId;
    private bool initialized;
    private IListenerRegistration? matchListener;
    /// <summary>
    /// Serialized text of the choice whose echo in the log is awaited; null when there is none.
    /// </summary>
    private string? _pendingChoice;
    /// <summary>
    /// Number of the latest choice. A late reply or time-out carries its own number and so cannot
    /// clear a newer choice.
    /// </summary>
    private int _choiceNumber;
    private Action<GameStateAction>? _onGameActionReceived;
    private Action<MatchData>? _onGameConfigDataChanged;

    // How many commands of the log have been handled: it only grows, so no command is forwarded twice.
    private int _forwardedCount;
    /// <summary>
    /// Goes false in StopFollowing and is not set back, so a new handler is needed to follow the
    /// match again.
    /// </summary>
    private bool _following = true;
    private bool _disposed;

    public MatchDataHandler(
        string matchId,
        string? tournamentId,
        string? tournamentTicketEntryId,
        IDocumentDatabase database,
        IMatchService service,
        IConnectionStatus connection,
        EventBus events,
        IDelays delays,
        EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(matchId);
        _matchId = matchId;
        _tournamentId = tournamentId;
        _tournamentTicketEntryId = tournamentTicketEntryId;
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _connection = connection ?? throw new ArgumentNullException(nameof(connection));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _delays = delays ?? throw new ArgumentNullException(nameof(delays));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Raised once when the match can no longer be followed (a command that does not parse or apply).</summary>
    public event Action<string>? FollowingStopped;

    /// <summary>The record of the latest snapshot; null until the first one.</summary>
    public MatchData? Data => _data;

    public Tournament? Tournament { get; set; }

    public TournamentEntryTicket? TournamentTicket { get; set; }

    public bool HasPendingChoice => !string.IsNullOrEmpty(_pendingChoice);

    /// <summary>
    /// Decides where the match document lives: in the top-level match collection, or below its
    /// tournament when there is a tournament id.
    /// </summary>
    private bool IsSkirmish => string.IsNullOrEmpty(_tournamentId);

    /// <summary>
    /// Starts following the match; completes at the first snapshot or after ten waits without one. Fails only when
    /// a read of the tournament or the ticket fails.
    /// </summary>
    public async Task Initialize(Action<GameStateAction>? gameActionReceived, Action<MatchData>? gameConfigDataChanged)
    {
        _onGameActionReceived = gameActionReceived;
        // Plain assignment replaces earlier receivers, so RegisterOnGameConfigDataChangedListener
        // takes lasting effect only once this line has run.
        _onGameConfigDataChanged = gameConfigDataChanged;
        _log.Info("Finding match " + _matchId);

        DocumentPath matchPath;
        if (IsSkirmish)
        {
            matchPath = DocumentPath.Of(Settings.COLLECTIONS_MATCH_DATA, _matchId);
        }
        else
        {
            var tournamentPath = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, _tournamentId!);
            var tournament = await _database.GetAsync(tournamentPath);
            // The handler may be disposed during the read; going on would register a listener that
            // no later Dispose releases.
            if (_disposed)
            {
                return;
            }

            Tournament = tournament.ToDocumentData<Tournament>();
            var ticketPath = tournamentPath.Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document(_tournamentTicketEntryId ?? "");
            var ticket = await _database.GetAsync(ticketPath);
            if (_disposed)
            {
                return;
            }

            TournamentTicket = ticket.ToDocumentData<TournamentEntryTicket>();
            matchPath = tournamentPath.Collection(Settings.COLLECTIONS_MATCH_DATA).Document(_matchId);
        }

        matchListener = _database.ListenDocument(matchPath, OnMatchUpdated);
        // The flag is tested before each wait, so a snapshot delivered during ListenDocument costs
        // no delay. Missing or unconvertible documents leave it false. When the waits run out the
        // listener stays registered, and a later snapshot can still initialize the handler.
        for (int waits = 0; !initialized; waits++)
        {
            if (waits == InitializationWaits)
            {
                _log.Error("MatchDataHandler failed to initialize. No match with id " + _matchId + " was found in the database.");
                return;
            }

            _log.Info("&&&&&& Waiting for initialization");
            if (!await Wait(InitializationWait))
            {
                return;
            }
        }
    }

    /// <summary>Adds one more receiver of every snapshot's record; all are called in the order added.</summary>
    public void RegisterOnGameConfigDataChangedListener(Action<MatchData> listener) => _onGameConfigDataChanged += listener;

    public void OnMatchUpdated(DocumentSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (_disposed || !_following)
        {
            return;
        }

        bool hasPlayer1Key = snapshot.Data?.ContainsKey("player1Id") == true;
        _log.Info("******* Got snapshot " + snapshot.Id + "  " + (hasPlayer1Key ? "True" : "False"));
        if (!snapshot.Exists)
        {
            _log.Error("The match document " + _matchId + " does not exist.");
            return;
        }

        MatchData record;
        try
        {
            record = snapshot.ToDocumentData<MatchData>();
        }
        catch (DocumentConversionException e)
        {
            // Skipping the snapshot leaves _forwardedCount untouched, so the next one that
            // converts also brings the commands missed here.
            _log.Error("The match document " + _matchId + " does not convert: " + e.Message);
            return;
        }

        try
        {
            // Receivers get the record before its new commands are forwarded. Until the finally
            // block runs, Data still returns the previous record, so callbacks can compare the
            // two.
            NotifySnapshot(record);
            int count = record.Commands?.Count ?? 0;
            if (!initialized)
            {
                // The match screen builds its state from the whole first record itself.
                initialized = true;
                // Commands in the first record count as handled. With three there and five in the
                // next snapshot, only indexes 3 and 4 are forwarded.
                _forwardedCount = count;
            }
            else
            {
                if (count < _forwardedCount)
                {
                    _log.Warning("The match log got shorter; nothing is forwarded until it grows past what was seen.");
                }

                ForwardNewCommands(record.Commands);
            }
        }
        finally
        {
            _data = record;
        }
    }

    /// <summary>
    /// Submits one choice at a time; a call made while another is pending is logged and dropped. A
    /// non-empty reply does not end the pending state, because the move counts as made only when
    /// its text appears in the log.
    /// </summary>
    public async Task MakeChoice(GameStateAction choice)
    {
        ArgumentNullException.ThrowIfNull(choice);
        if (HasPendingChoice)
        {
            _log.Error("Previous choice is still pending. Cannot submit a new choice");
            return;
        }

        string text = choice.Serialize();
        // Set before the await, since the snapshot with the echo can arrive ahead of the reply.
        _pendingChoice = text;
        int number = ++_choiceNumber;
        var body = new MakeChoiceBody { ActionSerialized = text, MatchId = _matchId, TournamentId = _tournamentId };

        string? reply;
        try
        {
            reply = await _service.MakeChoice(body);
        }
        catch (Exception e)
        {
            ClearPendingChoice(number);
            _log.Error(e.ToString());
            return;
        }

        if (string.IsNullOrEmpty(reply))
        {
            _log.Error("Received empty result from MakeChoice!");
            ClearPendingChoice(number);
            // Without a connection, or after Dispose, the failed choice is only logged and no
            // event is published.
            if (_connection.IsConnected && !_disposed)
            {
                _events.Publish(new MakeChoiceFailureEvent { FailedChoice = choice });
                _log.Info("Received Make Choice Response: " + reply);
            }

            return;
        }

        _log.Info("Received Make Choice Response: " + reply);
        // Not awaited, so the caller resumes at the reply; the 30 seconds run from here, not from
        // the submission.
        _ = ExpirePendingChoice(number, choice);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _log.Info("DESTROY matchDataHandler");
        // Set before the cancellation, because Cancel can run waiting continuations at once and
        // they test this flag.
        _disposed = true;
        matchListener?.Dispose();
        matchListener = null;
        _onGameActionReceived = null;
        _onGameConfigDataChanged = null;
        _disposal.Cancel();
        _disposal.Dispose();
    }

    /// <summary>
    /// Errors of receivers end here, so the commands in the same snapshot are still forwarded.
    /// </summary>
    private void NotifySnapshot(MatchData record)
    {
        try
        {
            _onGameConfigDataChanged?.Invoke(record);
        }
        catch (Exception e)
        {
            _log.Error("A receiver of the match record failed: " + e);
        }
    }

    /// <summary>
    /// Forwards the entries from index _forwardedCount to the end. A log that is null or no longer
    /// than that count forwards nothing.
    /// </summary>
    private void ForwardNewCommands(List<string>? commands)
    {
        if (commands is null)
        {
            return;
        }

        while (_following && _forwardedCount < commands.Count)
        {
            string text = commands[_forwardedCount];
            // Counted before parsing and delivery, so a snapshot handled from inside the receiver
            // goes on with the next command instead of repeating this one.
            _forwardedCount++;
            if (string.Equals(text, _pendingChoice, StringComparison.Ordinal))
            {
                // Cleared before the command is delivered, which lets the receiver submit the next
                // choice straight away.
                _pendingChoice = null;
            }
            else if (HasPendingChoice)
            {
                // Only logged: the command is forwarded all the same, and the choice stays
                // pending.
                _log.Error("Received a command that did not match the pending choice. This should not have happened!");
            }

            GameStateAction command;
            try
            {
                command = GameStateAction.Deserialize(text ?? "");
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
            {
                // Later commands are not tried after one that fails, since the screen would then
                // apply moves on top of a gap.
                StopFollowing("The match log holds a command that does not parse: " + e.Message);
                return;
            }

            try
            {
                _onGameActionReceived?.Invoke(command);
            }
            catch (Exception e)
            {
                StopFollowing("A command of the match log could not be applied: " + e.Message);
                return;
            }
        }
    }

    /// <summary>
    /// Changes the state first and raises the event last, so its handlers find following ended and
    /// no choice pending. The pending text has to go because no further snapshot is handled that
    /// could echo it.
    /// </summary>
    private void StopFollowing(string reason)
    {
        _log.Error(reason);
        _following = false;
        _pendingChoice = null;
        matchListener?.Dispose();
        matchListener = null;
        FollowingStopped?.Invoke(reason);
    }

    private async Task ExpirePendingChoice(int number, GameStateAction choice)
    {
        // Gives up quietly if the handler was disposed, a newer choice was made or the echo has
        // come. If choice 1 was echoed and choice 2 is pending, the timer of choice 1 sees 1 != 2
        // and leaves choice 2 alone.
        if (!await Wait(PendingChoiceTimeout) || number != _choiceNumber || !HasPendingChoice)
        {
            return;
        }

        _log.Error("The submitted choice never reached the match log.");
        _pendingChoice = null;
        if (_connection.IsConnected)
        {
            _events.Publish(new MakeChoiceFailureEvent { FailedChoice = choice });
        }
    }

    /// <summary>
    /// Acts only for the latest choice: a failed reply to choice 1 that comes after choice 2 was
    /// submitted changes nothing.
    /// </summary>
    private void ClearPendingChoice(int number)
    {
        if (number == _choiceNumber)
        {
            _pendingChoice = null;
        }
    }

    /// <summary>False when the handler was disposed meanwhile.</summary>
    private async Task<bool> Wait(TimeSpan delay)
    {
        // Tested first because reading the Token of a disposed source throws.
        if (_disposed)
        {
            return false;
        }

        try
        {
            await _delays.Delay(delay, _disposal.Token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        // The delay may have finished just before Dispose, so the flag is tested once more.
        return !_disposed;
    }
}

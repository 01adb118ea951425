/*
 * Mirrors the signed-in player's two database documents in memory and looks up the public records
 * of others. SetUser swaps the pair of document listeners; their callbacks replace the stored
 * record and then publish it together with the one before. GetUserPublicData answers from the live
 * own record, then from the cache, then from the database, and lets simultaneous calls for one id
 * share a read. GetPublicDataForUser goes past the cache and puts a placeholder in place of an
 * error.
 */
using System.Globalization;
using Qrn.Backend.Database;
using Qrn.Backend.Functions;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Events;
using Qrn.Engine.Events;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;
using Qrn.Shared.Records;

namespace Qrn.Client.Services.Users;

/// <summary>
/// Keeps the player's private and public records live and announces each snapshot; fetches other players'
/// public records, cached for the run.
/// </summary>
public sealed class UserManager : IUserBinding, IDisposable
{
    public const string LoadingUsername = "Loading...";
    public const string UnknownUsername = "Unknown";
    public const string SetHasFinishedFtueFunction = "SetHasFinishedFTUE";

    private readonly IDocumentDatabase _database;
    private readonly IUserService _service;
    private readonly IFunctions _functions;
    private readonly EventBus _events;
    private readonly FrameWaits _waits;
    private readonly EngineLog _log;
    private readonly List<IListenerRegistration> _listeners = [];
    /// <summary>
    /// Ids whose read by GetUserPublicData is under way; later callers for the same id wait until
    /// it is gone.
    /// </summary>
    private readonly HashSet<string> _pendingPublicDataRequests = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds successful reads only and is not refreshed, so a cached record can be older than its
    /// document.
    /// </summary>
    private readonly Dictionary<string, UserPublicData> _publicDataLookup = new(StringComparer.Ordinal);

    public UserManager(IDocumentDatabase database, IUserService service, IFunctions functions, EventBus events, FrameWaits waits, EngineLog log)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _functions = functions ?? throw new ArgumentNullException(nameof(functions));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _waits = waits ?? throw new ArgumentNullException(nameof(waits));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The player's private record; null until the first snapshot, replaced on every one.</summary>
    public UserPrivateData? UserPrivateData { get; private set; }

    public UserPublicData? UserPublicData { get; private set; }

    /// <summary>Follows the documents of this user only; the records stay until its first snapshots replace them.</summary>
    public void SetUser(string? userId)
    {
        _log.Info("UserManager: set user id " + userId);
        // Done before the new listeners are added, so the former user's snapshots cannot overwrite
        // the new user's records. With a null or empty id this is the only effect.
        StopListeners();
        if (string.IsNullOrEmpty(userId))
        {
            return;
        }

        _listeners.Add(_database.ListenDocument(DocumentPath.Of(Settings.COLLECTIONS_USER_PRIVATE_DATA, userId), OnUserPrivateDataUpdated));
        _listeners.Add(_database.ListenDocument(DocumentPath.Of(Settings.COLLECTIONS_USER_PUBLIC_DATA, userId), OnUserPublicDataUpdated));
        // Not awaited: the listeners are already in place, and a missing document is covered by
        // the defaults in the snapshot callbacks.
        _ = EnsureUserDataLogged();
    }

    /// <summary>Another player's public record, read once per run; null for a missing document.</summary>
    /// <exception cref="Exception">The read or the conversion failed; the next call reads again.</exception>
    public async Task<UserPublicData?> GetUserPublicData(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return null;
        }

        // The own record comes from its listener, so it is newer than a cached copy could be.
        if (UserPublicData is { } own && own.GetId() == userId)
        {
            return own;
        }

        if (_pendingPublicDataRequests.Contains(userId))
        {
            // After the wait the cache normally holds the first caller's record. If that read
            // failed or found no document, the waiting caller falls through and reads for itself.
            await _waits.WaitWhile(() => _pendingPublicDataRequests.Contains(userId));
        }

        if (_publicDataLookup.TryGetValue(userId, out var cached))
        {
            return cached;
        }

        var path = DocumentPath.Of(Settings.COLLECTIONS_USER_PUBLIC_DATA, userId);
        _pendingPublicDataRequests.Add(userId);
        try
        {
            var snapshot = await _database.GetAsync(path);
            if (!snapshot.Exists)
            {
                // Null is not cached, so a document created later is found by the next call.
                _log.Error("No UserPublicData exists for " + userId);
                return null;
            }

            var record = snapshot.ToDocumentData<UserPublicData>();
            _publicDataLookup[userId] = record;
            return record;
        }
        finally
        {
            // Runs on failure too; an id left in the set would keep its waiting callers waiting
            // for good.
            _pendingPublicDataRequests.Remove(userId);
        }
    }

    /// <summary>A player's public record read now; never raises, "Unknown" when it cannot be had.</summary>
    public async Task<UserPublicData?> GetPublicDataForUser(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return null;
        }

        try
        {
            // Neither reads nor fills the cache, so each call costs a database read.
            var snapshot = await _database.GetAsync(DocumentPath.Of(Settings.COLLECTIONS_USER_PUBLIC_DATA, userId));
            if (snapshot.Exists)
            {
                return snapshot.ToDocumentData<UserPublicData>();
            }

            _log.Info("userpublicdata does not exist for " + userId);
        }
        catch (Exception e)
        {
            _log.Error("Error getting userpublicdata for " + userId + ": " + e.Message);
        }

        // Reached for a missing document as well as for a failed read or conversion; only a null
        // or empty id gives null.
        return new UserPublicData { Username = UnknownUsername };
    }

    /// <summary>
    /// Errors of the call reach whoever awaits the task. The private record is not touched here; a
    /// change to it would arrive through its listener.
    /// </summary>
    public Task SetHasFinishedFTUE() =>
        _functions.CallAsync(SetHasFinishedFtueFunction, new Dictionary<string, object?>());

    public void Dispose() => StopListeners();

    private void OnUserPrivateDataUpdated(DocumentSnapshot snapshot)
    {
        // Taken before the replacement for the event. After a change of user this is still the
        // former user's record.
        var old = UserPrivateData;
        _log.Info("OnUserPrivateDataUpdated...exists? " + (snapshot.Exists ? "True" : "False"));
        UserPrivateData record;
        if (!snapshot.Exists)
        {
            // A missing document gives a record with default values, so listeners of the event get
            // a non-null new record.
            record = new UserPrivateData();
        }
        else
        {
            try
            {
                record = snapshot.ToDocumentData<UserPrivateData>();
            }
            catch (DocumentConversionException e)
            {
                _log.Error("The private record does not convert: " + e.Message);
                // An unreadable record shows zero balances rather than keeping the previous ones.
                record = new UserPrivateData { Dollars = 0, Salt = 0, SaltCrystals = 0 };
            }
        }

        // Stored before publishing, so a listener that reads the property sees the same record as
        // in the event.
        UserPrivateData = record;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"New private data {record.Dollars} {record.Salt} {record.SaltCrystals}"));
        _events.Publish(new UserPrivateDataChangedEvent { UserPrivateDataOld = old, UserPrivateData = record });
    }

    private void OnUserPublicDataUpdated(DocumentSnapshot snapshot)
    {
        var old = UserPublicData;
        _log.Info("OnUserPublicDataUpdated...exists? " + (snapshot.Exists ? "True" : "False"));
        UserPublicData? record = null;
        if (snapshot.Exists)
        {
            try
            {
                record = snapshot.ToDocumentData<UserPublicData>();
            }
            catch (DocumentConversionException e)
            {
                _log.Error("The public record does not convert: " + e.Message);
            }
        }

        // Stands in for both a missing and an unconvertible document, so the name reads
        // "Loading..." until a usable snapshot comes.
        record ??= new UserPublicData { Username = LoadingUsername };
        UserPublicData = record;
        _events.Publish(new UserPublicDataChangedEvent { UserPublicDataOld = old, UserPublicData = record });
    }

    /// <summary>
    /// Catches everything because SetUser discards the task, and an error would otherwise go
    /// unnoticed.
    /// </summary>
    private async Task EnsureUserDataLogged()
    {
        try
        {
            await _service.EnsureUserData();
        }
        catch (Exception e)
        {
            _log.Error("Could not make sure the user's documents exist: " + e.Message);
        }
    }

    private void StopListeners()
    {
        foreach (var listener in _listeners)
        {
            listener.Dispose();
        }

        // Emptied so that a later SetUser or Dispose does not dispose the same registrations
        // again.
        _listeners.Clear();
    }
}

using Qrn.Server.Documents;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Common;

/// <summary>
/// The documents every player has: private balances, the public profile, the player's own dynasty and its
/// leader entry. Created when missing, never changed here, so running it again is harmless.
/// </summary>
public static class UserDocuments
{
    public const string PrivateCollection = "userprivatedata";
    public const string PublicCollection = "userpublicdata";
    public const string DynastyCollection = "dynasties";

    public static DocumentPath PrivatePath(string uid) => DocumentPath.Document($"{PrivateCollection}/{uid}");

    public static DocumentPath PublicPath(string uid) => DocumentPath.Document($"{PublicCollection}/{uid}");

    public static DocumentPath DynastyPath(string dynastyId) => DocumentPath.Document($"{DynastyCollection}/{dynastyId}");

    /// <summary>
    /// The tier is written with the invariant culture, so the path does not depend on the server's
    /// locale: dynasty "abc", tier 0 and uid "abc" give dynasties/abc/tier0/abc.
    /// </summary>
    public static DocumentPath MemberPath(string dynastyId, long tier, string uid) =>
        DocumentPath.Document(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{DynastyCollection}/{dynastyId}/tier{tier}/{uid}"));

    /// <summary>
    /// Creates whichever of the caller's documents are missing, in one transaction of its own. A user whose documents
    /// were found or made once costs no read after that, until some document is deleted.
    /// </summary>
    public static async Task EnsureAsync(DocumentStore store, string uid)
    {
        var known = KnownUsers.Of(store);
        if (known.Contains(uid)) return;
        var generation = known.Generation;
        if (!store.AllExist(Paths(uid))) await store.WriteAsync(tx => Ensure(tx, uid)).ConfigureAwait(false);
        known.Add(uid, generation);
    }

    /// <summary>
    /// The users whose documents exist, per store. Every committed deletion empties it (deletions are rare: tests,
    /// the admin), and a user found before a deletion that came in meanwhile is not kept.
    /// </summary>
    private sealed class KnownUsers : IDocumentChangeObserver
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DocumentStore, KnownUsers> PerStore = new();
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _uids = new(StringComparer.Ordinal);
        private long _generation;

        public static KnownUsers Of(DocumentStore store) => PerStore.GetValue(store, s =>
        {
            var known = new KnownUsers();
            s.Subscribe(known);
            return known;
        });

        public long Generation => Interlocked.Read(ref _generation);

        public bool Contains(string uid) => _uids.ContainsKey(uid);

        public void Add(string uid, long seenAt)
        {
            _uids[uid] = 0;
            // A deletion committed since the look: the user may be missing a document again.
            if (Generation != seenAt) _uids.TryRemove(uid, out _);
        }

        public void OnCommitted(long writeNumber, IReadOnlyList<DocumentSnapshot> changed)
        {
            if (changed.All(d => d.Exists)) return;
            Interlocked.Increment(ref _generation);
            _uids.Clear();
        }
    }

    public static void Ensure(DocumentTransaction tx, string uid)
    {
        if (!tx.Get(PrivatePath(uid)).Exists)
        {
            tx.Create(PrivatePath(uid), new Dictionary<string, object?>
            {
                ["AccountType"] = (long)UserAccountType.Default,
                ["Dollars"] = Settings.INITIAL_CURRENCY_DOLLARS,
                ["Salt"] = Settings.INITIAL_CURRENCY_SALT,
                ["SaltCrystals"] = Settings.INITIAL_CURRENCY_SALT_CRYSTALS,
                ["XP"] = Settings.INITIAL_XP,
                ["DeviceTokens"] = new Dictionary<string, object?>(),
                ["CompletedFTUESegments"] = (long)FTUESegment.Default,
            });
        }
        if (!tx.Get(PublicPath(uid)).Exists)
        {
            // DynastyId and DynastyTier must agree with the dynasty and the tier 0 leader entry
            // created below.
            tx.Create(PublicPath(uid), new Dictionary<string, object?>
            {
                ["Username"] = "Player" + GameIds.RandomDigits(6),
                ["Code"] = GameIds.NewUniqueInviteCode(tx, PublicCollection, "Code"),
                ["DynastyId"] = uid,
                ["DynastyTier"] = 0L,
                ["AvatarId"] = "0",
            });
        }
        if (!tx.Get(DynastyPath(uid)).Exists)
        {
            tx.Create(DynastyPath(uid), new Dictionary<string, object?>
            {
                ["DisplayName"] = "",
                ["TierCounts"] = new List<object?> { 1L },
            });
        }
        if (!tx.Get(MemberPath(uid, 0, uid)).Exists)
        {
            // The leader's entry has no InvitedDate: nobody invited the leader.
            tx.Create(MemberPath(uid, 0, uid), new Dictionary<string, object?> { ["Lineage"] = new List<object?>() });
        }
    }

    /// <summary>
    /// Keep this list equal to what Ensure creates: a document added only there would not reach
    /// players who already have these four, because EnsureAsync returns early for them.
    /// </summary>
    private static DocumentPath[] Paths(string uid) =>
        [PrivatePath(uid), PublicPath(uid), DynastyPath(uid), MemberPath(uid, 0, uid)];
}

using Qrn.Server.Documents;
using Qrn.Server.Storage;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>The open pools a new database starts with, so a new player finds a real tournament list.</summary>
public static class TournamentSeed
{
    public const string SeedDoneKey = "seed_done";

    public const string OpenPoolRules =
        "Single elimination. Win every round to win the tournament. The loser of the final takes the second prize " +
        "and each loser of a semi-final the third. Prizes are paid when your entry ends.";

    public sealed record OpenPool(string Id, string Name, long Rounds, TournamentSpeed Speed, long Fee, long[] CrystalPrizes, long[] Maps);

    public static readonly IReadOnlyList<OpenPool> Pools =
    [
        new("open-01-desert-blitz", "Desert Blitz", 2, TournamentSpeed.Fast, 5, [10, 4, 2], [0, 0]),
        new("open-02-forest-open", "Forest Open", 3, TournamentSpeed.Normal, 10, [40, 15, 6], [1, 0, 1]),
        new("open-03-lava-rush", "Lava Rush", 3, TournamentSpeed.Fast, 20, [80, 30, 12], [2, 1, 2]),
        new("open-04-grand-gauntlet", "Grand Gauntlet", 4, TournamentSpeed.Normal, 50, [400, 150, 60], [0, 1, 2, 2]),
    ];

    /// <summary>Seeds once per database: later starts leave the tournaments as they are, even when some were removed.</summary>
    public static Task SeedOnFirstStartAsync(DocumentStore store) =>
        store.WriteAsync(tx =>
        {
            if (Database.Scalar(tx.Connection, tx.Transaction, "SELECT value FROM meta WHERE key = $k", ("$k", SeedDoneKey)) is not null) return;
            CreateMissing(tx);
            Database.Execute(tx.Connection, tx.Transaction, "INSERT INTO meta(key, value) VALUES($k, 'true')", ("$k", SeedDoneKey));
        });

    /// <summary>
    /// What a full bracket pays out: the winner, the loser of the final and the two losers of the semi-finals.
    /// Above what its entries take in, accounts of one person could farm crystals by surrendering to each other.
    /// </summary>
    public static long FullBracketPayout(IReadOnlyList<long> prizes) =>
        prizes.Select((prize, place) => place switch { 0 or 1 => prize, 2 => 2 * prize, _ => 0 }).Sum();

    public static long FullBracketIntake(long rounds, long fee) => (1L << (int)Math.Clamp(rounds, 0, 62)) * fee;

    /// <summary>
    /// Brings seeded pools whose prizes pay out more than a full bracket takes in (the lists of older databases)
    /// to the present lists; returns how many were changed.
    /// </summary>
    public static Task<int> RepairPrizesAsync(DocumentStore store) =>
        store.WriteAsync(tx =>
        {
            var repaired = 0;
            foreach (var pool in Pools)
            {
                var stored = tx.Get(TournamentPaths.Tournament(pool.Id));
                if (!stored.Exists) continue;
                var prizes = (stored.Field("SaltCrystalPrizes") as IReadOnlyList<object?> ?? []).OfType<long>().ToList();
                var rounds = stored.Field("Rounds") as long? ?? pool.Rounds;
                var fee = stored.Field("SaltCrystalFee") as long? ?? pool.Fee;
                if (FullBracketPayout(prizes) <= FullBracketIntake(rounds, fee)) continue;
                tx.Update(stored.Path, new Dictionary<string, object?> { ["SaltCrystalPrizes"] = pool.CrystalPrizes.Cast<object?>().ToList() });
                repaired++;
            }
            return repaired;
        });

    /// <summary>Creates the seed tournaments that do not exist; returns how many were created.</summary>
    public static int CreateMissing(DocumentTransaction tx)
    {
        var created = 0;
        foreach (var pool in Pools)
        {
            var path = TournamentPaths.Tournament(pool.Id);
            if (tx.Get(path).Exists) continue;
            tx.Create(path, TournamentDocuments.Tournament(OpenPoolRecord(pool, tx.NowMilliseconds)));
            created++;
        }
        return created;
    }

    /// <summary>An open pool paying salt crystals; unused prize lists stay empty, never zero-filled.</summary>
    public static Tournament OpenPoolRecord(OpenPool pool, long now) => new()
    {
        Nickname = pool.Name,
        InviteOnly = false,
        InviteCode = "",
        Rounds = pool.Rounds,
        PoolSize = -1,
        FixedPoolParticipants = [],
        Filled = false,
        MapIdSequence = [.. pool.Maps],
        Speed = pool.Speed,
        SaltFee = 0,
        SaltCrystalFee = pool.Fee,
        CashFee = 0,
        SaltPrizes = [],
        SaltCrystalPrizes = [.. pool.CrystalPrizes],
        CashPrizes = [],
        StartDate = now,
        EndDate = 0,
        Active = true,
        Rules = OpenPoolRules,
        HostId = "",
    };
}

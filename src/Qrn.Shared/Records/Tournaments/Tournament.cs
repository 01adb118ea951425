using System.Globalization;
using System.Numerics;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Records;

/// <summary>One tournament document.</summary>
public class Tournament : DocumentData
{
    public const long MIN_PRIVATE_POOL_SIZE = 8;
    public const long MAX_PRIVATE_POOL_SIZE = 2048;
    public const int SALT_CRYSTAL_PER_DOLLAR = 20;
    public const float PRIZE_POOL_AWARD_MULTIPLIER = 0.25f;

    /// <summary>Smallest cash prize pool, in dollars, that a private tournament may have.</summary>
    public static readonly int MIN_PRIZE_POOL = 64;

    private const string PrizePoolTooLongMessage = "Prize pools longer than 3 not supported!";

    private const long OpenPool = -1;

    public Tournament()
    {
    }

    /// <summary>The record of a new private tournament, hosted by <paramref name="hostId"/>.</summary>
    /// <exception cref="ArgumentException">The fee and pool size give too small a prize pool, or the pool size is out of range or no power of two.</exception>
    public Tournament(CreatePrivateTournamentBody body, string hostId, Random? random = null)
    {
        InviteOnly = true;
        Rules = "Legal terms go here";
        HostId = hostId;
        Active = true;
        Filled = false;
        SaltCrystalFee = body.SaltCrystalFee;
        Speed = body.Speed;

        var prizePool = (float)body.SaltCrystalFee * body.PoolSize / SALT_CRYSTAL_PER_DOLLAR;
        if (prizePool < MIN_PRIZE_POOL)
        {
            throw new ArgumentException(
                string.Format(CultureInfo.CurrentCulture, "Cannot create tournament with an Entry Fee of {0} and Pool Size of {1}. ", body.SaltCrystalFee, body.PoolSize)
                + string.Format(CultureInfo.CurrentCulture, "This is a total prize pool of {0:C} but must be at least {1}", prizePool, MIN_PRIZE_POOL));
        }

        PoolSize = body.PoolSize;
        if (PoolSize < MIN_PRIVATE_POOL_SIZE || PoolSize > MAX_PRIVATE_POOL_SIZE)
        {
            throw new ArgumentException(string.Format(
                CultureInfo.CurrentCulture,
                "Cannot create tournament with a Pool size of {0}. Must be from {1} to {2}",
                PoolSize,
                MIN_PRIVATE_POOL_SIZE,
                MAX_PRIVATE_POOL_SIZE));
        }

        if (!BitOperations.IsPow2(PoolSize))
        {
            throw new ArgumentException(string.Format(
                CultureInfo.CurrentCulture, "Cannot create tournament with a Pool size of {0}. Must be a power of two", PoolSize));
        }

        Rounds = BitOperations.Log2((ulong)PoolSize);
        CashPrizes = SplitCashPrizes(prizePool);

        random ??= new Random();
        var maps = Enum.GetValues<MapType>();
        MapIdSequence = [];
        for (var round = 0; round < Rounds; round++)
        {
            MapIdSequence.Add((long)maps[random.Next(maps.Length)]);
        }
    }

    public string? Nickname { get; set; }

    /// <summary>A private tournament, joined with its invite code.</summary>
    public bool InviteOnly { get; set; }

    public string? InviteCode { get; set; }

    public long Rounds { get; set; }

    /// <summary>Number of places; -1 marks an open pool.</summary>
    public long PoolSize { get; set; } = OpenPool;

    /// <summary>Players holding a place in a fixed pool. Null when not stored.</summary>
    public List<string>? FixedPoolParticipants { get; set; }

    public bool Filled { get; set; }

    /// <summary>The <c>MapType</c> of each round, round 1 first.</summary>
    public List<long>? MapIdSequence { get; set; }

    public TournamentSpeed Speed { get; set; }

    public long SaltFee { get; set; }

    public long SaltCrystalFee { get; set; }

    public long CashFee { get; set; }

    /// <summary>By placement: first, second, third.</summary>
    public List<long>? SaltPrizes { get; set; } = [];

    public List<long>? SaltCrystalPrizes { get; set; } = [];

    /// <summary>In whole dollars.</summary>
    public List<long>? CashPrizes { get; set; } = [];

    /// <summary>Unix milliseconds (UTC).</summary>
    public long StartDate { get; set; }

    /// <summary>Unix milliseconds (UTC).</summary>
    public long EndDate { get; set; }

    public bool Active { get; set; }

    /// <summary>The legal terms shown on the detail page.</summary>
    public string? Rules { get; set; }

    public string? HostId { get; set; }

    public string InviteCodeFormatted => FormatInviteCode(InviteCode);

    /// <summary>2 to the power <see cref="Rounds"/>.</summary>
    public long BracketSize => (int)Math.Pow(2, Rounds);

    public bool FixedPoolSize => PoolSize != OpenPool;

    /// <summary>Upper-cases a code and puts a dash in its middle: ab12cd34 gives AB12-CD34.</summary>
    public static string FormatInviteCode(string? code)
        => string.IsNullOrEmpty(code) ? string.Empty : code.ToUpperInvariant().Insert(code.Length / 2, "-");

    /// <summary>A fixed pool whose participant list is present and not yet full.</summary>
    public bool IsWaitingForPlayers()
        => FixedPoolSize && FixedPoolParticipants is { } participants && participants.Count < PoolSize;

    /// <summary>A fixed pool whose participant list is present and holds every place.</summary>
    public bool IsPoolFull()
        => FixedPoolSize && FixedPoolParticipants is { } participants && participants.Count >= PoolSize;

    public CurrencyType GetEntryCurrencyType()
    {
        if (SaltFee > 0)
        {
            return CurrencyType.Salt;
        }

        return SaltCrystalFee > 0 ? CurrencyType.SaltCrystals : CurrencyType.Cash;
    }

    public CurrencyType GetPrizeCurrencyType()
    {
        if (SaltPrizes is [> 0, ..])
        {
            return CurrencyType.Salt;
        }

        return SaltCrystalPrizes is [> 0, ..] ? CurrencyType.SaltCrystals : CurrencyType.Cash;
    }

    /// <summary>
    /// First plus second plus twice third place, in that currency. A missing list or entry counts
    /// as 0; places past the third are never paid and are reported on the console.
    /// </summary>
    public long GetTotalPrizeAmount(CurrencyType currency) => GetTotalPrizeAmount(currency, Console.Out);

    public long GetTotalPrizeAmount(CurrencyType currency, TextWriter log)
    {
        var prizes = currency switch
        {
            CurrencyType.Salt => SaltPrizes,
            CurrencyType.SaltCrystals => SaltCrystalPrizes,
            CurrencyType.Cash => CashPrizes,
            _ => null,
        } ?? [];

        var total = PrizeAt(prizes, 0) + PrizeAt(prizes, 1) + (2 * PrizeAt(prizes, 2));
        if (prizes.Count > 3)
        {
            log.WriteLine(PrizePoolTooLongMessage);
        }

        return total;
    }

    private static long PrizeAt(List<long> prizes, int place) => place < prizes.Count ? prizes[place] : 0;

    // Shares of first, second and third place; first place takes what the other two leave.
    private static ReadOnlySpan<float> PrizeSplit => [0.65f, 0.25f, 0.10f];

    private static List<long> SplitCashPrizes(float prizePool)
    {
        var split = PrizeSplit;
        var total = (int)MathF.Floor(prizePool * PRIZE_POOL_AWARD_MULTIPLIER);
        var third = Math.Max(1, (int)MathF.Floor(split[2] * total * 0.5f));
        var second = (int)MathF.Floor(split[1] * total);
        var first = total - second - (2 * third);
        return [first, second, third];
    }
}

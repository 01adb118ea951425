/*
 * Checks the arithmetic and selection rules of Tournament: code formatting, prize totals, currency
 * choice, bracket size, pool state and the constructor for private tournaments. The tests build
 * records in memory, mostly through object initialisers, and compare the answers with fixed
 * values. The constructor tests go through CreatePrivateTournamentBody instead and pass a seeded
 * Random where the drawn maps are examined. No state is shared between tests; where text depends
 * on culture, a CultureScope lasts until the test method ends.
 */
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Records;

public class TournamentTests
{
    /// <summary>
    /// The dash goes at half the length, rounded down: seven characters split 3 and 4 ("ABC-1234"),
    /// and one character splits 0 and 1 ("-X"). Null and empty both give an empty string without a
    /// dash.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("ab12cd34", "AB12-CD34")]
    [InlineData("abc1234", "ABC-1234")]
    [InlineData("x", "-X")]
    [InlineData("iiiiiiii", "IIII-IIII")]
    public void Invite_codes_are_upper_cased_with_a_dash_in_the_middle(string? code, string expected)
    {
        // Turkish casing turns "i" into a dotted capital, so the "iiiiiiii" row passes only if
        // upper-casing ignores the current culture.
        using var turkish = new CultureScope("tr-TR");

        Assert.Equal(expected, Tournament.FormatInviteCode(code));
        Assert.Equal(expected, new Tournament { InviteCode = code }.InviteCodeFormatted);
    }

    /// <summary>
    /// Third place counts twice: 10 + 4 + 1 + 1 = 16. Entries after the third add nothing to the
    /// sum and cause a single log line however many there are, so a fourth prize of 1 and a further
    /// 7 still give 16.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 10, 4, 1 }, 16, 0)]
    [InlineData(new long[] { 10, 4, 1, 1 }, 16, 1)]
    [InlineData(new long[] { 10, 4, 1, 1, 7 }, 16, 1)]
    [InlineData(new long[] { 10, 4 }, 14, 0)]
    [InlineData(new long[] { 10 }, 10, 0)]
    [InlineData(new long[0], 0, 0)]
    [InlineData(null, 0, 0)]
    public void The_prize_total_pays_third_place_twice_and_counts_missing_places_as_zero(
        long[]? cashPrizes, long expected, int logLines)
    {
        // The salt list is filled with other amounts so that reading the wrong list would change
        // the total.
        var tournament = new Tournament { CashPrizes = cashPrizes?.ToList(), SaltPrizes = [1000, 500, 100] };
        var log = new StringWriter();

        Assert.Equal(expected, tournament.GetTotalPrizeAmount(CurrencyType.Cash, log));
        Assert.Equal(
            Enumerable.Repeat("Prize pools longer than 3 not supported!", logLines),
            log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// With third place doubled, salt gives 1000 + 500 + 2 * 100 = 1700 and crystals 50 + 20 + 2 *
    /// 5 = 80. A null list and an undefined currency value both yield 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Salt, 1700)]
    [InlineData(CurrencyType.SaltCrystals, 80)]
    [InlineData(CurrencyType.Cash, 0)]
    [InlineData((CurrencyType)7, 0)]
    public void The_prize_total_reads_the_list_of_its_currency(CurrencyType currency, long expected)
    {
        var tournament = new Tournament { SaltPrizes = [1000, 500, 100], SaltCrystalPrizes = [50, 20, 5], CashPrizes = null };

        Assert.Equal(expected, tournament.GetTotalPrizeAmount(currency, TextWriter.Null));
    }

    /// <summary>
    /// Salt is tested first, then crystals, and a fee counts only when it is above zero, so -5 salt
    /// falls through to crystals. Cash is the fallback even when all three fees are zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, CurrencyType.Cash)]
    [InlineData(0, 0, 5, CurrencyType.Cash)]
    [InlineData(100, 0, 0, CurrencyType.Salt)]
    [InlineData(100, 10, 0, CurrencyType.Salt)]
    [InlineData(0, 10, 0, CurrencyType.SaltCrystals)]
    [InlineData(-5, 10, 0, CurrencyType.SaltCrystals)]
    public void The_entry_currency_is_the_first_fee_that_is_charged(long salt, long crystals, long cash, CurrencyType expected)
    {
        var tournament = new Tournament { SaltFee = salt, SaltCrystalFee = crystals, CashFee = cash };

        Assert.Equal(expected, tournament.GetEntryCurrencyType());
    }

    /// <summary>
    /// Only the first entry of a list decides. [0, 500] is passed over although second place is
    /// paid, and null or empty lists are passed over in the same way, which leaves Cash when
    /// neither list qualifies.
    /// </summary>
    public static TheoryData<long[]?, long[]?, CurrencyType> PrizeLists => new()
    {
        { [500, 100], [50], CurrencyType.Salt },
        { [0, 500], [50], CurrencyType.SaltCrystals },
        { [], [50], CurrencyType.SaltCrystals },
        { null, [50], CurrencyType.SaltCrystals },
        { [], [0, 50], CurrencyType.Cash },
        { null, null, CurrencyType.Cash },
    };

    [Theory]
    [MemberData(nameof(PrizeLists))]
    public void The_prize_currency_is_the_first_list_whose_first_prize_is_paid(
        long[]? salt, long[]? crystals, CurrencyType expected)
    {
        var tournament = new Tournament { SaltPrizes = salt?.ToList(), SaltCrystalPrizes = crystals?.ToList() };

        Assert.Equal(expected, tournament.GetPrizeCurrencyType());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 8)]
    [InlineData(11, 2048)]
    public void The_bracket_holds_two_to_the_power_of_its_rounds(long rounds, long expected)
    {
        Assert.Equal(expected, new Tournament { Rounds = rounds }.BracketSize);
    }

    /// <summary>
    /// A pool size of -1 marks an open pool, which is neither waiting nor full whatever its list
    /// holds. For a fixed pool of 8, seven participants wait and eight or more are full; a missing
    /// list is neither.
    /// </summary>
    [Theory]
    [InlineData(8, -1, false, false)]
    [InlineData(8, 0, true, false)]
    [InlineData(8, 7, true, false)]
    [InlineData(8, 8, false, true)]
    [InlineData(8, 9, false, true)]
    [InlineData(-1, 0, false, false)]
    [InlineData(-1, 3, false, false)]
    [InlineData(-1, -1, false, false)]
    public void A_fixed_pool_waits_until_its_participant_list_fills_it(
        long poolSize, int participants, bool waiting, bool full)
    {
        // A negative participant count in the test data stands for a null list, which must stay
        // distinct from an empty one: the empty list waits, the null one does not.
        var tournament = new Tournament
        {
            PoolSize = poolSize,
            FixedPoolParticipants = participants < 0 ? null : Enumerable.Range(0, participants).Select(i => $"u{i}").ToList(),
        };

        Assert.Equal(poolSize != -1, tournament.FixedPoolSize);
        Assert.Equal((waiting, full), (tournament.IsWaitingForPlayers(), tournament.IsPoolFull()));
    }

    [Fact]
    public void New_records_start_as_an_open_pool_with_empty_prize_lists_and_no_command_log()
    {
        var tournament = new Tournament();

        Assert.Equal(-1, tournament.PoolSize);
        Assert.False(tournament.FixedPoolSize);
        Assert.Equal([[], [], []], new[] { tournament.SaltPrizes!, tournament.SaltCrystalPrizes!, tournament.CashPrizes! });
        Assert.Null(new MatchData().Commands);
    }

    /// <summary>
    /// Crystals count as 0.05 dollars here: 160 * 8 = 1280 crystals are 64 dollars, a quarter is
    /// 16, and 10 + 4 + 1 + 1 uses it up with third place paid twice. Likewise 20 * 2048 gives 512
    /// = 334 + 128 + 25 + 25.
    /// </summary>
    [Theory]
    [InlineData(160, 8, TournamentSpeed.Fast, 3, new long[] { 10, 4, 1 })]
    [InlineData(20, 2048, TournamentSpeed.Normal, 11, new long[] { 334, 128, 25 })]
    [InlineData(100, 16, TournamentSpeed.Normal, 4, new long[] { 13, 5, 1 })]
    public void A_private_tournament_splits_a_quarter_of_its_fees_into_three_cash_prizes(
        long fee, long poolSize, TournamentSpeed speed, long rounds, long[] prizes)
    {
        var body = new CreatePrivateTournamentBody { PoolSize = poolSize, Speed = speed, SaltCrystalFee = fee };

        var tournament = new Tournament(body, "host", new Random(7));

        Assert.Equal((true, "Legal terms go here", "host", true, false), (tournament.InviteOnly, tournament.Rules, tournament.HostId, tournament.Active, tournament.Filled));
        Assert.Equal((fee, speed, poolSize, rounds), (tournament.SaltCrystalFee, tournament.Speed, tournament.PoolSize, tournament.Rounds));
        Assert.Equal(prizes, tournament.CashPrizes!);
        Assert.Empty(tournament.SaltPrizes!);
        Assert.Empty(tournament.SaltCrystalPrizes!);
        Assert.Null(tournament.FixedPoolParticipants);
        // One map is drawn per round, and the number of rounds is the base-two logarithm of the
        // pool size, so 2048 players need 11.
        Assert.Equal(rounds, tournament.MapIdSequence!.Count);
        Assert.All(tournament.MapIdSequence, map => Assert.True(Enum.IsDefined((MapType)map)));
    }

    [Fact]
    public void Private_tournament_maps_are_drawn_from_every_map()
    {
        var body = new CreatePrivateTournamentBody { PoolSize = 2048, SaltCrystalFee = 20 };

        // Ten fixed seeds with 11 rounds apiece give 110 draws, enough to meet all three map ids
        // while the outcome stays repeatable.
        var maps = Enumerable.Range(0, 10).SelectMany(seed => new Tournament(body, "host", new Random(seed)).MapIdSequence!);

        Assert.Equal([0L, 1L, 2L], maps.Distinct().Order());
    }

    /// <summary>
    /// The prize pool is checked before the pool size. 100 * 12 crystals make 60 dollars and fail
    /// on the amount although 12 is also a bad size; at a fee of 200 the pool is 120 dollars, so
    /// the power-of-two message appears. 4096 and 4 are powers of two and fail on the range.
    /// </summary>
    [Theory]
    [InlineData(10, 8, "Cannot create tournament with an Entry Fee of 10 and Pool Size of 8. This is a total prize pool of $4.00 but must be at least 64")]
    [InlineData(100, 12, "Cannot create tournament with an Entry Fee of 100 and Pool Size of 12. This is a total prize pool of $60.00 but must be at least 64")]
    [InlineData(0, 2048, "Cannot create tournament with an Entry Fee of 0 and Pool Size of 2048. This is a total prize pool of $0.00 but must be at least 64")]
    [InlineData(200, 12, "Cannot create tournament with a Pool size of 12. Must be a power of two")]
    [InlineData(1, 4096, "Cannot create tournament with a Pool size of 4096. Must be from 8 to 2048")]
    [InlineData(400, 4, "Cannot create tournament with a Pool size of 4. Must be from 8 to 2048")]
    public void A_private_tournament_refuses_a_small_prize_pool_before_a_bad_pool_size(long fee, long poolSize, string message)
    {
        // The expected messages contain amounts such as $4.00, so the culture is pinned to keep
        // them the same on any machine.
        using var dollars = new CultureScope("en-US");
        var body = new CreatePrivateTournamentBody { PoolSize = poolSize, SaltCrystalFee = fee };

        var error = Assert.Throws<ArgumentException>(() => new Tournament(body, "host"));

        Assert.Equal(message, error.Message);
    }
}

/*
 * Checks the rules that turn a tournament result into a placement, a prize and its wording, with
 * no popup or loop involved. Placements count from 0 for the winner and serve as the index into
 * the prize lists, and int.MaxValue stands for having no placement. The same number also selects
 * the defeat message.
 */
using System.Globalization;
using Qrn.Client.Match.EndPopups;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Match.EndPopups;

public class MatchEndRulesTests
{
    /// <summary>
    /// The last digit picks the suffix unless the number ends in 11, 12 or 13: 101 gives "st", but
    /// 111 and 1013 give "th". Zero and negative numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(101, "st")]
    [InlineData(111, "th")]
    [InlineData(112, "th")]
    [InlineData(1013, "th")]
    public void Ordinal_suffixes_follow_english_with_the_teens_apart(long number, string suffix) =>
        Assert.Equal(suffix, TournamentDefeatPopup.GetOrdinal(number));

    /// <summary>
    /// A victory has a placement just in the last round, where it is 0. A defeat gives rounds -
    /// round + 1, so losing round 3 of 4 is 2. Without a ticket, or with a round beyond the last as
    /// in 5 of 2, neither has one.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true, 0, 1)]
    [InlineData(4, 3, true, int.MaxValue, 2)]
    [InlineData(4, 1, true, int.MaxValue, 4)]
    [InlineData(4, 4, false, int.MaxValue, int.MaxValue)]
    [InlineData(2, 5, true, int.MaxValue, int.MaxValue)]
    public void Placements_count_from_the_winner_and_need_the_entry(long rounds, long round, bool hasTicket, int victory, int defeat)
    {
        var tournament = new Tournament { Rounds = rounds };
        var ticket = hasTicket ? new TournamentEntryTicket { CurrentRound = round } : null;

        Assert.Equal(victory, MatchEndRules.VictoryPlacement(tournament, ticket));
        Assert.Equal(defeat, MatchEndRules.DefeatPlacement(tournament, ticket));
    }

    /// <summary>
    /// Lists are tried in the order cash, crystals, salt, and one that is null, too short or zero
    /// at the placement is passed over. At placement 3, cash [100, 50] has no entry, so crystals
    /// pay 25. A placement of int.MaxValue lies outside every list and must give null without
    /// failing.
    /// </summary>
    public static TheoryData<long[]?, long[]?, long[]?, int, CurrencyType?, long> Prizes => new()
    {
        { [100, 50, 20], [], [], 0, CurrencyType.Cash, 100 },
        { [100, 50], [400, 150, 60, 25], [], 3, CurrencyType.SaltCrystals, 25 },
        { [0, 0, 0, 0], [400, 150, 60, 25], [], 1, CurrencyType.SaltCrystals, 150 },
        { [0, 0], [0, 0], [900, 300], 1, CurrencyType.Salt, 300 },
        { null, null, [900], 0, CurrencyType.Salt, 900 },
        { [0, 0, 0], [0, 0, 0], [0, 0, 0], 2, null, 0 },
        { [100, 50, 20], [], [], 3, null, 0 },
        { [100, 50, 20], [], [], int.MaxValue, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void The_prize_comes_from_the_first_list_paying_above_zero_at_the_placement(
        long[]? cash, long[]? crystals, long[]? salt, int placement, CurrencyType? type, long amount)
    {
        var tournament = new Tournament { CashPrizes = cash?.ToList(), SaltCrystalPrizes = crystals?.ToList(), SaltPrizes = salt?.ToList() };

        var prize = MatchEndRules.ChoosePrize(tournament, placement);

        Assert.Equal(type is null ? null : new TournamentPrize(type.Value, amount), prize);
    }

    /// <summary>
    /// The culture shapes cash alone: under de-DE, 12000 crystals stay "12000" without a group
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Cash, 1500, "en-US", "$1,500.00")]
    [InlineData(CurrencyType.Cash, 1500, "de-DE", "1.500,00 €")]
    [InlineData(CurrencyType.SaltCrystals, 12000, "de-DE", "12000")]
    [InlineData(CurrencyType.Salt, 7, "en-US", "7")]
    public void Cash_reads_as_money_and_salt_as_a_plain_number(CurrencyType type, long amount, string culture, string text) =>
        Assert.Equal(text, MatchEndRules.PrizeText(new TournamentPrize(type, amount), CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Placement 1 is worded as second place and 2 as semi-finalist, while the larger ones name the
    /// round from the second argument. A reward of 0 leaves out the closing sentence about rewards.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 10, "YOU TOOK 2<size=65%>nd</size> PLACE.HERE ARE YOUR REWARDS")]
    [InlineData(2, 3, 0, "YOU WERE A SEMI-FINALIST.")]
    [InlineData(3, 2, 5, "YOU MADE IT TO THE 2<size=65%>nd</size> ROUND.HERE ARE YOUR REWARDS")]
    [InlineData(5, 3, 0, "YOU MADE IT TO THE 3<size=65%>rd</size> ROUND.")]
    [InlineData(9, 11, 0, "YOU MADE IT TO THE 11<size=65%>th</size> ROUND.")]
    public void The_defeat_message_names_the_place_or_round_and_promises_only_a_paid_reward(
        int placement, long round, long reward, string message) =>
        Assert.Equal(message, MatchEndRules.DefeatMessage(placement, round, reward));
}

using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>A tournament prize: its currency and amount (whole dollars for cash).</summary>
public readonly record struct TournamentPrize(CurrencyType Type, long Amount);

/// <summary>The decisions of the match-end popups: placement, prize, messages and ordinal suffixes.</summary>
public static class MatchEndRules
{
    /// <summary>The placement of a victory outside a final: past every prize list.</summary>
    public const int NoPlacement = int.MaxValue;

    public const string TournamentWonMessage = "YOU WON THE TOURNAMENT! HERE ARE YOUR REWARDS:";
    public const string SecondPlaceMessage = "YOU TOOK 2<size=65%>nd</size> PLACE.";
    public const string SemiFinalistMessage = "YOU WERE A SEMI-FINALIST.";
    public const string RoundMessageFormat = "YOU MADE IT TO THE {0}";
    public const string RewardsSuffix = "HERE ARE YOUR REWARDS";
    private const string SmallOpen = "<size=65%>";
    private const string SmallClose = "</size>";
    private const string RoundEnd = " ROUND.";

    /// <summary>The final was won: the ticket stands in the tournament's last round.</summary>
    public static bool WonTournament(Tournament? tournament, TournamentEntryTicket? ticket) =>
        tournament is not null && ticket is not null && tournament.Rounds == ticket.CurrentRound;

    public static int VictoryPlacement(Tournament? tournament, TournamentEntryTicket? ticket) =>
        WonTournament(tournament, ticket) ? 0 : NoPlacement;

    /// <summary>1 for losing the final, 2 for the semi-final, and so on; no ticket places nowhere.</summary>
    public static int DefeatPlacement(Tournament? tournament, TournamentEntryTicket? ticket)
    {
        if (tournament is null || ticket is null)
            return NoPlacement;
        var placement = tournament.Rounds - ticket.CurrentRound + 1;
        return placement is < 0 or > NoPlacement ? NoPlacement : (int)placement;
    }

    /// <summary>
    /// The prize at a placement: from the first of the cash, crystal and salt lists whose entry there is above 0.
    /// Tournaments leave the lists of unused currencies empty or filled with zeros.
    /// </summary>
    public static TournamentPrize? ChoosePrize(Tournament tournament, int placement)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        if (placement < 0)
            return null;
        return PrizeAt(tournament.CashPrizes, placement, CurrencyType.Cash)
            ?? PrizeAt(tournament.SaltCrystalPrizes, placement, CurrencyType.SaltCrystals)
            ?? PrizeAt(tournament.SaltPrizes, placement, CurrencyType.Salt);
    }

    /// <summary>The amount as the reward label shows it: money for cash, a plain whole number for salt and crystals.</summary>
    public static string PrizeText(TournamentPrize prize) => PrizeText(prize, CurrencyGlobalization.DisplayCulture);

    public static string PrizeText(TournamentPrize prize, CultureInfo moneyCulture) => prize.Type == CurrencyType.Cash
        ? ((decimal)prize.Amount).ToString("C", moneyCulture)
        : prize.Amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The defeat message of a tournament, with the ordinal drawn small.</summary>
    public static string DefeatMessage(int placement, long currentRound, long rewardAmount)
    {
        var sentence = placement switch
        {
            1 => SecondPlaceMessage,
            2 => SemiFinalistMessage,
            _ => string.Format(CultureInfo.InvariantCulture, RoundMessageFormat, currentRound)
                + SmallOpen + GetOrdinal(currentRound) + SmallClose + RoundEnd,
        };
        // Joined without a space, as the message has always read.
        return rewardAmount > 0 ? sentence + RewardsSuffix : sentence;
    }

    /// <summary>The English ordinal suffix: "st", "nd", "rd" or "th"; none below 1.</summary>
    public static string GetOrdinal(long number)
    {
        if (number < 1)
            return "";
        if (number % 100 is 11 or 12 or 13)
            return "th";
        return (number % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    private static TournamentPrize? PrizeAt(List<long>? prizes, int placement, CurrencyType type) =>
        prizes is not null && placement < prizes.Count && prizes[placement] > 0 ? new TournamentPrize(type, prizes[placement]) : null;
}

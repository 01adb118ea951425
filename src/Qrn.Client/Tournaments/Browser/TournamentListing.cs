/*
 * Turns a tournament record into the texts the browser shows: one factory builds a list entry, the
 * other the detail page. Both only read the record and keep no state, and both format salt and
 * crystal amounts through Whole. They choose the prize currency differently: the entry takes the
 * first non-empty prize list, the page the first list whose top prize is above zero.
 */
using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Shared.Records;
using TurnSettings = Qrn.Shared.Rules.Settings;

namespace Qrn.Client.Tournaments.Browser;

/// <summary>What one list entry shows. A null text leaves the template's text in place.</summary>
public sealed record TournamentListing(
    string Id,
    string Name,
    string? EntryFeeText,
    string? PrizePoolText,
    bool Blitz,
    string OccupantsText,
    CurrencyType Theme)
{
    public static TournamentListing Of(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        // Each test overwrites the one before, so salt wins over crystals and crystals over cash.
        string? fee = null;
        if (tournament.CashFee > 0)
            fee = CurrencyGlobalization.GetCurrentInfo(tournament.CashFee);
        if (tournament.SaltCrystalFee > 0)
            fee = Whole(tournament.SaltCrystalFee);
        // With a CashFee of 500 and a SaltFee of 20 the entry reads "20"; with no fee above zero
        // the text stays null.
        if (tournament.SaltFee > 0)
            fee = Whole(tournament.SaltFee);

        string? prizePool = null;
        // Here the first match wins, so cash comes before crystals and crystals before salt. Only
        // the list's length is tested: a cash list of [0] still selects cash.
        if (tournament.CashPrizes is { Count: > 0 })
            prizePool = CurrencyGlobalization.GetCurrentInfo(tournament.GetTotalPrizeAmount(CurrencyType.Cash));
        else if (tournament.SaltCrystalPrizes is { Count: > 0 })
            prizePool = Whole(tournament.GetTotalPrizeAmount(CurrencyType.SaltCrystals));
        else if (tournament.SaltPrizes is { Count: > 0 })
            prizePool = Whole(tournament.GetTotalPrizeAmount(CurrencyType.Salt));

        // A missing id or nickname becomes an empty text, and any speed other than Normal counts
        // as blitz.
        return new TournamentListing(
            tournament.GetId() ?? "",
            tournament.Nickname ?? "",
            fee,
            prizePool,
            tournament.Speed != TournamentSpeed.Normal,
            Whole(tournament.BracketSize),
            tournament.GetEntryCurrencyType());
    }

    /// <summary>
    /// Writes no group separators in any locale: 12500 gives "12500".
    /// </summary>
    internal static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The detail page of the selected tournament: the prizes by placement, the turn time and the terms.</summary>
public sealed record TournamentDetails(CurrencyType PrizeCurrency, IReadOnlyList<string?> TierPrizes, string TimeInfo, string LegalInfo)
{
    /// <summary>How many placements the page has room for.</summary>
    public const int TierCount = 3;

    public static TournamentDetails Of(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        // The pattern needs a first prize above zero, so null, empty and [0, 50] all fall through
        // to the next currency. Salt is the last resort, with an empty list if it has no prizes
        // either.
        var (currency, prizes) = tournament.CashPrizes is [> 0, ..] ? (CurrencyType.Cash, tournament.CashPrizes)
            : tournament.SaltCrystalPrizes is [> 0, ..] ? (CurrencyType.SaltCrystals, tournament.SaltCrystalPrizes)
            : (CurrencyType.Salt, tournament.SaltPrizes ?? []);
        var tiers = new string?[TierCount];
        // Placements without a prize stay null and prizes past the third are ignored: salt prizes
        // [100, 50] give "100", "50", null.
        for (int i = 0; i < TierCount; i++)
        {
            if (i < prizes.Count && prizes[i] > 0)
                tiers[i] = currency == CurrencyType.Cash ? CurrencyGlobalization.GetCurrentInfo(prizes[i]) : TournamentListing.Whole(prizes[i]);
        }

        // The casts drop any fraction, so a turn time of 1.5 hours would read as 1.
        string time = tournament.Speed == TournamentSpeed.Normal
            ? string.Format(CultureInfo.InvariantCulture, "{0} Hours Per Turn", (int)TurnSettings.TURN_TIME_NORMAL.TotalHours)
            : string.Format(CultureInfo.InvariantCulture, "{0} Minutes Per Turn", (int)TurnSettings.TURN_TIME_FAST.TotalMinutes);
        return new TournamentDetails(currency, tiers, time, tournament.Rules ?? "");
    }
}

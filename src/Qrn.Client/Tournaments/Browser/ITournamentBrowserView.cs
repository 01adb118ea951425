using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Browser;

/// <summary>What the browser is drawn on.</summary>
public interface ITournamentBrowserView
{
    /// <summary>The tab shown: the currency artwork and the two tab buttons' fade.</summary>
    void ShowTheme(CurrencyType theme);

    /// <summary>Replaces every entry of the list; the first listing is the top of the list.</summary>
    void ShowEntries(IReadOnlyList<TournamentListing> listings);

    /// <summary>The selected entry at full strength, the others dimmed; null dims them all.</summary>
    void ShowSelection(string? selectedId);

    void ShowDetails(TournamentDetails details);

    void HideDetails();
}

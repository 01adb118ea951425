using Qrn.Backend.Database;
using Qrn.Client.Tournaments.Entry;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Browser;

/// <summary>
/// The tournament browser: keeps the open public tournaments live, lists those of the shown tab's currency
/// (newest document first) and selects one by the default rule after every rebuild, then starts the entry flow.
/// The salt tab lists salt-crystal tournaments. Callbacks and presses all run on the main thread.
/// </summary>
public sealed class TournamentSelectionManager(TournamentServices services, ITournamentBrowserView view, ITournamentScreens screens) : IDisposable
{
    public const string CashUnavailableMessage =
        "Cash entry tournaments are not available\r\nyet in your region.\r\n\r\nWhile we work on making this feature\r\navailable for you, you can win cash prizes\r\nin salt tournaments.\r\n";

    private readonly TournamentEntryFlow _entry = new(services, screens);
    private List<Tournament> _latestServerData = [];
    private List<Tournament> _entries = [];
    private IListenerRegistration? _tournamentsListener;

    /// <summary>The tab shown; the salt tab (salt crystals) at first.</summary>
    public CurrencyType CurrentTheme { get; private set; } = CurrencyType.SaltCrystals;

    /// <summary>The listed tournaments of the shown tab, top first.</summary>
    public IReadOnlyList<Tournament> Entries => _entries;

    public string? SelectedId { get; private set; }

    public static Query OpenTournaments() =>
        Query.InCollection(CollectionPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA)).Filtered(Filter.And(
            Filter.EqualTo("InviteOnly", false), Filter.EqualTo("Filled", false), Filter.EqualTo("Active", true)));

    public void Start()
    {
        SwitchThemes(CurrentTheme);
        _tournamentsListener ??= services.Database.ListenQuery(OpenTournaments(), OnTournamentsUpdated,
            e => services.Log.Error("Tournament list failed: " + e.Message));
    }

    public void Dispose()
    {
        _tournamentsListener?.Dispose();
        _tournamentsListener = null;
    }

    public void OnTournamentsUpdated(QuerySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var records = new List<Tournament>(snapshot.Documents.Count);
        foreach (var document in snapshot.Documents)
        {
            // One unreadable tournament must not empty the whole list.
            try
            {
                records.Add(document.ToDocumentData<Tournament>());
            }
            catch (DocumentConversionException e)
            {
                services.Log.Error("Skipped tournament " + document.Id + ": " + e.Message);
            }
        }

        _latestServerData = records;
        CreateEntryInstances(_latestServerData, CurrentTheme);
    }

    public void SelectSaltCrystals() => SelectTheme(CurrencyType.SaltCrystals);

    public void SelectSaltType() => SelectTheme(CurrencyType.Salt);

    /// <summary>The cash tab only says that cash entry is not offered; the list stays as it is.</summary>
    public void SelectCashType() => screens.ShowMessage(CashUnavailableMessage, "");

    public void SwitchThemes(CurrencyType theme)
    {
        services.Log.Info("Setting theme " + theme);
        view.ShowTheme(theme);
        CreateEntryInstances(_latestServerData, theme);
    }

    /// <summary>A tap on an entry: selects it and shows its details; a second tap on the selected one clears both.</summary>
    public void OnEntrySelected(string id)
    {
        var tournament = Find(id);
        if (tournament is null)
            return;
        if (SelectedId == id)
        {
            SelectedId = null;
            view.HideDetails();
            view.ShowSelection(null);
            return;
        }

        SelectedId = id;
        view.ShowDetails(TournamentDetails.Of(tournament));
        view.ShowSelection(id);
    }

    /// <summary>The join button: the entry flow for the selected tournament.</summary>
    public EntryStep? OnClick_JoinTournament()
    {
        if (SelectedId is not { } id)
        {
            services.Log.Error("No Entry Selected");
            return null;
        }

        return JoinTournament(id);
    }

    public EntryStep? JoinTournament(string id)
    {
        if (Find(id) is not { } tournament)
        {
            services.Log.Error("No tournament entry found with id " + id);
            return null;
        }

        return _entry.Begin(tournament, RetryJoin);
    }

    public void OnHostClicked() => screens.OpenPrivateTournamentFork();

    /// <summary>After an account was made: joins the entry selected by then, if any.</summary>
    private void RetryJoin()
    {
        if (SelectedId is { } id)
            JoinTournament(id);
    }

    private void SelectTheme(CurrencyType theme)
    {
        CurrentTheme = theme;
        SwitchThemes(theme);
    }

    private Tournament? Find(string id) => _entries.Find(t => t.GetId() == id);

    /// <summary>
    /// Rebuilds the list from the snapshot's end to its start, keeping the given currency, and re-runs the
    /// default selection: the dearest crystal fee the player can pay (the first listed among equal fees), else the
    /// first listed. The detail page is left as it was when nothing is listed.
    /// </summary>
    private void CreateEntryInstances(IReadOnlyList<Tournament> records, CurrencyType currency)
    {
        _entries = [];
        for (int i = records.Count - 1; i >= 0; i--)
        {
            if (records[i].GetEntryCurrencyType() == currency)
            {
                services.Log.Info("Creating listing for " + records[i].Nickname);
                _entries.Add(records[i]);
            }
        }

        // The old entries are gone with the rebuild, and so is their selection.
        SelectedId = null;
        view.ShowEntries(_entries.ConvertAll(TournamentListing.Of));
        view.ShowSelection(null);
        if (DefaultSelection(_entries, services.Player.PrivateData) is { } chosen)
            OnEntrySelected(chosen.GetId() ?? "");
    }

    public static Tournament? DefaultSelection(IReadOnlyList<Tournament> listed, UserPrivateData? wallet)
    {
        ArgumentNullException.ThrowIfNull(listed);
        long crystals = wallet?.SaltCrystals ?? 0;
        Tournament? best = null;
        foreach (var tournament in listed)
        {
            bool affordable = tournament.SaltCrystalFee > 0 && tournament.SaltCrystalFee <= crystals;
            if (affordable && (best is null || tournament.SaltCrystalFee > best.SaltCrystalFee))
                best = tournament;
        }

        return best ?? (listed.Count > 0 ? listed[0] : null);
    }
}

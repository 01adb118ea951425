/*
 * Checks the tournament list: which pools a tab shows, which one is selected, and how a record
 * becomes the texts of a list entry or detail page. Deliver turns records into a query snapshot
 * and hands it to TournamentSelectionManager, which filters it by the current tab, rebuilds the
 * list and picks a selection for the recording view. Stored produces the documents by writing a
 * record to an in-memory database and reading it back. The text rules of TournamentListing and
 * TournamentDetails are tested without the manager.
 */
using Qrn.Backend.Database;
using Qrn.Client.Tournaments.Browser;
using Qrn.Client.Tournaments.Entry;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

public sealed class TournamentBrowserTests
{
    private sealed class RecordingView : ITournamentBrowserView
    {
        public CurrencyType? Theme { get; private set; }
        public List<TournamentListing> Listed { get; private set; } = [];
        public string? Selected { get; private set; }
        /// <summary>
        /// Null stands for a hidden detail page, since HideDetails clears it.
        /// </summary>
        public TournamentDetails? Details { get; private set; }
        public int Rebuilds { get; private set; }

        public void ShowTheme(CurrencyType theme) => Theme = theme;

        public void ShowEntries(IReadOnlyList<TournamentListing> listings)
        {
            // The list is copied so that later changes to the manager's own list cannot alter what
            // was recorded.
            Listed = [.. listings];
            Rebuilds++;
        }

        public void ShowSelection(string? selectedId) => Selected = selectedId;
        public void ShowDetails(TournamentDetails details) => Details = details;
        public void HideDetails() => Details = null;
    }

    private readonly TournamentRig _rig = new();
    private readonly RecordingView _view = new();
    private readonly TournamentSelectionManager _browser;

    public TournamentBrowserTests() => _browser = new TournamentSelectionManager(_rig.Services, _view, _rig.Screens);

    private static Tournament Pool(string id, long crystalFee, long saltFee = 0, long cashFee = 0)
    {
        var tournament = new Tournament { Nickname = id, SaltCrystalFee = crystalFee, SaltFee = saltFee, CashFee = cashFee, Rounds = 2, Active = true };
        tournament.SetId(id);
        return tournament;
    }

    /// <summary>A snapshot of the records in this order, as the live query delivers it.</summary>
    private void Deliver(params Tournament[] records) =>
        _browser.OnTournamentsUpdated(new QuerySnapshot(records.Select(t => new DocumentSnapshot(
            TournamentRig.TournamentPath(t.GetId()!), (IReadOnlyDictionary<string, object?>)Stored(t))).ToList()));

    private static Dictionary<string, object?> Stored(Tournament t)
    {
        // The database lives only for this conversion, so the snapshot holds the fields as they
        // are stored. The result is a new dictionary, which a test can copy and spoil in one
        // field.
        var database = new InMemoryDocumentDatabase(new SynchronizationContext());
        Client.Tournaments.View.TournamentSamples.Put(database, TournamentRig.TournamentPath(t.GetId()!), t);
        return (Dictionary<string, object?>)database.GetAsync(TournamentRig.TournamentPath(t.GetId()!)).Result.Data!.ToDictionary(p => p.Key, p => p.Value);
    }

    // Fees in snapshot order; the selection is named by its position in the snapshot, counted from 1.
    [Theory]
    [InlineData(12L, new long[] { 5, 10, 10, 20 }, 3)]
    [InlineData(3L, new long[] { 5, 10 }, 2)]
    [InlineData(20L, new long[] { 5, 10, 10, 20 }, 4)]
    [InlineData(1L, new long[] { 1, 2 }, 1)]
    [InlineData(null, new long[] { 5, 10 }, 2)]
    public void The_default_selection_is_the_dearest_affordable_fee_else_the_top_entry(long? crystals, long[] fees, int selectedPosition)
    {
        // With null the player gets no balance, and the top entry is chosen as if nothing were
        // affordable.
        if (crystals is { } c)
            _rig.Player.WithCrystals(c);
        var records = fees.Select((fee, i) => Pool("t" + (i + 1), fee)).ToArray();

        Deliver(records);

        // The list shows the snapshot in reverse, so its top entry is the last record. With 12
        // crystals and fees 5, 10, 10, 20 the dearest affordable fee is 10, and of the two the one
        // higher in the list wins, which is the third.
        Assert.Equal(records.Reverse().Select(t => t.GetId()), _view.Listed.Select(l => l.Id));
        Assert.Equal("t" + selectedPosition, _view.Selected);
        Assert.Equal("t" + selectedPosition, _browser.SelectedId);
        Assert.NotNull(_view.Details);
    }

    [Fact]
    public void The_salt_tab_lists_crystal_pools_only_and_the_cash_tab_only_explains()
    {
        _rig.Player.WithCrystals(50);
        _browser.Start();
        Assert.Equal(CurrencyType.SaltCrystals, _view.Theme);

        // Each of the first three pools charges in one currency. The one without a fee belongs to
        // neither tab and must not show up in the crystal list.
        Deliver(Pool("crystal", 10), Pool("salt", 0, saltFee: 100), Pool("cash", 0, cashFee: 5), Pool("free", 0));
        Assert.Equal(["crystal"], _view.Listed.Select(l => l.Id));

        // The cash tab shows only a message: the list is not rebuilt and the theme stays, so the
        // player remains on the crystal tab.
        int rebuilds = _view.Rebuilds;
        _browser.SelectCashType();
        Assert.Equal(rebuilds, _view.Rebuilds);
        Assert.Equal(CurrencyType.SaltCrystals, _browser.CurrentTheme);
        Assert.Equal("message |" + TournamentSelectionManager.CashUnavailableMessage, Assert.Single(_rig.Screens.Shown));

        // No new snapshot is delivered here, so changing the tab has to filter the one received
        // before.
        _browser.SelectSaltType();
        Assert.Equal(["salt"], _view.Listed.Select(l => l.Id));
        _browser.SelectSaltCrystals();
        Assert.Equal(["crystal"], _view.Listed.Select(l => l.Id));
        Assert.Equal("crystal", _view.Selected);
    }

    [Fact]
    public void A_second_tap_clears_the_selection_another_tap_moves_it_and_an_empty_snapshot_keeps_the_details()
    {
        _rig.Player.WithCrystals(100);
        Deliver(Pool("a", 10), Pool("b", 20));
        Assert.Equal("b", _view.Selected);

        // "b" was selected by default, so this first tap by the player already counts as the
        // second and clears it.
        _browser.OnEntrySelected("b");
        Assert.Null(_view.Selected);
        Assert.Null(_view.Details);

        _browser.OnEntrySelected("a");
        Assert.Equal("a", _view.Selected);
        var shown = _view.Details;

        // An empty snapshot clears the list and the selection but not the detail page. Joining
        // goes by the selection, so it returns null and logs an error although details are still
        // on screen.
        Deliver();
        Assert.Empty(_view.Listed);
        Assert.Null(_view.Selected);
        Assert.Same(shown, _view.Details);
        Assert.Null(_browser.OnClick_JoinTournament());
        Assert.True(_rig.Loop.Logged(Engine.Core.LogLevel.Error, "No Entry Selected"));
    }

    [Fact]
    public void A_rebuild_that_picks_the_same_tournament_selects_it_instead_of_toggling_it_off()
    {
        _rig.Player.WithCrystals(100);
        Deliver(Pool("a", 10));
        // The default choice runs again on each snapshot. If it went through the same toggle as a
        // tap, the repeated "a" would be switched off.
        Deliver(Pool("a", 10));
        Assert.Equal("a", _view.Selected);
        Assert.NotNull(_view.Details);
    }

    [Fact]
    public void An_unreadable_tournament_drops_only_its_own_entry()
    {
        _rig.Player.WithCrystals(100);
        var good = Stored(Pool("good", 10));
        // The copy differs from the good record in one field, which holds text where a number
        // belongs. It comes first in the snapshot, so the good entry also proves that reading goes
        // on after the failure.
        var bad = new Dictionary<string, object?>(good) { ["Rounds"] = "three" };
        _browser.OnTournamentsUpdated(new QuerySnapshot([
            new DocumentSnapshot(TournamentRig.TournamentPath("bad"), bad), new DocumentSnapshot(TournamentRig.TournamentPath("good"), good)]));
        Assert.Equal(["good"], _view.Listed.Select(l => l.Id));
    }

    /// <summary>
    /// The total counts each tier by its number of places: [10, 4, 2] over two rounds gives 10 + 4
    /// + 2 * 2 = 18. The occupants are 2 to the power of the rounds, so 0 rounds gives 1. A fee or
    /// prize that is absent is null, not "0", and salt comes before crystals and cash.
    /// </summary>
    public static TheoryData<string, Tournament, string?, string?, string> ListingCases => new()
    {
        { "crystal fee, crystal prizes", new Tournament { SaltCrystalFee = 5, SaltCrystalPrizes = [10, 4, 2], Rounds = 2, Speed = TournamentSpeed.Fast }, "5", "18", "4" },
        { "cash list of zeros", new Tournament { SaltCrystalFee = 10, CashPrizes = [0, 50], SaltCrystalPrizes = [40], Rounds = 3 }, "10", "$50.00", "8" },
        { "no fee, no prizes", new Tournament { Rounds = 0 }, null, null, "1" },
        { "salt beats crystals", new Tournament { SaltFee = 100, SaltCrystalFee = 10, CashFee = 2, SaltPrizes = [300], Rounds = 4 }, "100", "300", "16" },
    };

    [Theory]
    [MemberData(nameof(ListingCases))]
    public void A_list_entry_shows_fee_prize_total_and_bracket_size(string _, Tournament tournament, string? fee, string? prizes, string occupants)
    {
        var listing = TournamentListing.Of(tournament);
        Assert.Equal((fee, prizes, occupants), (listing.EntryFeeText, listing.PrizePoolText, listing.OccupantsText));
        Assert.Equal(tournament.Speed == TournamentSpeed.Fast, listing.Blitz);
    }

    [Fact]
    public void The_detail_page_takes_the_first_prize_list_whose_first_prize_is_paid()
    {
        // The cash list begins with 0, so the detail page passes over it and takes the crystals.
        // The list entry judges differently: the same cash list [0, 50] shows there as $50.00.
        var details = TournamentDetails.Of(new Tournament { CashPrizes = [0, 50], SaltCrystalPrizes = [40, 0, 6], Speed = TournamentSpeed.Normal, Rules = "Terms" });
        Assert.Equal(CurrencyType.SaltCrystals, details.PrizeCurrency);
        // An unpaid tier keeps its place as null, so the third prize is not moved up to second.
        Assert.Equal(["40", null, "6"], details.TierPrizes);
        Assert.Equal(("24 Hours Per Turn", "Terms"), (details.TimeInfo, details.LegalInfo));
        Assert.Equal("5 Minutes Per Turn", TournamentDetails.Of(new Tournament { Speed = TournamentSpeed.Fast }).TimeInfo);
        Assert.Equal(["$25.00", "$10.00", "$5.00"], TournamentDetails.Of(new Tournament { CashPrizes = [25, 10, 5] }).TierPrizes);
    }
}

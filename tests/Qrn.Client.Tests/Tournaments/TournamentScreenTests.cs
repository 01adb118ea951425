/*
 * Runs the real tournament screens without a window on a ShellLoop. Most tests load a preview
 * scene, step enough frames for the screen to build itself, then read the view's properties; input
 * goes through Main and its effect is read back from the same view. The join test instead starts
 * the managers and supplies its own database through the static TournamentServices.Current.
 * Dialogs are reached through the static UIManager.Instance, so the class joins the shell's
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.Tournaments.View;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Tournaments;

/// <summary>The tournament screens built as the game builds them, on the previews' in-memory documents.</summary>
[Collection(ShellCollection.Name)]
public sealed class TournamentScreenTests
{
    private readonly ShellLoop _loop = new();

    public TournamentScreenTests() => PreviewScenes.Register(_loop.Engine);

    [Fact]
    public void The_browser_lists_the_salt_crystal_pools_newest_first_and_selects_the_dearest_affordable()
    {
        _loop.Load(TournamentPreviewScenes.BrowserSalt);
        _loop.Frames(10);
        var ui = _loop.Engine.World.FindFirst<TournamentSelectionManagerUI>()!;
        // The message carries the log entries other than Info, so a screen that failed to build
        // reports its cause and not just a null.
        Assert.True(ui.Manager is not null, string.Join("\n", _loop.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
        Assert.Equal(["Open 6", "Open 5", "Open 4", "Open 3", "Open 2", "Open 1"], ui.Manager!.Entries.Select(t => t.Nickname));
        Assert.Equal("open-05", ui.Manager.SelectedId);
        // "Open 5" is second in the list, so the second view alone among these three has full
        // alpha.
        Assert.Equal([0.3f, 1f, 0.3f], ui.EntryViews.Take(3).Select(e => e.Alpha));
        Assert.True(ui.detailPage.IsShown);
    }

    [Fact]
    public void A_long_list_draws_only_the_entries_its_viewport_shows()
    {
        _loop.Load(TournamentPreviewScenes.BrowserLarge);
        _loop.Frames(10);
        var ui = _loop.Engine.World.FindFirst<TournamentSelectionManagerUI>()!;
        // Every entry has a view; what depends on the viewport is whether that view's content is
        // shown.
        Assert.Equal(200, ui.EntryViews.Count);
        var shown = ui.EntryViews.Select((e, i) => (e, i)).Where(p => p.e.ContentShown).Select(p => p.i).ToList();
        Assert.InRange(shown.Count, 4, 10);
        Assert.Equal(0, shown[0]);

        // One large step relies on the scroll stopping at the end of the list: if it ran past, the
        // last entry would not be in view either.
        _loop.Main(() => ui.scroll.ScrollBy(new System.Numerics.Vector2(0, 100_000)));
        _loop.Frames(2);
        Assert.True(ui.EntryViews[^1].ContentShown);
        Assert.False(ui.EntryViews[0].ContentShown);
    }

    [Fact]
    public void A_bracket_opened_again_shows_the_new_entry_alone()
    {
        _loop.Load(TournamentPreviewScenes.BracketFinal);
        _loop.Frames(60);
        var bracket = Qrn.Client.UI.Dialogs.UIManager.Instance!.GetDialog<TournamentBracketSystemUI>()!;
        // Four players need two semi-finals and one final, hence rounds of 2 and 1.
        Assert.Equal([2, 1], bracket.Matches.Values.Select(r => r.Length));
        Assert.Equal("4 PLAYER TOURNAMENT", bracket.Title);
        Assert.Equal("View Replay", bracket.BattleButtonText);
        Assert.Equal("2/2", bracket.FlagRoundText);
        Assert.Equal(1f, bracket.BracketAlpha);
        Assert.Equal(["<size=140>Semi Finals</size>", "<size=140>FINALS</size>"], bracket.Matches.Values.Select(r => r[0].RoundTitle));

        // Initializes the dialog that is already open, so the second build has to replace the
        // duels of the first.
        _loop.Main(() => bracket.Initialize(TournamentSamples.FourPlayerId, "t-" + TournamentPreviewScenes.Me));
        _loop.Frames(60);
        Assert.Equal(3, bracket.Matches.Values.Sum(r => r.Length));
        // Matches holds only what the manager still refers to. Counting the components under the
        // dialog also finds duels left over from the first build, which would make six.
        var duels = new List<SingleDuelUI>();
        bracket.GameObject.GetComponentsInChildren(duels);
        Assert.Equal(3, duels.Count(d => !d.IsDestroyed));
    }

    [Fact]
    public void A_join_moves_to_the_lobby_where_the_bracket_opens_match_setup_for_round_one_on_its_map()
    {
        _loop.StartManagers();
        var database = new Qrn.Backend.Database.InMemoryDocumentDatabase(_loop.Engine.MainThread);
        var pool = TournamentSamples.OpenPool("Desert Blitz", 5, 2, blitz: true);
        // Round one takes the first map of the sequence. A map other than 0 keeps the check below
        // from passing on an unset number.
        pool.MapIdSequence = [2, 0];
        TournamentSamples.Put(database, TournamentRig.TournamentPath("blitz"), pool);
        // The screens are given only the two ids, so the pool and the ticket must be stored before
        // the bracket opens.
        TournamentSamples.Put(database, TournamentRig.TicketPath("blitz", "ticket"),
            new Qrn.Shared.Records.TournamentEntryTicket { TournamentId = "blitz", UserId = "me", Status = Qrn.Shared.Records.TournamentEntryStatus.WaitingForNextRound });
        // The screens take no services as an argument and find them here. The value is static, so
        // the finally block clears it even when an assertion fails, and later tests do not meet
        // this database.
        Qrn.Client.Tournaments.TournamentServices.Current = new Qrn.Client.Tournaments.TournamentServices(database, new TournamentSamples.NoService(),
            new TestPlayer(), TournamentSamples.PublicData, _loop.Engine.Waits, _loop.Log);
        try
        {
            _loop.Main(() => new ShellTournamentScreens(_loop.Engine).OpenBracketInLobby("blitz", "ticket"));
            _loop.Seconds(1.5);

            Assert.True(Qrn.Client.Shell.SceneSwitcher.IsActiveScene(Qrn.Client.Shell.SceneSwitcher.SCENE.BattleLobby));
            var bracket = Qrn.Client.UI.Dialogs.UIManager.Instance!.GetDialog<TournamentBracketSystemUI>();
            Assert.Equal("4 PLAYER TOURNAMENT", bracket?.Title);
            var setup = Qrn.Client.UI.Dialogs.UIManager.Instance.GetDialog<Qrn.Client.Lobby.View.MatchSettingsDialog>();
            Assert.Equal(2, setup?.mapSelectionViewer?.MapID);
        }
        finally
        {
            Qrn.Client.Tournaments.TournamentServices.Current = null;
        }
    }

    [Fact]
    public void The_host_dialogs_tiles_and_slider_drive_the_fee_and_the_prize_pool()
    {
        _loop.Load(TournamentPreviewScenes.Host);
        _loop.Frames(30);
        var host = Qrn.Client.UI.Dialogs.UIManager.Instance!.GetDialog<PrivateTournamentHostSettingsUI>()!;
        // The prize pool follows players times entry fee, at 80 crystals to the dollar: 16 × 100 =
        // 1600 crystals gives $20.00.
        Assert.Equal(("100", "$20.00"), (host.EntryAmountText, host.PrizePoolText));
        Assert.Equal(["8 Players", "16 Players", "32 Players", "64 Players"], host.PlayerTiles.Select(t => t.Text));

        _loop.Main(() => host.PlayerTiles[0].OnButtonClick());
        // Eight players raise the slider's minimum to 160, which lifts the entry from 100 with it:
        // 8 × 160 = 1280 crystals, or $16.00.
        Assert.Equal(("160", "$16.00", 160f), (host.EntryAmountText, host.PrizePoolText, host.CurrencySlider.MinValue));
        _loop.Main(() => host.CurrencySlider.Value = 400);
        Assert.Equal(("400", "$40.00", 400L), (host.EntryAmountText, host.PrizePoolText, host.Settings!.EntryAmount));
        _loop.Main(() => host.PlayerTiles[3].OnButtonClick());
        // A lower minimum leaves the chosen entry alone: 400 stays, and 64 × 400 = 25600 crystals
        // gives $320.00.
        Assert.Equal(("400", "$320.00", 20f), (host.EntryAmountText, host.PrizePoolText, host.CurrencySlider.MinValue));
    }

    [Fact]
    public void The_join_dialog_enables_its_button_for_a_whole_code_and_shows_an_influencer_the_way_to_host()
    {
        _loop.Load(TournamentPreviewScenes.Join);
        _loop.Frames(30);
        var fork = Qrn.Client.UI.Dialogs.UIManager.Instance!.GetDialog<PrivateTournamentForkUI>()!;
        Assert.True(fork.HostGroupShown);
        Assert.True(fork.JoinInteractable);

        _loop.Main(() => fork.SecondField.Text = "CD3");
        Assert.False(fork.JoinInteractable);
        // Four characters, but the space does not count towards the code, so it is still one
        // short.
        _loop.Main(() => fork.SecondField.Text = "CD 4");
        Assert.False(fork.JoinInteractable);
        _loop.Main(() => fork.FirstField.Text = "AB12CD");
        Assert.False(fork.JoinInteractable);
        // Only the joined text matters, not how it is split: six characters and two make the eight
        // of a whole code.
        _loop.Main(() => fork.SecondField.Text = "34");
        Assert.True(fork.JoinInteractable);
        Assert.Equal("AB12CD34", fork.Fork!.JoinCodeInput);
    }
}

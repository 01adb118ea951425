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
        Assert.True(ui.Manager is not null, string.Join("\n", _loop.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
        Assert.Equal(["Open 6", "Open 5", "Open 4", "Open 3", "Open 2", "Open 1"], ui.Manager!.Entries.Select(t => t.Nickname));
        Assert.Equal("open-05", ui.Manager.SelectedId);
        Assert.Equal([0.3f, 1f, 0.3f], ui.EntryViews.Take(3).Select(e => e.Alpha));
        Assert.True(ui.detailPage.IsShown);
    }

    [Fact]
    public void A_long_list_draws_only_the_entries_its_viewport_shows()
    {
        _loop.Load(TournamentPreviewScenes.BrowserLarge);
        _loop.Frames(10);
        var ui = _loop.Engine.World.FindFirst<TournamentSelectionManagerUI>()!;
        Assert.Equal(200, ui.EntryViews.Count);
        var shown = ui.EntryViews.Select((e, i) => (e, i)).Where(p => p.e.ContentShown).Select(p => p.i).ToList();
        Assert.InRange(shown.Count, 4, 10);
        Assert.Equal(0, shown[0]);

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
        Assert.Equal([2, 1], bracket.Matches.Values.Select(r => r.Length));
        Assert.Equal("4 PLAYER TOURNAMENT", bracket.Title);
        Assert.Equal("View Replay", bracket.BattleButtonText);
        Assert.Equal("2/2", bracket.FlagRoundText);
        Assert.Equal(1f, bracket.BracketAlpha);
        Assert.Equal(["<size=140>Semi Finals</size>", "<size=140>FINALS</size>"], bracket.Matches.Values.Select(r => r[0].RoundTitle));

        _loop.Main(() => bracket.Initialize(TournamentSamples.FourPlayerId, "t-" + TournamentPreviewScenes.Me));
        _loop.Frames(60);
        Assert.Equal(3, bracket.Matches.Values.Sum(r => r.Length));
        var duels = new List<SingleDuelUI>();
        bracket.GameObject.GetComponentsInChildren(duels);
        Assert.Equal(3, duels.Count(d => !d.IsDestroyed));
    }
}

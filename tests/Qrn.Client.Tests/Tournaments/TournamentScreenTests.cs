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
}

using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.Tournaments.View;

namespace Qrn.Client.Tests.Tournaments;

/// <summary>The tournament previews drawn in a real window.</summary>
public sealed class TournamentWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_browser_shows_the_selected_entry_at_full_strength_and_dims_the_others()
    {
        var image = _snapshot.Render(TournamentPreviewScenes.BrowserSalt, 60);
        // The second entry (the dearest affordable fee) is selected; its blitz emblem is bright red, the first's shield dim blue.
        var selected = image.Mean(60, 360, 40, 30);
        var dimmed = image.Mean(60, 250, 40, 30);
        Assert.True(selected.R > 180, $"The selected entry's emblem is {ClientSnapshot.Show(selected)}.");
        Assert.True(dimmed.B < 150, $"The dimmed entry's emblem is {ClientSnapshot.Show(dimmed)}.");
        // The detail page's join button.
        var join = image.Mean(840, 600, 40, 40);
        Assert.True(join.R > 180 && join.G < 120, $"The join button is {ClientSnapshot.Show(join)}.");
    }

    [WindowFact]
    public void The_bracket_draws_its_duels_with_the_players_own_outlined()
    {
        var image = _snapshot.Render(TournamentPreviewScenes.BracketFinal, 90);
        // The player's semi-final box has the gold outline of a duel of their own; the other semi-final's has none.
        var mine = image.Mean(58, 240, 2, 40);
        var theirs = image.Mean(58, 360, 2, 40);
        Assert.True(mine.R > 180 && mine.G > 140, $"The player's duel edge is {ClientSnapshot.Show(mine)}.");
        Assert.True(theirs.R < 150, $"The other duel's edge is {ClientSnapshot.Show(theirs)}.");
    }
}

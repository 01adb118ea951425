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
        var mine = image.Mean(58, 272, 2, 40);
        var theirs = image.Mean(58, 396, 2, 40);
        Assert.True(mine.R > 180 && mine.G > 140, $"The player's duel edge is {ClientSnapshot.Show(mine)}.");
        Assert.True(theirs.R < 150, $"The other duel's edge is {ClientSnapshot.Show(theirs)}.");
    }

    [WindowFact]
    public void The_round_markers_stay_clear_of_the_bracket_below_them()
    {
        var image = _snapshot.Render(TournamentPreviewScenes.BracketLarge, 90);
        // The completed first round's marker is one green from its top to its bottom: the bracket's shade does not reach it.
        var top = image.Mean(96, 140, 8, 6);
        var bottom = image.Mean(96, 172, 8, 6);
        Assert.True(top.G > 180 && Math.Abs(top.G - bottom.G) < 12,
            $"The marker is {ClientSnapshot.Show(top)} at its top and {ClientSnapshot.Show(bottom)} at its bottom.");
        // The connector from the earlier rounds, which runs up at x = 262, stops below the second round's marker.
        var crossing = image.Mean(260, 166, 5, 12);
        Assert.True(crossing.G > 180 && crossing.B < 150, $"The second round's marker is {ClientSnapshot.Show(crossing)} where the connector runs.");
    }

    [WindowFact]
    public void The_long_cash_region_notice_stays_clear_of_its_button()
    {
        var image = _snapshot.Render(TournamentPreviewScenes.BrowserCash, 60);
        // The notice has six lines; its lowest line of white text must end well above the Ok button's top at y = 442.
        int lowest = 0;
        for (int y = 250; y < 442; y++)
            for (int x = 420; x < 860; x++)
                if (image[x, y] is { R: > 180, G: > 180, B: > 180 })
                    lowest = y;
        Assert.True(lowest > 0, "The notice shows no text.");
        Assert.True(442 - lowest >= 20, $"The notice's text reaches y = {lowest}, {442 - lowest} pixels above its button.");
    }
}


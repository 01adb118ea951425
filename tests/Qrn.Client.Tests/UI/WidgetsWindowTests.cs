using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.UI;

/// <summary>The widgets' previews drawn in a real window, through the snapshot switch.</summary>
public sealed class WidgetsWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_safe_area_fitters_leave_the_notch_free_and_the_ignoring_child_reaches_the_edges()
    {
        var image = _snapshot.Render("Preview Safe Area", 10);
        var notch = image.Mean(40, 360, 8, 8);        // left of the 90-pixel cut: only the backdrop
        var safe = image.Mean(600, 200, 8, 8);        // inside: the fitted panel
        var gold = image.Mean(0, 360, 2, 8);          // the ignoring child's frame on the window's edge
        Assert.True(notch.R > notch.B + 10 && notch.B < 30, $"The notch shows {ClientSnapshot.Show(notch)}.");
        Assert.True(safe.B > safe.R + 30, $"The safe area shows {ClientSnapshot.Show(safe)}.");
        Assert.True(gold.R > 180 && gold.G > 140 && gold.B < 100, $"The window's edge shows {ClientSnapshot.Show(gold)}.");
    }

    [WindowFact]
    public void A_hold_in_progress_fills_the_border_from_the_left_only()
    {
        var image = _snapshot.Render("Preview Widgets", 30);   // half a second: the fill is partly done
        var left = image.Mean(145, 205, 4, 4);
        var right = image.Mean(472, 205, 4, 4);
        Assert.True(left.R > 150 && left.G > 120, $"The filled left of the border is {ClientSnapshot.Show(left)}.");
        Assert.True(right.R < 60 && right.G < 60, $"The unfilled right of the border is {ClientSnapshot.Show(right)}.");
    }
}

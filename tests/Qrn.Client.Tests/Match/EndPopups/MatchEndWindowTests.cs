using Qrn.Client.Match.View;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.EndPopups;

/// <summary>Drawn in a real window, the blow that ends a match plays out on the board before the victory popup
/// covers it.</summary>
public sealed class MatchEndWindowTests : IDisposable
{
    // Where the victory popup's gold ribbon sits (window pixels, left, top, width, height).
    private static readonly (int X, int Y, int W, int H) Ribbon = (560, 110, 160, 30);

    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_base_falls_on_the_board_first_and_the_victory_popup_opens_after()
    {
        string scene = MatchPreview.SceneName(MapType.Desert, MatchPreview.Step.BaseDestroyed);

        var falling = _snapshot.Render(scene, MatchPreview.BaseFallenFrame).Mean(Ribbon.X, Ribbon.Y, Ribbon.W, Ribbon.H);
        Assert.False(IsRibbonGold(falling), "the popup covers the board while the base falls: " + ClientSnapshot.Show(falling));

        var after = _snapshot.Render(scene, MatchPreview.EndPopupFrame).Mean(Ribbon.X, Ribbon.Y, Ribbon.W, Ribbon.H);
        Assert.True(IsRibbonGold(after), "no victory popup after the fall: " + ClientSnapshot.Show(after));
    }

    private static bool IsRibbonGold((double R, double G, double B) c) => c.R > 160 && c.G > 120 && c.B < 90;
}

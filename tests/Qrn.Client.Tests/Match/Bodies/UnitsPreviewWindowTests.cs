using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Match.Bodies;

/// <summary>The unit bodies drawn in a real window, through the snapshot switch.</summary>
public sealed class UnitsPreviewWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void Player1s_scout_is_drawn_blue_and_player2s_red()
    {
        var image = _snapshot.Render("Preview Units", 20);
        // The scouts' tunics: first unit of the top row (player 1) and of the second row (player 2).
        var blue = image.Mean(125, 161, 6, 6);
        var red = image.Mean(125, 346, 6, 6);
        Assert.True(blue.B > 180 && blue.R < 100, $"Player 1's scout is {blue}.");
        Assert.True(red.R > 180 && red.B < 100, $"Player 2's scout is {red}.");
    }
}

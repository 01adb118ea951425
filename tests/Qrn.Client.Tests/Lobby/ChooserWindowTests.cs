using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Lobby;

/// <summary>The setup choosers drawn in a real window, through the snapshot switch.</summary>
public sealed class ChooserWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void A_tournament_round_draws_the_blue_frames_and_the_forest_board()
    {
        var image = _snapshot.Render("Preview New Battle Tournament", 40);
        // The left edge of the faction frame, below its arrow, and the middle of the map drawing.
        var frame = image.Mean(246, 360, 3, 30);
        var board = image.Mean(870, 250, 120, 120);
        Assert.True(frame.B > 180 && frame.R < 120, $"The faction frame's edge is {frame}.");
        Assert.True(board.G > board.R + 30 && board.G > board.B + 30, $"The map drawing is {board}.");
        // The pinned map has no arrows: the dialog's panel shows where the right arrow would be.
        var arrow = image.Mean(1030, 300, 6, 20);
        Assert.True(arrow.R < 60 && arrow.G < 60, $"Where the map's right arrow would be is {arrow}.");
    }
}

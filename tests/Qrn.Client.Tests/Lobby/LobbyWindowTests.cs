using Qrn.Client.Lobby.View;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Lobby;

/// <summary>The lobby drawn in a real window: the rows sit on one solid backing, with no hex field showing through
/// the seams between them.</summary>
public sealed class LobbyWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_gap_between_two_rows_is_one_even_colour()
    {
        var image = _snapshot.Render(LobbyPreviewScenes.Lobby, 60);

        // The strip between the first and the second row, nearly the list's whole width: each colour channel
        // keeps to a narrow range there (the hex field's lines and tints would spread it).
        var low = new[] { 255, 255, 255 };
        var high = new[] { 0, 0, 0 };
        for (int x = 160; x < 1120; x++)
        {
            for (int y = 296; y < 298; y++)
            {
                var pixel = image[x, y];
                int[] channels = [pixel.R, pixel.G, pixel.B];
                for (int c = 0; c < 3; c++)
                {
                    low[c] = Math.Min(low[c], channels[c]);
                    high[c] = Math.Max(high[c], channels[c]);
                }
            }
        }

        int spread = Enumerable.Range(0, 3).Max(c => high[c] - low[c]);
        Assert.True(spread <= 6, $"the seam's colours spread over {spread} levels");
    }
}

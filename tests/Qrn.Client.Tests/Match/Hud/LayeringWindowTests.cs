using Qrn.Client.Match.View;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Hud;

/// <summary>Drawn in a real window, nothing of the HUD stays bright above a modal layer: the spawn picker's dimmer
/// covers the game menu made after it, and the replay band covers surrender and end turn.</summary>
public sealed class LayeringWindowTests : IDisposable
{
    // Window pixels of the HUD's bottom buttons at 1280 x 720 (left, top, width, height).
    private static readonly (int X, int Y, int W, int H) MenuButton = (28, 650, 112, 44);
    private static readonly (int X, int Y, int W, int H) SurrenderButton = (172, 650, 152, 44);
    private static readonly (int X, int Y, int W, int H) EndTurnButton = (1036, 626, 220, 64);

    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_spawn_pickers_dimmer_covers_the_game_menu_as_it_covers_the_rest_of_the_hud()
    {
        var image = _snapshot.Render(MatchPreview.SceneName(MapType.Forest, MatchPreview.Step.SpawnPicker), MatchPreview.SettledFrame);

        // On the plain board the menu's caption is near white; under the dimmer it keeps about a third of that.
        Assert.True(Brightest(image, MenuButton) < 140, "menu " + Brightest(image, MenuButton));
        Assert.True(Brightest(image, MenuButton) <= Brightest(image, EndTurnButton) + 10,
            $"menu {Brightest(image, MenuButton)} brighter than end turn {Brightest(image, EndTurnButton)}");
    }

    [WindowFact]
    public void The_offer_to_watch_the_opponents_turn_covers_surrender_and_end_turn() => AssertBandCoversTheHud(MatchPreview.Step.Offer);

    [WindowFact]
    public void The_replay_controls_cover_surrender_and_end_turn() => AssertBandCoversTheHud(MatchPreview.Step.Replay);

    private void AssertBandCoversTheHud(MatchPreview.Step step)
    {
        var image = _snapshot.Render(MatchPreview.SceneName(MapType.Lava, step), MatchPreview.SettledFrame);

        Assert.True(Brightest(image, SurrenderButton) < 40, "surrender " + Brightest(image, SurrenderButton));
        Assert.True(Brightest(image, EndTurnButton) < 40, "end turn " + Brightest(image, EndTurnButton));
        // The band itself is up and bright: its buttons sit between the two.
        Assert.True(Brightest(image, (480, 640, 320, 50)) > 150, "band " + Brightest(image, (480, 640, 320, 50)));
    }

    /// <summary>The brightest channel value in a block: a caption shows through a dimmer as its brightest pixels.</summary>
    private static int Brightest(PngImage image, (int X, int Y, int W, int H) block)
    {
        int best = 0;
        for (int y = block.Y; y < block.Y + block.H; y++)
        {
            for (int x = block.X; x < block.X + block.W; x++)
            {
                var pixel = image[x, y];
                best = Math.Max(best, Math.Max(pixel.R, Math.Max(pixel.G, pixel.B)));
            }
        }

        return best;
    }
}

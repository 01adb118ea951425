using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Shell.Window;

/// <summary>The client's snapshot switch renders its screens in a real window.</summary>
public sealed class SnapshotWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    private (int Exit, string Output) Snapshot(string scene, string path, int frames) => _snapshot.Run(scene, path, frames);

    [WindowFact]
    public void The_main_menu_draws_its_blue_and_red_field_and_its_battle_button()
    {
        var path = Path.Combine(_snapshot.Folder, "menu.png");
        var (exit, output) = Snapshot("MainMenu", path, 20);

        Assert.True(exit == 0, output);
        Assert.Contains("DejaVuSans", output);
        var image = PngImage.Read(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The button's fill, left of its caption, so the check does not depend on how the glyphs rasterize.
        var battle = image[480, 290];
        Assert.True(battle.B > 200 && battle.R < 100, $"The battle button is {battle}.");
        var left = image.Mean(0, 300, 120, 120);
        var right = image.Mean(1160, 300, 120, 120);
        Assert.True(left.B > left.R, $"The left of the field is {left}.");
        Assert.True(right.R > right.B, $"The right of the field is {right}.");
    }
}

/*
 * Renders preview scenes to pictures and checks the layout by colour: each test takes the mean
 * colour at fixed window positions and compares it with the colour of the plate or button expected
 * there. One snapshot object draws the scenes and is released in Dispose. The positions are
 * hard-coded, so moving a plate or button in the view means moving its sample point here as well.
 */
using Qrn.Client.Dynasty.View;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Dynasty;

/// <summary>The dynasty screen and the how-to-play guide drawn in a real window from their preview scenes.</summary>
public sealed class DynastyWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    /// <summary>
    /// Each channel must differ by less than 25, so an expected red of 176 accepts values between
    /// 151 and 201, both excluded.
    /// </summary>
    private static bool Near((double R, double G, double B) c, (int R, int G, int B) expected) =>
        Math.Abs(c.R - expected.R) < 25 && Math.Abs(c.G - expected.G) < 25 && Math.Abs(c.B - expected.B) < 25;

    [WindowFact]
    public void The_generations_sit_right_of_the_main_plate_and_the_flip_brings_the_lineage_to_the_left()
    {
        var own = _snapshot.Render(DynastyPreviewScenes.Own, 30);
        var leader = own.Mean(545, 320, 40, 20);
        var firstGeneration = own.Mean(730, 320, 40, 20);
        Assert.True(Near(leader, (176, 132, 40)), "The leader's plate is " + ClientSnapshot.Show(leader));
        Assert.True(Near(firstGeneration, (58, 108, 200)), "The first generation's plate is " + ClientSnapshot.Show(firstGeneration));
        var mainPlate = own.Mean(120, 330, 40, 20);
        Assert.True(Near(mainPlate, (34, 40, 56)), "Left of the screen is " + ClientSnapshot.Show(mainPlate));

        var lineage = _snapshot.Render(DynastyPreviewScenes.JoinedLineage, 40);
        var ancestor = lineage.Mean(125, 320, 40, 20);
        Assert.True(Near(ancestor, (96, 70, 140)), "The first lineage plate is " + ClientSnapshot.Show(ancestor));
        // The dark colour (34, 40, 56) was found at 120 in the first scene and is sought at 860
        // here, which is how the test sees that the main plate changed sides.
        var movedPlate = lineage.Mean(860, 420, 20, 15);
        Assert.True(Near(movedPlate, (34, 40, 56)), "The main plate's new place is " + ClientSnapshot.Show(movedPlate));
    }

    [WindowFact]
    public void The_guide_shows_its_arrows_page_by_page_and_only_confirm_after_a_jump()
    {
        var paged = _snapshot.Render(FirstRunPreviewScenes.GuidePage(3), 20);
        var next = paged.Mean(980, 600, 30, 20);
        // No exact shade is required: strong blue with weak red passes for a drawn button, and
        // blue under 120 after the jump for its absence.
        Assert.True(next.B > 200 && next.R < 120, "The next button is " + ClientSnapshot.Show(next));

        var jumped = _snapshot.Render(FirstRunPreviewScenes.GuideJump, 20);
        var gone = jumped.Mean(980, 600, 30, 20);
        var confirm = jumped.Mean(560, 600, 30, 20);
        Assert.True(gone.B < 120, "Where the next button was is " + ClientSnapshot.Show(gone));
        Assert.True(confirm.B > 200 && confirm.R < 120, "The confirm button is " + ClientSnapshot.Show(confirm));
    }
}

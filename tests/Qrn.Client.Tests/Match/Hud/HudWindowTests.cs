/*
 * Renders two HUD preview scenes to images and checks the mean colour of small patches, once as
 * player one sees the HUD and once as player two. Both tests sample the same three patches: name
 * plate, opponent banner and end turn button. Moving any of these in the layout means changing the
 * coordinates in both tests.
 */
using Qrn.Client.Match.Hud;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Match.Hud;

/// <summary>The HUD preview drawn in a real window shows each side in its own colours.</summary>
public sealed class HudWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    private PngImage Snapshot(string scene) => _snapshot.Render(scene, 40);

    [WindowFact]
    public void Player_one_sees_his_blue_name_plate_the_red_opponent_banner_and_a_live_end_turn_button()
    {
        var image = Snapshot(HudPreview.SelectionOnlyScene);

        var plate = image.Mean(1036, 30, 20, 12);
        var opponent = image.Mean(436, 40, 20, 12);
        var endTurn = image.Mean(1040, 650, 16, 16);
        Assert.True(plate.B > plate.R, "name plate " + ClientSnapshot.Show(plate));
        Assert.True(opponent.R > opponent.B + 60, "opponent banner " + ClientSnapshot.Show(opponent));
        // A live button must be above 150 in blue and clearly bluer than red; the greyed one must
        // stay below 120, so a value between the two passes neither test.
        Assert.True(endTurn.B > 150 && endTurn.B > endTurn.R + 60, "end turn " + ClientSnapshot.Show(endTurn));
    }

    [WindowFact]
    public void Player_two_sees_his_red_name_plate_the_blue_opponent_banner_and_end_turn_greyed_out()
    {
        var image = Snapshot(HudPreview.SelectionOnlyPlayerTwoScene);

        var plate = image.Mean(1036, 30, 20, 12);
        var opponent = image.Mean(436, 40, 20, 12);
        var endTurn = image.Mean(1040, 650, 16, 16);
        Assert.True(plate.R > plate.B, "name plate " + ClientSnapshot.Show(plate));
        Assert.True(opponent.B > opponent.R + 60, "opponent banner " + ClientSnapshot.Show(opponent));
        Assert.True(endTurn.B < 120, "end turn " + ClientSnapshot.Show(endTurn));
    }
}

using Qrn.Client.Account.View;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Account;

/// <summary>The sign-up form as a window draws it: failing checklist rows red, passing ones grey.</summary>
public sealed class AccountWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void The_sign_up_checklists_draw_failing_rows_red_and_passing_rows_grey()
    {
        var image = _snapshot.Render(AccountPreviewScenes.SignUp, 60);

        // The dots at the start of the rows: "At least one capital letter" and the user name's special characters
        // fail, the length rows above them pass, and the confirmation does not match.
        foreach (var (x, y) in new[] { (675, 286), (145, 418), (675, 505) })
        {
            var dot = image.Mean(x - 2, y - 2, 5, 5);
            Assert.True(dot.R > 200 && dot.G < 60 && dot.B < 60, $"The failing dot at {x},{y} is {ClientSnapshot.Show(dot)}.");
        }
        foreach (var (x, y) in new[] { (675, 230), (145, 390) })
        {
            var dot = image.Mean(x - 2, y - 2, 5, 5);
            Assert.True(Math.Abs(dot.R - dot.G) < 10 && Math.Abs(dot.G - dot.B) < 10 && dot.R is > 100 and < 160,
                $"The passing dot at {x},{y} is {ClientSnapshot.Show(dot)}.");
        }
    }
}

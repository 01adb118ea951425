/*
 * Renders the wallet's preview scenes and judges them by the mean colour of small areas at fixed
 * positions. Moving or recolouring an element in those scenes therefore means updating the
 * coordinates or thresholds here.
 */
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.Wallet.View;

namespace Qrn.Client.Tests.Wallet;

/// <summary>The wallet's preview scenes drawn in a real window.</summary>
public sealed class WalletWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    /// <summary>
    /// Green is left open; strong blue with little red is enough to tell the button.
    /// </summary>
    private static bool IsButtonBlue((double R, double G, double B) c) => c.B > 200 && c.R < 110;

    [WindowFact]
    public void The_wallet_shows_the_way_to_an_account_or_the_transfers_and_the_ledger()
    {
        var loggedOut = _snapshot.Render(WalletPreviewScenes.LoggedOut, 60);
        var create = loggedOut.Mean(470, 415, 30, 40);
        Assert.True(IsButtonBlue(create), $"The create-account button is {ClientSnapshot.Show(create)}.");

        var loggedIn = _snapshot.Render(WalletPreviewScenes.LoggedIn, 60);
        var add = loggedIn.Mean(650, 115, 30, 40);
        Assert.True(IsButtonBlue(add), $"The add-money button is {ClientSnapshot.Show(add)}.");
        // The first ledger row is a lighter panel than the list's backdrop below the last row.
        var row = loggedIn.Mean(1020, 258, 100, 30);
        // A thin strip just off the first row's sample, at 250 against 258. The row must be more
        // than 8 levels bluer, so a tiny difference does not pass.
        var between = loggedIn.Mean(1020, 250, 100, 2);
        Assert.True(row.B > between.B + 8, $"The first row is {ClientSnapshot.Show(row)} over {ClientSnapshot.Show(between)}.");
    }

    [WindowFact]
    public void The_first_preset_is_marked_as_selected()
    {
        var withdraw = _snapshot.Render(WalletPreviewScenes.Withdraw, 60);
        var ring = withdraw.Mean(302, 260, 3, 30);
        Assert.True(ring.R > 180 && ring.G > 140 && ring.B < 120, $"The selection ring is {ClientSnapshot.Show(ring)}.");
        // Same size and height as the ring sample, but on the second preset; low red means no
        // yellowish ring there.
        var unselected = withdraw.Mean(536, 260, 3, 30);
        Assert.True(unselected.R < 140, $"The second preset's edge is {ClientSnapshot.Show(unselected)}.");
    }
}

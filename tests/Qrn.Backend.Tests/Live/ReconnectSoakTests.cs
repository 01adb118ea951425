using System.Globalization;
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Live;

/// <summary>
/// Repeated server restarts while listeners come and go. Short by default; QRN_SOAK_ROUNDS sets a longer run.
/// </summary>
public sealed class ReconnectSoakTests
{
    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int rounds) && rounds > 0 ? rounds : 3;

    [Fact]
    public async Task Listeners_converge_on_the_current_document_after_every_restart()
    {
        await using var harness = await ServerHarness.StartAsync();
        var path = DocumentPath.Of("userprivatedata", harness.Me);
        var steady = new Recorder<DocumentSnapshot>(harness.MainThread);
        using var steadyListener = harness.Database.ListenDocument(path, steady.Add);

        for (long round = 1; round <= Rounds; round++)
        {
            // A listener that starts while the server is down must get its first snapshot once it is back.
            await harness.Server.StopAsync();
            var late = new Recorder<DocumentSnapshot>(harness.MainThread);
            using var lateListener = harness.Database.ListenDocument(path, late.Add);
            await harness.Server.StartAgainAsync();
            await harness.WriteAsync(path, new Dictionary<string, object?> { ["Round"] = round });

            await steady.WaitForAsync(s => Is(s, round));
            await late.WaitForAsync(s => Is(s, round));
            Assert.All(late.Values, s => Assert.True(!s.Exists || (long)s.Data!["Round"]! >= round - 1));
        }

        Assert.True(steady.AllOnMainThread);
        Assert.Equal(ConnectionState.Connected, harness.Database.ConnectionState);
    }

    private static bool Is(DocumentSnapshot snapshot, long round) => snapshot.Exists && (long)snapshot.Data!["Round"]! == round;
}

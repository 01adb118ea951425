/*
 * Feeds wallet records to CanAffordTournamentMonitor and counts how often it calls the callback
 * that opens the prompt. Each case calls the static BeginSession first, builds a monitor over a
 * Segments fake, passes the starting record to Begin and, where the case has changes, sends them
 * as events. The expected counts are running totals, so a number that repeats means that the step
 * opened nothing.
 */
using Qrn.Client.Services.Events;
using Qrn.Client.Tournaments.Entry;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps these apart
/// from the shell tests that share it.
/// </summary>
[Collection(Shell.Support.ShellCollection.Name)]
public sealed class CanAffordTournamentMonitorTests
{
    private sealed class Segments : IFirstTimeSegments
    {
        public bool Done { get; set; }
        public bool WelcomeDone { get; set; } = true;
        /// <summary>
        /// Only MainScreenImmediateJoin reads WelcomeDone. The other segments share Done, which
        /// Complete sets for whichever segment it is given.
        /// </summary>
        public bool IsComplete(FTUESegment segment) => segment == FTUESegment.MainScreenImmediateJoin ? WelcomeDone : Done;
        public void Complete(FTUESegment segment) => Done = true;
    }

    private static UserPrivateData Wallet(long crystals, string user = "me")
    {
        var record = new UserPrivateData { SaltCrystals = crystals };
        record.SetId(user);
        return record;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void At_the_start_the_prompt_waits_until_the_welcome_panel_was_used(bool welcomeDone, int prompts)
    {
        CanAffordTournamentMonitor.BeginSession();
        var opened = 0;
        var monitor = new CanAffordTournamentMonitor(new Segments { WelcomeDone = welcomeDone }, () => opened++);
        // A balance of 20 is enough for the prompt, so the welcome flag alone decides the outcome.
        monitor.Begin(Wallet(20));
        Assert.Equal(prompts, opened);
    }

    // Start: the balance when the scene starts ("-" for no record yet); then each change as old>new with an
    // optional user ("20@b"); the prompts opened after the start and after each change.
    [Theory]
    [InlineData(false, "-", "8>12,12>15", "0,1,1")]
    [InlineData(false, "12", "12>15", "1,1")]
    [InlineData(true, "50", "50>5,9>10", "0,0,1")]
    [InlineData(true, "-", "15>5,5>11", "0,0,1")]
    [InlineData(false, "-", "-,30>20@b", "0,0,0")]
    [InlineData(false, "-", "5>20@b", "0,1")]
    [InlineData(false, "11", "11>30@b", "1,2")]
    [InlineData(true, "11", "11>30@b", "0,1")]
    public void The_prompt_opens_once_at_the_start_and_on_every_rise_across_the_cheapest_fee(bool segmentDone, string start, string changes, string prompts)
    {
        CanAffordTournamentMonitor.BeginSession();
        var segments = new Segments { Done = segmentDone };
        int opened = 0;
        var monitor = new CanAffordTournamentMonitor(segments, () => opened++);
        var counts = new List<int>();

        monitor.Begin(start == "-" ? null : Wallet(long.Parse(start, System.Globalization.CultureInfo.InvariantCulture)));
        counts.Add(opened);
        foreach (var change in changes.Split(','))
        {
            if (change == "-")
            {
                // This event has no old record, and the 50 crystals it brings do not count as a
                // rise.
                monitor.OnUserPrivateDataChanged(new UserPrivateDataChangedEvent { UserPrivateData = Wallet(50) });
            }
            else
            {
                // "11>30@b" gives from "11" and to ["30", "b"]: the old record belongs to "me",
                // the new one to "b". That prompts although 11 already covers the fee, while 12>15
                // for the same user does not, and neither does the fall 30>20@b.
                var (from, to) = (change.Split('>')[0], change.Split('>')[1].Split('@'));
                monitor.OnUserPrivateDataChanged(new UserPrivateDataChangedEvent
                {
                    UserPrivateDataOld = Wallet(long.Parse(from, System.Globalization.CultureInfo.InvariantCulture)),
                    UserPrivateData = Wallet(long.Parse(to[0], System.Globalization.CultureInfo.InvariantCulture), to.Length > 1 ? to[1] : "me"),
                });
            }

            counts.Add(opened);
        }

        Assert.Equal(prompts, string.Join(",", counts));
        // Done ends up set after a prompt, and otherwise keeps the value the case began with.
        Assert.Equal(opened > 0 || segmentDone, segments.Done);
    }
}

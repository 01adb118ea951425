/*
 * Checks how the first-time steps are stored, reported and offered, using settings kept in a
 * temporary profile folder. Settings() opens that folder anew on each call, so a test can write
 * through one instance and read through another, which is also how it plays a second run of the
 * game. Steps() adds a reporter that records segments in _sent and answers "ok"; one test swaps in
 * a reporter that fails.
 */
using Qrn.Client.FirstRun;
using Qrn.Engine.Core;
using Qrn.Engine.Storage;
using Qrn.Shared.Records;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.FirstRun;

public sealed class FTUEStepsTests : IDisposable
{
    private readonly TempFolder _profile = new();
    private readonly EngineLog _log = new();
    private readonly List<FTUESegment> _sent = [];

    public void Dispose() => _profile.Dispose();

    private StoredSettings Settings() => StoredSettings.InDirectory(_profile.Path, _log);

    /// <summary>
    /// The returned task is already complete, so tests can check _sent right after the call without
    /// waiting.
    /// </summary>
    private FTUESteps Steps(StoredSettings settings) => new(settings, segment =>
    {
        _sent.Add(segment);
        return Task.FromResult<string?>("ok");
    }, _log);

    /// <summary>
    /// Columns are the segment asked about, the key to write (null writes nothing), its value and
    /// the expected answer. The rows show that a segment looks at its own key, that 0 and -1 are
    /// not done while 1 and 3 are, and that Default and (FTUESegment)3 stay undone even with the
    /// main panel key set.
    /// </summary>
    public static TheoryData<FTUESegment, string?, int, bool> Stored => new()
    {
        { FTUESegment.MainScreenImmediateJoin, null, 0, false },
        { FTUESegment.MainScreenImmediateJoin, FTUESteps.FTUE_MAIN_PANEL_VIEWED, 1, true },
        { FTUESegment.MainScreenImmediateJoin, FTUESteps.FTUE_MAIN_PANEL_VIEWED, 0, false },
        { FTUESegment.MainScreenImmediateJoin, FTUESteps.FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT, 1, false },
        { FTUESegment.EnoughSaltCrystalsForTournament, FTUESteps.FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT, 3, true },
        { FTUESegment.EnoughSaltCrystalsForTournament, FTUESteps.FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT, -1, false },
        { FTUESegment.Default, FTUESteps.FTUE_MAIN_PANEL_VIEWED, 1, false },
        { (FTUESegment)3, FTUESteps.FTUE_MAIN_PANEL_VIEWED, 1, false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_step_is_done_when_its_key_holds_more_than_zero(FTUESegment segment, string? key, int value, bool done)
    {
        var settings = Settings();
        if (key is not null)
            settings.SetInt(key, value);

        Assert.Equal(done, Steps(settings).GetFTUESegementCompletionStatus(segment));
    }

    [Theory]
    [InlineData(FTUESegment.MainScreenImmediateJoin, FTUESteps.FTUE_MAIN_PANEL_VIEWED)]
    [InlineData(FTUESegment.EnoughSaltCrystalsForTournament, FTUESteps.FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT)]
    public void A_finished_step_is_on_disk_at_once_and_sent_to_the_service(FTUESegment segment, string key)
    {
        var steps = Steps(Settings());

        steps.SetFTUESegementComplete(segment);

        Assert.Equal(1, Settings().GetInt(key));
        Assert.True(Steps(Settings()).GetFTUESegementCompletionStatus(segment));
        Assert.Equal([segment], _sent);
        // This property follows the main panel step alone, so it must stay false when the crystals
        // step finishes.
        Assert.Equal(segment == FTUESegment.MainScreenImmediateJoin, steps.FTUESegementMainPanelComplete);
    }

    [Fact]
    public void The_default_segment_only_writes_the_settings()
    {
        Steps(Settings()).SetFTUESegementComplete(FTUESegment.Default);

        Assert.Empty(_sent);
        Assert.False(Settings().HasKey(FTUESteps.FTUE_MAIN_PANEL_VIEWED));
    }

    [Fact]
    public void The_main_panel_is_offered_once_per_run_and_never_again_once_used()
    {
        var firstRun = Steps(Settings());
        // The first call answers true and uses up the offer for this instance; the second is false
        // although no step has been completed yet.
        Assert.True(firstRun.ShouldShowMainPanel());
        Assert.False(firstRun.ShouldShowMainPanel());

        firstRun.SetFTUESegementComplete(FTUESegment.MainScreenImmediateJoin);

        var secondRun = Steps(Settings());
        Assert.False(secondRun.ShouldShowMainPanel());
        Assert.True(secondRun.FTUESegementMainPanelComplete);
    }

    [Fact]
    public void A_failed_report_to_the_service_is_logged_and_the_step_stays_done()
    {
        var steps = new FTUESteps(Settings(), _ => Task.FromException<string?>(new HttpRequestException("down")), _log);

        steps.SetFTUESegementComplete(FTUESegment.MainScreenImmediateJoin);

        // LastReport ends successfully although the reporter's task failed: the exception is
        // caught and logged, so awaiting the report would not throw.
        Assert.True(steps.LastReport.IsCompletedSuccessfully);
        Assert.True(_log.Contains(LogLevel.Error, "Reporting a first-time step failed"));
        Assert.True(Settings().GetInt(FTUESteps.FTUE_MAIN_PANEL_VIEWED) > 0);
    }
}

using System.Globalization;
using Qrn.Engine.Core;
using Qrn.Engine.Storage;
using Qrn.Shared.Records;

namespace Qrn.Client.FirstRun;

/// <summary>
/// The first-time steps a player has done, kept in the profile's stored settings (a value above 0 means done)
/// and reported to the service as well. Whether the main-menu panel was considered is kept for the run.
/// </summary>
public sealed class FTUESteps(StoredSettings settings, Func<FTUESegment, Task<string?>>? sendToService, EngineLog log)
    : Tournaments.Entry.IFirstTimeSegments
{
    public const string FTUE_MAIN_PANEL_VIEWED = "FTUE_MAIN_PANEL_VIEWED";
    public const string FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT = "FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT";

    private bool _mainPanelConsidered;

    /// <summary>Cached completion of the main-menu panel for this run.</summary>
    public bool FTUESegementMainPanelComplete { get; private set; }

    /// <summary>The last report to the service; it only logs a failure.</summary>
    public Task LastReport { get; private set; } = Task.CompletedTask;

    public bool GetFTUESegementCompletionStatus(FTUESegment segment) => segment switch
    {
        FTUESegment.MainScreenImmediateJoin => settings.GetInt(FTUE_MAIN_PANEL_VIEWED) > 0,
        FTUESegment.EnoughSaltCrystalsForTournament => settings.GetInt(FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT) > 0,
        _ => false,
    };

    /// <summary>Marks a step done, writes the settings to disk at once and tells the service.</summary>
    public void SetFTUESegementComplete(FTUESegment segment)
    {
        switch (segment)
        {
            case FTUESegment.EnoughSaltCrystalsForTournament:
                settings.SetInt(FTUE_ENOUGH_CRYSTALS_FOR_TOURNAMENT, 1);
                break;
            case FTUESegment.MainScreenImmediateJoin:
                FTUESegementMainPanelComplete = true;
                settings.SetInt(FTUE_MAIN_PANEL_VIEWED, 1);
                break;
        }
        if (!settings.Save())
            log.Error("The first-time steps could not be written to disk");
        if ((segment is FTUESegment.MainScreenImmediateJoin or FTUESegment.EnoughSaltCrystalsForTournament) && sendToService is not null)
            LastReport = Report(segment);
    }

    bool Tournaments.Entry.IFirstTimeSegments.IsComplete(FTUESegment segment) => GetFTUESegementCompletionStatus(segment);

    void Tournaments.Entry.IFirstTimeSegments.Complete(FTUESegment segment) => SetFTUESegementComplete(segment);

    /// <summary>True once per run, and only for a player who has never used the main-menu panel.</summary>
    public bool ShouldShowMainPanel()
    {
        if (_mainPanelConsidered || FTUESegementMainPanelComplete)
            return false;
        _mainPanelConsidered = true;
        FTUESegementMainPanelComplete = GetFTUESegementCompletionStatus(FTUESegment.MainScreenImmediateJoin);
        return !FTUESegementMainPanelComplete;
    }

    private async Task Report(FTUESegment segment)
    {
        try
        {
            if (string.IsNullOrEmpty(await sendToService!(segment)))
                log.Warning("The service did not record the first-time step " + ((int)segment).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            log.Error("Reporting a first-time step failed: " + e.Message);
        }
    }
}

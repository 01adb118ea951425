using Qrn.Client.Services.Events;
using Qrn.Shared.Records;
using TournamentCosts = Qrn.Shared.Rules.Settings;

namespace Qrn.Client.Tournaments.Entry;

/// <summary>The first-time steps a player has been through, kept for good.</summary>
public interface IFirstTimeSegments
{
    bool IsComplete(FTUESegment segment);

    void Complete(FTUESegment segment);
}

/// <summary>
/// Tells the player when their crystals first cover a tournament's entry: once a run at the start while the
/// first-time step is open, and again on every rise of the balance from below the cheapest fee to it or more.
/// </summary>
public sealed class CanAffordTournamentMonitor(IFirstTimeSegments segments, Action openPrompt)
{
    public const int Minimum = TournamentCosts.TOURNAMENT_MIN_SALT_CRYSTAL_COST;

    /// <summary>Shared by every monitor of the run.</summary>
    private static bool _hasPromptedThisSession;

    public static bool HasPromptedThisSession => _hasPromptedThisSession;

    /// <summary>A new run (tests begin one for each case).</summary>
    internal static void BeginSession() => _hasPromptedThisSession = false;

    /// <summary>The first run of the monitor: prompts for a loaded record that already covers the cheapest fee.
    /// A new player's welcome panel comes first: until its step is done the prompt waits for a later start, or the
    /// panel's first skirmish would carry the prompt onto the match screen.</summary>
    public void Begin(UserPrivateData? current)
    {
        if (current is not null && current.SaltCrystals >= Minimum && !_hasPromptedThisSession
            && segments.IsComplete(FTUESegment.MainScreenImmediateJoin)
            && !segments.IsComplete(FTUESegment.EnoughSaltCrystalsForTournament))
            ShowPrompt();
    }

    public void OnUserPrivateDataChanged(UserPrivateDataChangedEvent change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (change.UserPrivateDataOld is not { } old || change.UserPrivateData is not { } now)
            return;
        bool userChanged = now.GetId() != old.GetId();
        if (userChanged && !segments.IsComplete(FTUESegment.EnoughSaltCrystalsForTournament))
            _hasPromptedThisSession = false;
        if (now.SaltCrystals < Minimum)
            return;
        if (now.SaltCrystals > old.SaltCrystals && (userChanged || old.SaltCrystals < Minimum))
            ShowPrompt();
    }

    private void ShowPrompt()
    {
        _hasPromptedThisSession = true;
        openPrompt();
        segments.Complete(FTUESegment.EnoughSaltCrystalsForTournament);
    }
}

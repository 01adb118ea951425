using Qrn.Client.Lobby.Setup;
using Qrn.Engine.Core;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.FirstRun;

/// <summary>
/// The first-time panel's battle-now: marks the step done before anything else (so the panel is not offered
/// again whatever the outcome), then starts the fixed first skirmish through the usual match setup, which
/// clears any stale tournament ids and says so when the service refuses.
/// </summary>
public sealed class FirstSkirmish(FTUESteps steps, IMatchSetupService service, Func<string?> username, IMatchSetupScreens screens, EngineLog log)
{
    /// <summary>Map 0, the Versai and their Wizard.</summary>
    public static readonly MatchChoice Choice = new(0, FactionType.Versai, EntityType.Wizard);

    /// <summary>Raised with "start_skirmish" and the new match id.</summary>
    public event Action<string, string>? Started;

    /// <param name="closePanel">Called once the match is being entered.</param>
    public async Task<bool> ConfirmSelectionAsync(Action closePanel)
    {
        steps.SetFTUESegementComplete(FTUESegment.MainScreenImmediateJoin);
        var setup = new MatchSetup(service, username, screens, log);
        setup.Started += (name, id) => Started?.Invoke(name, id);
        return await setup.ConfirmAsync(Choice, null, () =>
        {
            closePanel();
            // The match screen opens its own waiting popup.
            screens.CloseFindingOpponent();
        });
    }
}

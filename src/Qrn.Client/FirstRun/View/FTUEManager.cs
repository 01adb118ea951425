using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;

namespace Qrn.Client.FirstRun.View;

/// <summary>
/// Offers the first-time panel on the main menu once the attribution signal is up: once per run, and only to a
/// player who has never used it.
/// </summary>
public sealed class FTUEManager : Component
{
    private IDisposable? _wait;

    /// <summary>The run's services; set by the start-up wiring. Without them nothing is offered.</summary>
    public static FirstRunServices? RunServices { get; set; }

    protected override void Start()
    {
        if (RunServices is { } services)
            _wait = services.Readiness.WhenReady(this, ShowFTUEMainPanel);
    }

    protected override void OnDestroy() => _wait?.Dispose();

    public void ShowFTUEMainPanel()
    {
        if (RunServices?.Steps.ShouldShowMainPanel() == true)
            UIManager.Instance?.OpenDialog<FTUEMainMenuPanel>();
    }
}

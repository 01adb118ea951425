using Qrn.Client.Services.Analytics;
using Qrn.Client.Services.Events;

namespace Qrn.Client.FirstRun;

/// <summary>What the first-time flow needs from the run: the attribution signal it waits for, the stored steps,
/// who the player is and the analytics. Made once by the start-up wiring (or by a test or a preview).</summary>
public sealed record FirstRunServices(
    AttributionReadiness Readiness,
    FTUESteps Steps,
    Func<string?> UserId,
    Func<string?> Username,
    AnalyticsEvents? Analytics);

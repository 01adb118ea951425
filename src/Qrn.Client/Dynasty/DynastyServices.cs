using Qrn.Backend.Database;
using Qrn.Client.Services.Analytics;

namespace Qrn.Client.Dynasty;

/// <summary>What the dynasty screen needs from the run: the documents, the player, the join call and the analytics.
/// Made by the start-up wiring (or by a test or a preview).</summary>
public sealed record DynastyServices(
    IDocumentDatabase Database,
    DynastyPlayer Player,
    Func<string, Task<string?>> JoinDynasty,
    AnalyticsEvents? Analytics);

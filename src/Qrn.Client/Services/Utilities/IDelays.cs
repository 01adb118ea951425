using Qrn.Engine.Threading;

namespace Qrn.Client.Services.Utilities;

/// <summary>Real-time delays for time-outs and polls; the game's resume on the main thread.</summary>
public interface IDelays
{
    Task Delay(TimeSpan delay, CancellationToken cancellationToken = default);
}

/// <summary>Wall-clock delays checked on the frame loop, so a manual clock drives them in tests.</summary>
public sealed class FrameDelays(FrameWaits waits) : IDelays
{
    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default) =>
        waits.WallClockDelay(delay, cancellationToken);
}

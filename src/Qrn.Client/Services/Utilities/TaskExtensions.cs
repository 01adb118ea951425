using Qrn.Engine.Threading;

namespace Qrn.Client.Services.Utilities;

public static class TaskExtensions
{
    /// <summary>
    /// Withholds the running task's result (or error) until <paramref name="durationInSeconds"/> of game time
    /// have passed, so a waiting popup never flashes. The task itself is neither started nor delayed.
    /// </summary>
    public static async Task<T> WithMinimumDuration<T>(this Task<T> task, float durationInSeconds, FrameWaits waits)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(waits);
        await waits.DelaySeconds(durationInSeconds);
        return await task;
    }
}

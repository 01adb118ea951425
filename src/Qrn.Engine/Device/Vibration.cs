using Qrn.Engine.Core;

namespace Qrn.Engine.Device;

/// <summary>Vibration: desktops have no motor, so a request only leaves a log line.</summary>
public sealed class Vibration(EngineLog log)
{
    public int RequestCount { get; private set; }

    public void Vibrate()
    {
        RequestCount++;
        log.Info("Vibration requested (no vibration motor on this device).");
    }
}

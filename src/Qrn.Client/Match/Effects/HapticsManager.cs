using Qrn.Engine.Objects;

namespace Qrn.Client.Match.Effects;

/// <summary>The handler of a scene control that buzzes the device once.</summary>
public sealed class HapticsManager : Component
{
    public void ActivateHaptics()
    {
        Engine.Vibration.Vibrate();
        Engine.Log.Info("Haptics activated.");
    }
}

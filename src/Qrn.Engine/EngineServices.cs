namespace Qrn.Engine;

public sealed partial class Engine
{
    private void InitializeServices(EngineOptions options)
    {
        _ = options;
    }

    private void BeginFrameServices() { }
    private void UpdateServices() { }
    private void LateUpdateServices() { }
}

namespace Qrn.Client.Services.Environments;

/// <summary>A service on the developer's own machine, with the development keys.</summary>
public sealed class EnvironmentLocal : EnvironmentDev
{
    public override string ServiceUrl => "http://127.0.0.1:8080";
}

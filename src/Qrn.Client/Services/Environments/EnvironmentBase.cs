/*
 * Supplies a loopback service address as the default; derived environments must provide the other
 * values themselves.
 */
namespace Qrn.Client.Services.Environments;

public abstract class EnvironmentBase : IEnvironment
{
    public abstract string Initial { get; }

    public virtual string ServiceUrl => "http://127.0.0.1:8080";

    public abstract string OfferwallAndroidKey { get; }

    public abstract string OfferwallIosKey { get; }
}

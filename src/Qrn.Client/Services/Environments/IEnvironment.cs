namespace Qrn.Client.Services.Environments;

/// <summary>The deployment of the game service the client talks to, and the offerwall keys it uses there.</summary>
public interface IEnvironment
{
    /// <summary>One-letter build initial shown after the version number; empty for production.</summary>
    string Initial { get; }

    /// <summary>The service base address: scheme, host and port, no trailing slash and no path.</summary>
    string ServiceUrl { get; }

    string OfferwallAndroidKey { get; }

    string OfferwallIosKey { get; }
}

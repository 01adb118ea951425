using Qrn.Client.Services.Environments;

namespace Qrn.Client.Services.Utilities;

/// <summary>The version label's text: the version followed directly by the build initial (none in production).</summary>
public static class VersionLabel
{
    public static string Text(string version, IEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return "Version: " + version + environment.Initial;
    }
}

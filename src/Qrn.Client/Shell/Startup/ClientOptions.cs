using Qrn.Client.Services.Environments;
using Qrn.Engine.Storage;

namespace Qrn.Client.Shell.Startup;

/// <summary>What the command line and the process environment ask of a run.</summary>
public sealed record ClientOptions(string Profile, EnvironmentSettings Environment)
{
    public const string ProfileOption = "--profile";

    /// <summary>Only the default address gets the client's own server; any other is a server the player chose,
    /// which the client waits for but never starts itself.</summary>
    public bool HostsEmbeddedServer => (Environment.ServiceUrl ?? EnvironmentProd.DefaultServiceUrl) == EnvironmentProd.DefaultServiceUrl;

    /// <exception cref="ArgumentException">A bad profile name or server address, or an option without its value.</exception>
    public static ClientOptions Read(IReadOnlyList<string> args, Func<string, string?> variable)
    {
        var profile = ProfileFolder.DefaultProfile;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == ProfileOption)
                profile = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{ProfileOption} needs a value.", nameof(args));
            else if (args[i].StartsWith(ProfileOption + "=", StringComparison.Ordinal))
                profile = args[i][(ProfileOption.Length + 1)..];
        }
        if (!ProfileFolder.IsValidName(profile))
            throw new ArgumentException($"The profile name \"{profile}\" is not 1 to {ProfileFolder.MaxNameLength} letters, digits, '-' or '_'.", nameof(args));
        return new ClientOptions(profile, EnvironmentSettings.Read(args, variable));
    }
}

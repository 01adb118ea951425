using System.Diagnostics;

namespace Qrn.Client.Profile.Settings;

/// <summary>The two addresses the settings panel opens, settings of the build: the support mail and the terms page.</summary>
public sealed record SupportLinks(string SupportEmail, string TermsOfUse)
{
    public const string SupportEmailVariable = "QRN_SUPPORT_EMAIL_URL";
    public const string TermsOfUseVariable = "QRN_TERMS_URL";
    public const string DefaultSupportEmail = "mailto:support@tessiverlabs.com";
    public const string DefaultTermsOfUse = "https://tessiverlabs.com/terms";

    public static SupportLinks Read(Func<string, string?> variable) => new(
        Checked(variable(SupportEmailVariable), DefaultSupportEmail, "mailto"),
        Checked(variable(TermsOfUseVariable), DefaultTermsOfUse, "https"));

    /// <summary>A replacement must be an absolute address of the expected kind; anything else keeps the default.</summary>
    private static string Checked(string? value, string fallback, string scheme) =>
        !string.IsNullOrWhiteSpace(value) && Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) && uri.Scheme == scheme
            ? uri.OriginalString
            : fallback;
}

/// <summary>Hands an address to the desktop, which opens it in the player's browser or mail program.</summary>
public interface ILinkOpener
{
    /// <returns>Null when the desktop took the address; otherwise what the player is told.</returns>
    string? Open(string address);
}

/// <summary>Opens through xdg-open, started directly (no shell), with the address as its only argument.</summary>
public sealed class DesktopLinkOpener(Func<string, string?> findProgram) : ILinkOpener
{
    public const string Program = "xdg-open";
    public const string NoOpener = "This computer has no program to open links. Please {0}.";
    public const string OpenFailed = "The link could not be opened. Please {0}.";

    public DesktopLinkOpener() : this(FindOnPath)
    {
    }

    public string? Open(string address)
    {
        var shown = address.StartsWith("mailto:", StringComparison.Ordinal) ? "write to " + address["mailto:".Length..] : "visit " + address;
        if (findProgram(Program) is not { } program)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, NoOpener, shown);
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            return process is null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, OpenFailed, shown) : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, OpenFailed, shown);
        }
    }

    public static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

using System.Diagnostics;

namespace Qrn.Engine.Raylib.Text;

/// <summary>Finds a TrueType file on the system: fontconfig first, then the paths Debian installs DejaVu to.</summary>
public static class FontLocator
{
    public const string RegularPattern = "DejaVu Sans";
    public const string BoldPattern = "DejaVu Sans:bold";

    public static readonly string[] RegularFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    public static readonly string[] BoldFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    /// <summary>The file for <paramref name="pattern"/>, or null when neither fontconfig nor a known path has one.</summary>
    public static string? Find(string pattern, IEnumerable<string> fallbacks) =>
        Choose(AskFontconfig(pattern), fallbacks, File.Exists);

    /// <summary>Fontconfig's answer when it names an existing TrueType or OpenType file; else the first existing fallback.</summary>
    public static string? Choose(string? fontconfigAnswer, IEnumerable<string> fallbacks, Func<string, bool> exists)
    {
        var answer = fontconfigAnswer?.Trim();
        if (!string.IsNullOrEmpty(answer) && IsOutlineFont(answer) && exists(answer))
            return answer;
        return fallbacks.FirstOrDefault(exists);
    }

    private static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(2000) && process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}

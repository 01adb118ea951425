using System.Diagnostics;
using Qrn.Engine.Core;

namespace Qrn.Client.Services.Push;

/// <summary>
/// Desktop notifications through "notify-send" when it is on the PATH. Without it, or when it fails, nothing is
/// shown and nothing is raised: a desktop without a notification service is normal. The texts go to the program
/// as plain arguments (no shell), after "--" so that no text can pass for an option, and are never logged.
/// </summary>
public sealed class DesktopNotifier(EngineLog log, Func<string?>? pathVariable = null)
{
    public const string ProgramName = "notify-send";
    public const string ApplicationName = "QRN";

    private string? _program;
    private bool _looked;

    /// <summary>Where the program was found, or null.</summary>
    public string? Program
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _program = Find(pathVariable is null ? Environment.GetEnvironmentVariable("PATH") : pathVariable());
                if (_program is null)
                    log.Info("No desktop notification service was found; notices are shown in the window only.");
            }
            return _program;
        }
    }

    public static ProcessStartInfo StartInfo(string program, string title, string body)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add("--app-name=" + ApplicationName);
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        return start;
    }

    public void Notify(string title, string body)
    {
        if (Program is not { } program)
            return;
        try
        {
            using var process = Process.Start(StartInfo(program, title, body));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _program = null;
            log.Info("The desktop notification service could not be used; notices are shown in the window only.");
        }
    }

    private static string? Find(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(folder, ProgramName);
                if (File.Exists(candidate))
                    return candidate;
            }
            catch (ArgumentException)
            {
                // A malformed PATH entry is skipped.
            }
        }
        return null;
    }
}

using Qrn.Engine.Core;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Device;

/// <summary>Vibration: desktops have no motor, so a request only leaves a log line.</summary>
public sealed class Vibration(EngineLog log)
{
    public int RequestCount { get; private set; }

    public void Vibrate()
    {
        RequestCount++;
        log.Info("Vibration requested (no vibration motor on this device).");
    }
}

/// <summary>Window size and the safe area; on a desktop window the safe area is the whole window.</summary>
public sealed class ScreenInfo
{
    private readonly IPlatformWindow? _window;

    internal ScreenInfo(IPlatformWindow? window) => _window = window;

    public int Width => _window?.Width ?? Ui.Canvas.LogicalWidth;
    public int Height => _window?.Height ?? Ui.Canvas.LogicalHeight;

    /// <summary>In window pixels, y measured from the bottom as the layout's anchors are.</summary>
    public RectF SafeArea => new(0, 0, Width, Height);

    public bool IsLandscape => Width >= Height;
}

/// <summary>Runtime permissions: a desktop grants them all, at once.</summary>
public sealed class Permissions
{
    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);

    public bool HasPermission(string permission) => true;

    /// <summary>Asks for a permission; the answer arrives through <paramref name="answered"/> (always granted).</summary>
    public void Request(string permission, Action<string, bool>? answered = null)
    {
        _requested.Add(permission);
        answered?.Invoke(permission, true);
    }

    public bool WasRequested(string permission) => _requested.Contains(permission);
}

/// <summary>Opens links in the system browser. Only web addresses (http, https) are handed on; anything else
/// (files, scripts, custom schemes) is refused, since a link can come from documents or players.</summary>
public sealed class ExternalLinks(EngineLog log)
{
    private readonly List<Uri> _opened = new();

    /// <summary>Called with each accepted address; the window backend sets it to launch the browser.</summary>
    public Action<Uri>? Launcher { get; set; }

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning("Refused to open a link that is not a web address.");
            return false;
        }
        _opened.Add(uri);
        try
        {
            Launcher?.Invoke(uri);
            return true;
        }
        catch (Exception e)
        {
            log.Error($"Opening a link failed: {e.Message}");
            return false;
        }
    }
}

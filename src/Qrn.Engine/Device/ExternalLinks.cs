using Qrn.Engine.Core;

namespace Qrn.Engine.Device;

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

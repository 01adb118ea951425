using Qrn.Engine.Core;

namespace Qrn.Engine;

public sealed class EngineOptions
{
    /// <summary>The clock frames read; the real one when not set.</summary>
    public IClock? Clock { get; init; }

    public EngineLog? Log { get; init; }

    /// <summary>The window backend; none runs headless (silent audio, fixed-metric text, no drawing).</summary>
    public Rendering.PlatformServices? Platform { get; init; }

    /// <summary>Folder of the profile's stored settings; none keeps settings in memory only.</summary>
    public string? SettingsDirectory { get; init; }

    /// <summary>Where log lines are written when <see cref="Log"/> is not set (none: kept in memory only).</summary>
    public TextWriter? LogWriter { get; init; }
}

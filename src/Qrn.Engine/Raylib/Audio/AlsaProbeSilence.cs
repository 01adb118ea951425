using System.Runtime.InteropServices;

namespace Qrn.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the console while the audio device is looked for: on a machine without a sound
/// card, probing each configured output prints some thirty of them. Outside that window ALSA reports as usual.
/// </summary>
internal static unsafe class AlsaProbeSilence
{
    private const string Library = "libasound.so.2";

    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return Restore.Nothing;
        var setHandler = (delegate* unmanaged<nint, int>)export;
        setHandler((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
        return new Restore(setHandler);
    }

    // ALSA's handler is variadic; the arguments after the format are ignored, so this fixed signature suffices.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private sealed class Restore(delegate* unmanaged<nint, int> setHandler) : IDisposable
    {
        public static readonly IDisposable Nothing = new Restore(null);

        public void Dispose()
        {
            // A null handler puts ALSA's default one back.
            if (setHandler != null)
                setHandler(0);
        }
    }
}

/*
 * Writes JSON to a temporary file beside the target, flushes it to disk and renames it over the
 * target, so a failure part-way leaves the old content in place.
 */
using System.Text.Json;

namespace Qrn.Backend;

/// <summary>Files of the profile that only the user may read, replaced atomically (temporary file, then rename).</summary>
internal static class PrivateFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteJson(string path, Action<Utf8JsonWriter> write)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // The same folder keeps the rename within one volume, and the GUID keeps concurrent
        // writers apart.
        string temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            if (!OperatingSystem.IsWindows())
            {
                // The process umask can remove bits from the create mode; this sets the exact mode
                // before the file gets its final name.
                File.SetUnixFileMode(temporary, OwnerOnly);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            // Does nothing after a successful move; after a failure it removes the partial file.
            File.Delete(temporary);
        }
    }
}

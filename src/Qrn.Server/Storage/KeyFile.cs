/*
 * Returns the key stored at the path, or creates one, writes it to a temporary file and moves that
 * into place.
 */
namespace Qrn.Server.Storage;

/// <summary>A random key kept in a file of the data folder that only its owner may read.</summary>
public static class KeyFile
{
    public static string LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllText(path).Trim();
            // Text shorter than 32 characters after trimming does not count as a key: control
            // falls through and a new key replaces it.
            if (existing.Length >= 32) return existing;
        }
        var key = Auth.Secrets.NewToken();
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(key);
            writer.Flush();
            // Flushing to disk before the move keeps a half-written key from appearing under the
            // final path.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
        return key;
    }
}

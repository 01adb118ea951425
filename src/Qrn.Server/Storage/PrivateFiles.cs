using Microsoft.Extensions.Logging;

namespace Qrn.Server.Storage;

/// <summary>
/// The data folder holds password hashes, e-mail addresses, device tokens and reset links, so only its owner
/// may read it: the folder is 0700 and its files 0600. SQLite gives the -wal and -shm files the mode of the
/// database file, so creating that file first with 0600 covers all three.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder owner-only, or takes the group's and others' rights from an existing one.</summary>
    public static void PrepareFolder(string folder, ILogger? logger = null)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, FolderMode);
        Restrict(folder, FolderMode, logger);
    }

    /// <summary>Creates an empty owner-only file when missing, and takes the group's and others' rights from existing ones.</summary>
    public static void PrepareFile(string path, ILogger? logger = null)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
                });
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by someone else in the meantime; restricted below.
            }
        }
        Restrict(path, FileMode, logger);
    }

    /// <summary>Takes the group's and others' rights from a file that exists (a -wal or -shm of an older start).</summary>
    public static void RestrictIfPresent(string path, ILogger? logger = null)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path)) Restrict(path, FileMode, logger);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Restrict(string path, UnixFileMode mode, ILogger? logger)
    {
        try
        {
            var current = File.GetUnixFileMode(path);
            if ((current & ~mode) != 0) File.SetUnixFileMode(path, current & mode);
        }
        catch (Exception error) when (error is UnauthorizedAccessException or IOException)
        {
            logger?.LogWarning("Could not make {Path} private to its owner: {Reason}", path, error.Message);
        }
    }
}

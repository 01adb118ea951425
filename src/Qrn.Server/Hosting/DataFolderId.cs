using System.Security.Cryptography;
using System.Text;

namespace Qrn.Server.Hosting;

/// <summary>
/// Names a data folder without showing its path: the status reply carries it, so a client can tell whether a server
/// that has gone kept its data where the client would start its own, and only then take its place.
/// </summary>
public static class DataFolderId
{
    public static string Of(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)), 0, 16);
    }
}

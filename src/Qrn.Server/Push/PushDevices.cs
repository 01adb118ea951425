using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Qrn.Server.Auth;
using Qrn.Server.Storage;

namespace Qrn.Server.Push;

/// <summary>
/// Device tokens per installation. A token is derived from the installation id with a keyed hash, so the
/// same installation always gets the same token while the server stores only hashes of both.
/// </summary>
public sealed partial class PushDevices(Database database, TimeProvider clock, string key)
{
    public const string TokenPrefix = "qrnpush.";

    public static bool IsValidInstallationId(string id) => InstallationId().IsMatch(id);

    public async Task<string> IssueAsync(string installationId)
    {
        if (!IsValidInstallationId(installationId)) throw new ArgumentException("The installation id is malformed.", nameof(installationId));
        var token = TokenPrefix + Secrets.Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key),
            Encoding.UTF8.GetBytes("device-token:" + installationId)));
        await database.WriteAsync((c, t) => Database.Execute(c, t,
            "INSERT INTO push_devices(token_hash, installation_hash, created_at) VALUES($t, $i, $now) ON CONFLICT DO NOTHING",
            ("$t", Secrets.Hash(token)), ("$i", Secrets.Hash(installationId)),
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()))).ConfigureAwait(false);
        return token;
    }

    public bool IsKnown(string deviceToken) =>
        deviceToken.StartsWith(TokenPrefix, StringComparison.Ordinal) && deviceToken.Length <= 128 &&
        database.Read(c => Database.Scalar(c, null, "SELECT count(*) FROM push_devices WHERE token_hash = $t",
            ("$t", Secrets.Hash(deviceToken))) is long n && n > 0);

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$", RegexOptions.CultureInvariant)]
    private static partial Regex InstallationId();
}

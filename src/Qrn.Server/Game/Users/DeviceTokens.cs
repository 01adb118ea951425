/*
 * Keeps push tokens as a map from token to registration time in the "DeviceTokens" field of each
 * user's private document, and registers one by first taking it out of other users' maps and then
 * stamping it in the caller's, within one transaction.
 */
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;

namespace Qrn.Server.Game.Users;

/// <summary>A push device token belongs to one user at a time: registering it moves it to the caller.</summary>
public static class DeviceTokens
{
    public const int MaxLength = 4096;
    private const string Key = "DeviceTokens";

    public static bool IsWellFormed(string token) => token.Length is > 0 and <= MaxLength && !token.Any(char.IsControl);

    public static void Register(DocumentTransaction tx, string callerUid, string token)
    {
        var others = tx.Run(Query.Collection(DocumentPath.Collection(UserDocuments.PrivateCollection)))
            .Where(d => d.Id != callerUid && d.Field(Key) is IReadOnlyDictionary<string, object?> tokens && tokens.ContainsKey(token));
        foreach (var other in others)
        {
            // Removal means writing back the whole map without the token, so the user's other
            // tokens and their times are copied along.
            var kept = new Dictionary<string, object?>((IReadOnlyDictionary<string, object?>)other.Field(Key)!, StringComparer.Ordinal);
            kept.Remove(token);
            tx.Update(other.Path, new Dictionary<string, object?> { [Key] = kept });
        }

        var path = UserDocuments.PrivatePath(callerUid);
        var mine = tx.Get(path).Field(Key) is IReadOnlyDictionary<string, object?> current
            ? new Dictionary<string, object?>(current, StringComparer.Ordinal)
            : new Dictionary<string, object?>(StringComparer.Ordinal);
        // Registering a token the caller already has only renews its time.
        mine[token] = tx.NowMilliseconds;
        tx.Update(path, new Dictionary<string, object?> { [Key] = mine });
    }
}

using System.Security.Cryptography;
using Qrn.Server.Documents;

namespace Qrn.Server.Game.Common;

/// <summary>Generated ids and codes, all from the cryptographic generator, and the rule for ids from outside.</summary>
public static class GameIds
{
    public const int DocumentIdLength = 20;
    public const int InviteCodeLength = 8;
    public const string EvidencePrefix = "WP-";
    private const string Alphanumeric = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Upper case without 0, O, 1 and I, so a code read aloud or typed is not mistaken.</summary>
    public const string InviteAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string NewDocumentId() => RandomNumberGenerator.GetString(Alphanumeric, DocumentIdLength);

    public static string NewInviteCode() => RandomNumberGenerator.GetString(InviteAlphabet, InviteCodeLength);

    public static string NewEvidenceId() => EvidencePrefix + RandomNumberGenerator.GetString(InviteAlphabet, 12);

    public static string RandomDigits(int count) => RandomNumberGenerator.GetString("0123456789", count);

    /// <summary>An id or path segment accepted from outside: 1 to 128 characters, no "/", no control character, not "." or "..".</summary>
    public static bool IsValidId(string? id) => DocumentPath.IsValidSegment(id);

    /// <summary>A new invite code that no document of <paramref name="collection"/> holds in <paramref name="key"/>.</summary>
    public static string NewUniqueInviteCode(DocumentTransaction tx, string collection, string key)
    {
        var codes = InviteCodes.Of(collection, key);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var code = NewInviteCode();
            if (!codes.IsTaken(tx, code)) return code;
        }
        throw new InvalidOperationException($"No free invite code was found in {collection}.");
    }
}

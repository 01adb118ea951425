using System.Text.Json;

namespace Qrn.Backend.Auth;

/// <summary>
/// The remembered sign-in, "signin.json" in the profile folder: user id, anonymous flag, e-mail and
/// refresh token. Never the password or the ID token. Written atomically and readable by the user only.
/// </summary>
internal sealed class SignInStore
{
    public const string FileName = "signin.json";
    private readonly string _path;

    public SignInStore(string profileFolder)
    {
        _path = Path.Combine(profileFolder, FileName);
    }

    /// <summary>The remembered sign-in, or null when there is none or the file cannot be read as one.</summary>
    public StoredSignIn? Load()
    {
        try
        {
            if (!File.Exists(_path))
            {
                return null;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = document.RootElement;
            string? uid = root.GetProperty("uid").GetString();
            string? refreshToken = root.GetProperty("refreshToken").GetString();
            if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(refreshToken))
            {
                return null;
            }

            bool isAnonymous = root.GetProperty("isAnonymous").GetBoolean();
            string? email = root.TryGetProperty("email", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return new StoredSignIn(new AuthUser(uid, isAnonymous, email, null), refreshToken);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(StoredSignIn signIn) => PrivateFile.WriteJson(_path, writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("uid", signIn.User.Uid);
        writer.WriteBoolean("isAnonymous", signIn.User.IsAnonymous);
        writer.WriteString("email", signIn.User.Email);
        writer.WriteString("refreshToken", signIn.RefreshToken);
        writer.WriteEndObject();
    });

    public void Delete()
    {
        if (File.Exists(_path))
        {
            File.Delete(_path);
        }
    }
}

/// <summary>A remembered user with its refresh token. Its text form never shows the token.</summary>
internal sealed class StoredSignIn(AuthUser user, string refreshToken)
{
    public AuthUser User { get; } = user;

    public string RefreshToken { get; } = refreshToken;

    public override string ToString() => User.ToString();
}

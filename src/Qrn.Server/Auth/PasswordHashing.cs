using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Qrn.Server.Auth;

/// <summary>PBKDF2 (HMAC-SHA512, random salt) through ASP.NET Core Identity's versioned hash format.</summary>
public sealed class PasswordHashing
{
    public const int IterationCount = 210_000;

    /// <summary>The hasher takes a user object it does not look at; this is ours.</summary>
    public sealed class Account;

    private static readonly Account AnyAccount = new();
    private readonly PasswordHasher<Account> _hasher =
        new(Options.Create(new PasswordHasherOptions { IterationCount = IterationCount }));
    private readonly Lazy<string> _decoy;

    public PasswordHashing()
    {
        _decoy = new Lazy<string>(() => Hash(Auth.Secrets.NewToken()));
    }

    public string Hash(string password) => _hasher.HashPassword(AnyAccount, password);

    public PasswordVerificationResult Verify(string hash, string password) =>
        _hasher.VerifyHashedPassword(AnyAccount, hash, password);

    /// <summary>Spends the time of one verification, so an unknown address answers as slowly as a wrong password.</summary>
    public void VerifyDecoy(string password) => _hasher.VerifyHashedPassword(AnyAccount, _decoy.Value, password);
}

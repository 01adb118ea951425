using Microsoft.AspNetCore.Http;

namespace Qrn.Server.Game.Common;

/// <summary>The signed-in caller of a game path, taken from the verified ID token and nothing else.</summary>
public sealed record GameCaller(string Uid, bool IsAnonymous)
{
    private const string ItemKey = "Qrn.Game.Caller";

    /// <summary>The caller the bearer check stored for this request.</summary>
    public static GameCaller Of(HttpContext context) =>
        context.Items[ItemKey] as GameCaller
        ?? throw new InvalidOperationException("The game route group's bearer check did not run.");

    internal void StoreIn(HttpContext context) => context.Items[ItemKey] = this;

    /// <summary>Refuses anonymous callers where the path needs an e-mail account.</summary>
    public GameCaller RequireEmailAccount(string reason = "This needs an account with an e-mail address.") =>
        IsAnonymous ? throw GameRefusal.Forbidden(reason) : this;
}

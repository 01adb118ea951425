namespace Qrn.Server.Game.Common;

/// <summary>
/// A refused game request: a non-2xx status with a short English reason as text/plain. Thrown inside a
/// write transaction it also rolls everything back, so a refusal never changes anything.
/// </summary>
public sealed class GameRefusal(int statusCode, string reason) : Exception(reason)
{
    public int StatusCode { get; } = statusCode;

    /// <summary>The body or a path value is not of the required form.</summary>
    public static GameRefusal BadRequest(string reason) => new(400, reason);

    public static GameRefusal Unauthorized() => new(401, "A valid ID token is required.");

    /// <summary>The caller may not do this (not a participant, owner, or an e-mail account).</summary>
    public static GameRefusal Forbidden(string reason) => new(403, reason);

    public static GameRefusal NotFound(string reason) => new(404, reason);

    /// <summary>The request conflicts with the present state.</summary>
    public static GameRefusal Conflict(string reason) => new(409, reason);

    /// <summary>Well-formed but not acceptable under the rules.</summary>
    public static GameRefusal Unacceptable(string reason) => new(422, reason);
}

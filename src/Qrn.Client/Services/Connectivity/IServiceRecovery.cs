namespace Qrn.Client.Services.Connectivity;

/// <summary>What the player is told when the game service cannot be reached.</summary>
public sealed record ConnectionProblem(string Title, string Message);

/// <summary>
/// Brings the game service back where this client can: a player's own server on this machine, started again in
/// this process when the window that ran it has gone.
/// </summary>
public interface IServiceRecovery
{
    /// <summary>Null when the game service answers afterwards; otherwise what is wrong, for the player.</summary>
    Task<ConnectionProblem?> TryRecoverAsync();
}

using Qrn.Shared.Records;

namespace Qrn.Client.Services.Api;

/// <summary>Gives the bearer token of the signed-in user: the empty text when nobody is signed in.</summary>
public interface ITokenSource
{
    /// <exception cref="Exception">The token could not be obtained.</exception>
    Task<string> RefreshTokenAsync();
}

/// <summary>Told when a service request could not reach the service.</summary>
public interface IDisconnectReporter
{
    void ReportDisconnect();
}

/// <summary>The service call the live match document submits choices with.</summary>
public interface IMatchService
{
    /// <summary>The reply text; null or empty when the choice was not taken.</summary>
    Task<string?> MakeChoice(MakeChoiceBody body);
}

/// <summary>The service call that makes sure the signed-in user's documents exist.</summary>
public interface IUserService
{
    Task<string?> EnsureUserData();
}

using Qrn.Engine.Core;

namespace Qrn.Client.Services.Api;

public static class ServiceRequestExtensions
{
    public const string AUTH_HEADER = "Authorization";

    /// <summary>
    /// Puts the signed-in user's ID token on the request as a bearer token ("Bearer " alone when nobody is
    /// signed in). When the token cannot be had the header stays unset and the result is false.
    /// </summary>
    public static async Task<bool> AddToken(this HttpRequestMessage request, ITokenSource tokens, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(tokens);
        ArgumentNullException.ThrowIfNull(log);
        string token;
        try
        {
            token = await tokens.RefreshTokenAsync();
        }
        catch (Exception e)
        {
            // The message never carries the token itself.
            log.Error("Could not get the ID token for the request: " + e.Message);
            return false;
        }

        // Validation would refuse the bare "Bearer " that goes out when nobody is signed in.
        request.Headers.TryAddWithoutValidation(AUTH_HEADER, "Bearer " + token);
        return true;
    }
}

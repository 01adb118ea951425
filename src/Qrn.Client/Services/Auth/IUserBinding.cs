namespace Qrn.Client.Services.Auth;

/// <summary>Follows the records of the user that is current now.</summary>
public interface IUserBinding
{
    void SetUser(string? userId);
}

/// <summary>Registers this installation's push token for the current user.</summary>
public interface IDeviceTokenRequester
{
    Task RequestDeviceToken();
}

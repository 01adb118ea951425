namespace Qrn.Server.Http;

/// <summary>A refusal of the database, push, crash and function operations: {"error":{"status","message"}}.</summary>
public class ApiException(int statusCode, string status, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;

    public string Status { get; } = status;

    public static ApiException InvalidArgument(string message) => new(400, "InvalidArgument", message);

    public static ApiException Unauthenticated() => new(401, "Unauthenticated", "A valid ID token is required.");

    public static ApiException PermissionDenied(string message = "The caller may not read this.") => new(403, "PermissionDenied", message);

    public static ApiException NotFound(string message) => new(404, "NotFound", message);
}

/// <summary>The request body or a member of it is not of the required form.</summary>
public sealed class MalformedRequestException(string message) : Exception(message);

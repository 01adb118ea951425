using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Qrn.Server.Auth;
using Qrn.Server.Game.Common;

namespace Qrn.Server.Game.Admin;

/// <summary>Arguments of an administrative command: a JSON object, an empty body meaning none.</summary>
public static class AdminArgs
{
    public static async Task<JsonElement> ReadAsync(HttpContext context)
    {
        if (context.Request.ContentLength == 0) return EmptyObject();
        var body = await GameRequest.ReadBodyTextAsync(context);
        if (string.IsNullOrWhiteSpace(body)) return EmptyObject();
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object
                ? document.RootElement.Clone()
                : throw GameRefusal.BadRequest("The arguments are not a JSON object.");
        }
        catch (JsonException)
        {
            throw GameRefusal.BadRequest("The arguments are not valid JSON.");
        }
    }

    /// <summary>The uid of the user named by uid or e-mail address in the member "user".</summary>
    public static string User(this JsonElement args, AuthService auth) =>
        auth.FindUid(args.RequiredString("user")) ?? throw GameRefusal.NotFound("No such user.");

    /// <summary>A whole number given as a JSON number or as decimal text (the command line sends either).</summary>
    public static long? OptionalWhole(this JsonElement args, string name)
    {
        if (!args.Member(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)) return number;
        if (value.ValueKind == JsonValueKind.String &&
            long.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
        {
            return parsed;
        }
        throw GameRefusal.BadRequest($"\"{name}\" must be a whole number.");
    }

    private static JsonElement EmptyObject()
    {
        using var document = JsonDocument.Parse("{}");
        return document.RootElement.Clone();
    }
}

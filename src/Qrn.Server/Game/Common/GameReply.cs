using System.Text;
using Microsoft.AspNetCore.Http;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Common;

/// <summary>The success replies of the game paths: plain texts, bare ids, true/false, digits, or compact JSON.</summary>
public static class GameReply
{
    public const string TextType = "text/plain; charset=utf-8";

    /// <summary>Non-empty on purpose: the client reads an empty reply of some paths as failure.</summary>
    public static IResult Ok() => Text("ok");

    /// <summary>A document id as bare text, no quotes: the client uses it as it is.</summary>
    public static IResult Id(string id) => Text(id);

    /// <summary>Exactly "true" or "false", lower case.</summary>
    public static IResult Bool(bool value) => Text(value ? "true" : "false");

    public static IResult Number(long value) => Text(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A reply record in the service's JSON form (compact, declared member names).</summary>
    public static IResult Json<T>(T body) => Results.Text(ServiceJson.Serialize(body), "application/json; charset=utf-8", Encoding.UTF8);

    public static IResult Text(string text) => Results.Text(text, TextType, Encoding.UTF8);

    public static IResult Refusal(int statusCode, string reason) => Results.Text(reason, TextType, Encoding.UTF8, statusCode);
}

/*
 * Maps the HTTP routes by which a player reads and changes account data. A typical handler takes
 * its input from the path or the body, checks it, gets the caller's uid from the request context
 * and makes its change inside one DocumentStore.WriteAsync transaction. Input checked here is
 * refused before that transaction starts, while DynastyJoin does its own checks inside it.
 * Deletion requests and device tokens are likewise written by DeletionRequests and DeviceTokens.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Hosting;
using Qrn.Server.Push;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Users;

/// <summary>The player's own records: account documents, name, avatar, first-time steps, dynasty, devices, deletion.</summary>
public static class UserRoutes
{
    /// <summary>The connectivity ping: any answer counts as reached, so it answers at once and needs no token.</summary>
    public static void MapPing(IEndpointRouteBuilder app) =>
        app.MapMethods("/", [HttpMethods.Get, HttpMethods.Head], () => GameReply.Ok());

    /// <summary>
    /// The handlers do not check that the caller's documents exist; they rely on the filter of the
    /// group passed in, so mapping them on a group without it would break that assumption.
    /// </summary>
    public static void Map(RouteGroupBuilder game)
    {
        // The group's filter has already created whatever was missing.
        game.MapPost("/User/Ensure", async (HttpContext context) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            return GameReply.Ok();
        });

        // Answers the word check alone: a name that gets false here can still be refused by
        // UpdateUsername for its length or characters.
        game.MapGet("/User/CheckNaughty/{username?}", (HttpContext context, WordFilter words) =>
            GameReply.Bool(words.IsOffensive(GameRequest.PathValue(context, 2))));

        game.MapPost("/User/UpdateUsername/{username?}", async (HttpContext context, WordFilter words, DocumentStore store) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            var name = GameRequest.PathValue(context, 2);
            if (!UsernameRules.IsValid(name))
            {
                throw GameRefusal.Unacceptable("A user name has 3 to 25 letters or digits.");
            }
            // Checked again on the write, so the result does not depend on the client having
            // called CheckNaughty first.
            if (words.IsOffensive(name)) throw GameRefusal.Unacceptable("This user name is not allowed.");
            var uid = GameCaller.Of(context).Uid;
            await store.WriteAsync(tx => { tx.Update(UserDocuments.PublicPath(uid), new Dictionary<string, object?> { ["Username"] = name }); });
            return GameReply.Ok();
        });

        game.MapPost("/User/AddDeleteAccountRequest", async (HttpContext context, DocumentStore store) =>
        {
            var text = await GameRequest.ReadStringAsync(context);
            // Empty text is accepted. A repeated request replaces the caller's earlier text and
            // time, since the table holds one row per uid.
            if (text.Length > DeletionRequests.MaxTextLength) throw GameRefusal.BadRequest("The text is too long.");
            var uid = GameCaller.Of(context).Uid;
            await store.WriteAsync(tx => DeletionRequests.Record(tx, uid, text));
            return GameReply.Ok();
        });

        game.MapPost("/User/setftuesegmentviewed/{segment?}", async (HttpContext context, DocumentStore store) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            var text = GameRequest.PathValue(context, 2);
            // Both flags combined give the upper bound, so a request may mark one segment or both
            // at once.
            var all = (long)(FTUESegment.MainScreenImmediateJoin | FTUESegment.EnoughSaltCrystalsForTournament);
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var segment) || segment < 1 || segment > all)
            {
                throw GameRefusal.BadRequest("The segment is a number from 1 to 3.");
            }
            var path = UserDocuments.PrivatePath(GameCaller.Of(context).Uid);
            await store.WriteAsync(tx =>
            {
                // Read inside the write transaction so that the OR builds on the current value.
                // Bits are added and never cleared: 1 stored and 2 sent gives 3, and sending 1
                // again leaves 3.
                var done = tx.Get(path).Field("CompletedFTUESegments") is long d ? d : 0;
                tx.Update(path, new Dictionary<string, object?> { ["CompletedFTUESegments"] = done | segment });
            });
            return GameReply.Ok();
        });

        game.MapPost("/Dynasty/Join/{code}", async (HttpContext context, DocumentStore store) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            var code = GameRequest.PathValue(context, 2);
            var uid = GameCaller.Of(context).Uid;
            await store.WriteAsync(tx => DynastyJoin.Join(tx, uid, code));
            return GameReply.Ok();
        });

        game.MapPost("/User/SetAvatarId", async (HttpContext context, DocumentStore store, LocalServerOptions options) =>
        {
            var text = await GameRequest.ReadStringAsync(context);
            // Text that is not all digits, such as "-1", is a bad request; digits that name no
            // avatar are unacceptable. With 12 avatars "11" passes, while "12" and a number too
            // large for an int both get the second refusal.
            if (text.Length == 0 || !text.All(char.IsAsciiDigit)) throw GameRefusal.BadRequest("The avatar id is a decimal number.");
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= options.AvatarCount)
            {
                throw GameRefusal.Unacceptable("There is no avatar with this number.");
            }
            var uid = GameCaller.Of(context).Uid;
            await store.WriteAsync(tx =>
            {
                // Writing the parsed number instead of the posted text drops leading zeros, so
                // "007" is stored as "7".
                tx.Update(UserDocuments.PublicPath(uid), new Dictionary<string, object?>
                {
                    // Text, never a number: the client maps this key as a string.
                    ["AvatarId"] = index.ToString(CultureInfo.InvariantCulture),
                });
            });
            return GameReply.Ok();
        });

        game.MapGet("/User/GetAvatarId/{uid?}", (HttpContext context, DocumentStore store, LocalServerOptions options) =>
        {
            var uid = GameRequest.PathId(context, 2);
            // The uid comes from the path, so this can look up other players too. The stored text
            // is checked again because the avatar count is an option that may differ between
            // starts: with 12 avatars a stored "15" yields 0, as does an absent field.
            var stored = store.Get(UserDocuments.PublicPath(uid)).Field("AvatarId") as string;
            // Never empty or negative: the client drops every non-digit of the reply.
            var index = stored is { Length: > 0 } text && text.All(char.IsAsciiDigit) &&
                int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < options.AvatarCount ? i : 0;
            return GameReply.Number(index);
        });

        game.MapPost("/User/RegisterDeviceToken", async (HttpContext context, DocumentStore store, PushDevices devices) =>
        {
            var token = await GameRequest.ReadStringAsync(context);
            // The form is checked before the lookup among issued tokens, and Register is reached
            // only with a token that passed both, so a refused one is not taken from its present
            // owner.
            if (!DeviceTokens.IsWellFormed(token)) throw GameRefusal.BadRequest("The device token is malformed.");
            if (!devices.IsKnown(token)) throw GameRefusal.Unacceptable("The push service did not issue this device token.");
            var uid = GameCaller.Of(context).Uid;
            await store.WriteAsync(tx => DeviceTokens.Register(tx, uid, token));
            return GameReply.Ok();
        });
    }
}

/*
 * Maps administrative POST commands that change or list accounts and answer in plain text.
 * Handlers read the request through AdminArgs first, then work on the document store, the auth
 * service or the database. They signal a bad request by throwing GameRefusal, which the endpoint
 * filter of the group built by GameRoutes.AdminGroup turns into a status and a text reason, so
 * these commands must be mapped on such a group. The class keeps no state between requests.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qrn.Server.Admin;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Game.Users;
using Qrn.Server.Storage;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Admin;

/// <summary>Administrative commands about accounts: roles, disabling, listing, deletion requests.</summary>
public static class UserAdminCommands
{
    public static void Map(RouteGroupBuilder admin)
    {
        admin.MapPost("/set-account-type", async (HttpContext context, AuthService auth, DocumentStore store) =>
        {
            var args = await AdminArgs.ReadAsync(context);
            var uid = args.User(auth);
            var type = AccountType(args);
            await store.WriteAsync(tx =>
            {
                // Game routes create a user's documents on that user's first POST, so an account
                // may not have them yet. Ensuring them in the same transaction gives the update a
                // private document to change.
                UserDocuments.Ensure(tx, uid);
                tx.Update(UserDocuments.PrivatePath(uid), new Dictionary<string, object?> { ["AccountType"] = type });
            });
            return GameReply.Text(string.Create(CultureInfo.InvariantCulture, $"AccountType of {uid} is now {type}.\n"));
        });

        admin.MapPost("/disable-user", (HttpContext context, AuthService auth) => SetDisabled(context, auth, true));
        admin.MapPost("/enable-user", (HttpContext context, AuthService auth) => SetDisabled(context, auth, false));

        admin.MapPost("/list-users", async (HttpContext context, Database database, DocumentStore store) =>
        {
            await AdminArgs.ReadAsync(context);
            var text = new StringBuilder();
            // Accounts returns a finished list, so its database read is over before the two
            // document lookups made per account.
            foreach (var (uid, email, anonymous) in Accounts(database))
            {
                var name = store.Get(UserDocuments.PublicPath(uid)).Field("Username") as string ?? "-";
                var balances = store.Get(UserDocuments.PrivatePath(uid));
                // Absent balances print as zero, and the invariant culture keeps a decimal point
                // whatever the host's locale: 12.5 dollars reads 12.50.
                text.Append(CultureInfo.InvariantCulture,
                    $"{uid} email={AdminText.Escape(email ?? "-")} anonymous={(anonymous ? "yes" : "no")} name={AdminText.Escape(name)} " +
                    $"dollars={Ledger.ReadDollars(balances.Field("Dollars")):0.00} salt={balances.Field("Salt") ?? 0L} " +
                    $"crystals={balances.Field("SaltCrystals") ?? 0L}\n");
            }
            return GameReply.Text(text.Length == 0 ? "No users.\n" : text.ToString());
        });

        admin.MapPost("/deletion-requests", async (HttpContext context, Database database) =>
        {
            await AdminArgs.ReadAsync(context);
            var text = new StringBuilder();
            foreach (var request in DeletionRequests.All(database))
            {
                text.Append(CultureInfo.InvariantCulture,
                    $"{request.Uid} {DateTimeOffset.FromUnixTimeMilliseconds(request.RequestedAt):O} \"{AdminText.Escape(request.PostedText)}\"\n");
            }
            return GameReply.Text(text.Length == 0 ? "No deletion requests.\n" : text.ToString());
        });
    }

    /// <summary>A number of the role flags, or "influencer".</summary>
    private static long AccountType(System.Text.Json.JsonElement args)
    {
        // Doubles as the upper bound of the range check below, so a new higher flag must be added
        // here or its values are refused.
        const long allFlags = (long)(UserAccountType.BrackenhallUser | UserAccountType.Vetted | UserAccountType.Influencer |
            UserAccountType.BrackenhallAdmin | UserAccountType.BrackenhallSuperAdmin);
        if (args.Member("type", out var value) && value.ValueKind == System.Text.Json.JsonValueKind.String &&
            string.Equals(value.GetString(), "influencer", StringComparison.OrdinalIgnoreCase))
        {
            return (long)UserAccountType.Influencer;
        }
        var type = args.OptionalWhole("type") ?? throw GameRefusal.BadRequest("\"type\" is missing.");
        // Zero passes and clears every flag. The range test matches "a combination of flags" only
        // while the flags fill the lowest bits without a gap.
        return type is >= 0 and <= allFlags ? type : throw GameRefusal.BadRequest("\"type\" is not a combination of account flags.");
    }

    private static async Task<IResult> SetDisabled(HttpContext context, AuthService auth, bool disabled)
    {
        var args = await AdminArgs.ReadAsync(context);
        var uid = args.User(auth);
        // A false result from the auth service is answered as 404, so the success text is sent
        // only after a true one.
        if (!await auth.SetDisabledAsync(uid, disabled)) throw GameRefusal.NotFound("No such user.");
        return GameReply.Text($"{uid} is now {(disabled ? "disabled" : "enabled")}.\n");
    }

    private static List<(string Uid, string? Email, bool Anonymous)> Accounts(Database database) => database.Read(c =>
    {
        // The reader below takes columns by position, so the select order must match it; uid
        // breaks ties between equal creation times, keeping the listing stable.
        using var command = Database.Command(c, null, "SELECT uid, email, is_anonymous FROM auth_users ORDER BY created_at, uid");
        using var reader = command.ExecuteReader();
        var result = new List<(string, string?, bool)>();
        while (reader.Read()) result.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2) != 0));
        return result;
    });
}

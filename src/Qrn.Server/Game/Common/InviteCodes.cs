using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Common;

/// <summary>
/// Invite codes looked up through an index of their own (a player's `Code`, a tournament's `InviteCode`), so
/// picking a unique code or following one reads the documents holding that code, not the whole collection.
/// </summary>
public sealed class InviteCodes
{
    public static readonly InviteCodes Users = new("userpublicdata", "Code", "documents_user_codes");

    public static readonly InviteCodes Tournaments = new("tournaments", "InviteCode", "documents_tournament_codes");

    private static readonly InviteCodes[] All = [Users, Tournaments];

    private InviteCodes(string collection, string key, string index)
    {
        Collection = collection;
        Key = key;
        // Fixed names only, never outside input; the query names its index and repeats its condition, as SQLite asks.
        var value = $"json_extract(data, '$.{key}.text')";
        IndexSql = $"CREATE INDEX IF NOT EXISTS {index} ON documents({value}) WHERE parent = '{collection}'";
        LookupSql = $"SELECT path FROM documents INDEXED BY {index} WHERE parent = '{collection}' AND {value} = $code ORDER BY path";
    }

    public string Collection { get; }

    public string Key { get; }

    public string IndexSql { get; }

    public string LookupSql { get; }

    public static InviteCodes Of(string collection, string key) =>
        All.FirstOrDefault(c => c.Collection == collection && c.Key == key)
        ?? throw new ArgumentException($"No index of invite codes for {collection}.{key}.", nameof(key));

    public static void CreateIndexes(Database database) => database.WriteAsync((c, t) =>
    {
        foreach (var codes in All) Database.Execute(c, t, codes.IndexSql);
        return true;
    }).GetAwaiter().GetResult();

    /// <summary>The documents of the collection holding this code, in path order, as the transaction sees them.</summary>
    public List<DocumentSnapshot> Holders(DocumentTransaction tx, string code)
    {
        var paths = new List<string>();
        using (var command = Database.Command(tx.Connection, tx.Transaction, LookupSql, ("$code", code)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) paths.Add(reader.GetString(0));
        }
        return paths.Select(p => tx.Get(DocumentPath.Document(p))).Where(d => d.Exists).ToList();
    }

    public bool IsTaken(DocumentTransaction tx, string code) =>
        Database.Scalar(tx.Connection, tx.Transaction, LookupSql, ("$code", code)) is not null;
}

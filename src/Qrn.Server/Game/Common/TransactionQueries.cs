using Qrn.Shared.Records;
using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Common;

/// <summary>Queries and record reads inside a write transaction, so checks see exactly what the writes will change.</summary>
public static class TransactionQueries
{
    /// <summary>The query's result as this transaction sees it (its own writes included).</summary>
    public static List<DocumentSnapshot> Run(this DocumentTransaction tx, Query query)
    {
        using var command = query.CollectionPath is { } collection
            ? Database.Command(tx.Connection, tx.Transaction,
                "SELECT path, data, version FROM documents WHERE parent = $parent", ("$parent", collection.Text))
            : Database.Command(tx.Connection, tx.Transaction,
                "SELECT path, data, version FROM documents WHERE collection_id = $group", ("$group", query.CollectionGroup));
        using var reader = command.ExecuteReader();
        var candidates = new List<DocumentSnapshot>();
        while (reader.Read())
        {
            candidates.Add(new DocumentSnapshot(DocumentPath.Document(reader.GetString(0)), reader.GetInt64(2),
                TaggedJson.DeserializeMap(reader.GetString(1))));
        }
        return query.Apply(candidates);
    }
}

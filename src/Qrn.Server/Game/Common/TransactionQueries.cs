using Qrn.Server.Documents;

namespace Qrn.Server.Game.Common;

/// <summary>Queries and record reads inside a write transaction, so checks see exactly what the writes will change.</summary>
public static class TransactionQueries
{
    /// <summary>The query's result as this transaction sees it (its own writes included).</summary>
    public static List<DocumentSnapshot> Run(this DocumentTransaction tx, Query query) =>
        query.Apply(DocumentStore.Candidates(tx.Connection, tx.Transaction, query, ReadScope.Any));
}

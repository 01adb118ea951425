using Qrn.Backend.Database;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet;

/// <summary>What the transaction list draws its rows on, in display order.</summary>
public interface ITransactionListView
{
    int RowCount { get; }

    /// <summary>Gives row <paramref name="index"/> another record.</summary>
    void BindRow(int index, UserTransaction transaction);

    /// <summary>Appends a row for a record.</summary>
    void AddRow(UserTransaction transaction);

    void RemoveAllRows();

    void ShowEmpty(bool empty);
}

/// <summary>
/// Keeps the wallet's list of card transactions live for the user signed in now: newest first, rows updated in
/// place while the list grows or keeps its length, rebuilt when it shrinks. A change of user moves the list to
/// the new user's ledger at once, so it never shows another account's payments.
/// </summary>
public sealed class TransactionListManager(IDocumentDatabase database, ITransactionListView view, EngineLog log) : IDisposable
{
    private IListenerRegistration? _transactionListener;

    /// <summary>The user whose ledger is listed; null when none.</summary>
    public string? UserId { get; private set; }

    /// <summary>The records of the latest snapshot, in query order; null until the first one.</summary>
    public IReadOnlyList<UserTransaction>? Data { get; private set; }

    /// <summary>My card payments and withdrawals, newest first.</summary>
    public static Query Ledger(string userId)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        return Query.InCollection(CollectionPath.Of(Settings.COLLECTIONS_USER_PRIVATE_DATA, userId, "usertransactions"))
            .Filtered(Filter.EqualTo("EvidenceType", (long)EvidenceType.WorldPay))
            .OrderBy("CreatedAt", SortDirection.Descending);
    }

    /// <summary>Follows the ledger of <paramref name="userId"/>; the same user again changes nothing.</summary>
    public void Bind(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
            userId = null;
        if (userId == UserId && (_transactionListener is not null || userId is null))
            return;
        Stop();
        UserId = userId;
        Data = null;
        view.RemoveAllRows();
        view.ShowEmpty(true);
        if (userId is null)
            return;
        _transactionListener = database.ListenQuery(Ledger(userId), OnLedgerUpdated, e => log.Error("The transaction list failed: " + e.Message));
    }

    public void OnLedgerUpdated(QuerySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        List<UserTransaction> records;
        try
        {
            records = snapshot.Documents.Select(d => d.ToDocumentData<UserTransaction>()).ToList();
        }
        catch (DocumentConversionException e)
        {
            // The list keeps its rows until a snapshot that reads.
            log.Error("The transaction list could not read a snapshot: " + e.Message);
            return;
        }
        Data = records;
        UpdateListItems();
    }

    public void UpdateListItems()
    {
        if (Data is not { } data)
            return;
        if (data.Count < view.RowCount)
            view.RemoveAllRows();
        view.ShowEmpty(data.Count == 0);
        for (var i = 0; i < data.Count; i++)
        {
            if (i < view.RowCount)
                view.BindRow(i, data[i]);
            else
                view.AddRow(data[i]);
        }
    }

    public void Dispose()
    {
        Stop();
        UserId = null;
    }

    private void Stop()
    {
        _transactionListener?.Dispose();
        _transactionListener = null;
    }
}

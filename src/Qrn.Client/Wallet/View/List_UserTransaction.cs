using System.Numerics;
using Qrn.Client.Services.Events;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet.View;

/// <summary>
/// The wallet's card transactions, newest first, in a scrolling list: live for the user signed in now, and
/// moved to the new user's ledger whenever the user changes.
/// </summary>
public sealed class List_UserTransaction : Component, ITransactionListView
{
    public const string NoTransactions = "No card transactions yet.";
    public const float RowSpacing = 6f;
    public const float PaddingTop = 4f;

    private GameObject _itemParent = null!;
    private VerticalStack _stack = null!;
    private ScrollList _scroll = null!;
    private GameObject? _noItemsGroup;
    private readonly List<ListItem_UserTransaction> _spawnedItems = [];
    private TransactionListManager? _manager;
    private bool _subscribed;

    public IReadOnlyList<ListItem_UserTransaction> Rows => _spawnedItems;
    public TransactionListManager? Manager => _manager;
    public ScrollList Scroll => _scroll;
    public bool ShowsEmptyGroup => _noItemsGroup.IsAlive() && _noItemsGroup!.ActiveSelf;
    public int RowCount => _spawnedItems.Count;

    internal static List_UserTransaction Build(GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var frame = parent.CreateRect("Transactions", anchor, position, size).GameObject;
        var header = frame.CreateRect("Header", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(size.X, 36)).GameObject;
        ListItem_UserTransaction.BuildColumns(header, "Date", "Description", "Amount", "Transaction ID", UiKit.MutedText);
        var (scroll, stack) = UiKit.ScrollingStack(frame, "Viewport", new Vector2(0.5f, 0f), new Vector2(0, (size.Y - 40) / 2f),
            new Vector2(size.X, size.Y - 40), RowSpacing, PaddingTop);
        var empty = UiKit.Text(scroll.GameObject, "Empty", NoTransactions, UiKit.Center, Vector2.Zero, new Vector2(size.X - 40, 50), 26f,
            color: UiKit.MutedText);

        var list = frame.AddComponent<List_UserTransaction>();
        list._itemParent = stack.GameObject;
        list._stack = stack;
        list._scroll = scroll;
        list._noItemsGroup = empty.GameObject;
        return list;
    }

    protected override void OnEnable()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        var services = WalletScreens.Services;
        if (services?.Database is { } database)
            _manager = new TransactionListManager(database, this, Engine.Log);
        Follow();
        // Any change of user moves the list, a logout and the anonymous user after it included.
        Engine.Bus.Subscribe<PlayerLoginEvent>(this, _ => Follow());
        Engine.Bus.Subscribe<PlayerLogoutEvent>(this, _ => Follow());
        Engine.Bus.Subscribe<UserPrivateDataChangedEvent>(this, _ => Follow());
    }

    protected override void OnDestroy() => _manager?.Dispose();

    /// <summary>Only the rows in view (and one either side) are drawn: a ledger of a thousand entries scrolls like a short one.</summary>
    protected override void LateUpdate()
    {
        if (_spawnedItems.Count == 0 || _scroll.Content is not { } content)
            return;
        var step = ListItem_UserTransaction.Size.Y + RowSpacing;
        var top = content.AnchoredPosition.Y - PaddingTop;
        var first = (int)MathF.Floor(top / step) - 1;
        var last = (int)MathF.Ceiling((top + _scroll.RectTransform.Size.Y) / step) + 1;
        for (var i = 0; i < _spawnedItems.Count; i++)
            _spawnedItems[i].SetShown(i >= first && i <= last);
    }

    private void Follow() => _manager?.Bind(WalletScreens.Services?.Account.UserId);

    public void BindRow(int index, UserTransaction transaction) => _spawnedItems[index].Initialize(transaction);

    public void AddRow(UserTransaction transaction)
    {
        var row = ListItem_UserTransaction.Build(_itemParent);
        row.Initialize(transaction);
        _spawnedItems.Add(row);
    }

    public void RemoveAllRows()
    {
        foreach (var row in _spawnedItems)
        {
            // Out of the stack at once; the object itself goes at the end of the frame.
            row.GameObject.SetActive(false);
            row.GameObject.Destroy();
        }
        _spawnedItems.Clear();
        _stack.Arrange();
        _scroll.ScrollBy(Vector2.Zero);
    }

    public void ShowEmpty(bool empty) => _noItemsGroup?.SetActive(empty);
}

using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.Wallet.View;

/// <summary>One ledger entry of the transaction list: date, description, amount and transaction id.</summary>
public sealed class ListItem_UserTransaction : Component
{
    public static readonly Vector2 Size = new(1000, 44);
    public const float DescriptionDelaySeconds = 0.25f;

    private Label? _dateLabel;
    private Label? _descrLabel;
    private Label? _transactionAmountLabel;
    private Label? _evidenceIdLabel;
    private UserTransaction? _transaction;
    private GameObject? _content;

    public UserTransaction? Transaction => _transaction;
    public string DateText => _dateLabel?.Text ?? "";
    public string DescriptionText => _descrLabel?.Text ?? "";
    public string AmountText => _transactionAmountLabel?.Text ?? "";
    public string EvidenceText => _evidenceIdLabel?.Text ?? "";

    internal static ListItem_UserTransaction Build(GameObject parent)
    {
        // The row itself draws nothing: its content can leave the drawing while the row keeps its place in the list.
        var root = parent.CreateRect("Transaction", new Vector2(0.5f, 1f), Vector2.Zero, Size);
        var panel = UiKit.Fill(root.GameObject, "Content").Add<Image>();
        panel.Color = UiKit.PanelColor;
        panel.CornerRadius = 8f;
        var (date, description, amount, evidence) = BuildColumns(panel.GameObject, "", "", "", "", UiKit.TextColor);
        var row = root.GameObject.AddComponent<ListItem_UserTransaction>();
        row._content = panel.GameObject;
        row._dateLabel = date;
        row._descrLabel = description;
        row._transactionAmountLabel = amount;
        row._evidenceIdLabel = evidence;
        return row;
    }

    /// <summary>The four columns, shared by the rows and the list's header.</summary>
    internal static (Label Date, Label Description, Label Amount, Label Evidence) BuildColumns(GameObject row, string date, string description,
        string amount, string evidence, Color color)
    {
        Label Column(string name, string text, float x, float width, TextAlignment alignment)
        {
            var label = UiKit.Text(row, name, text, new Vector2(0f, 0.5f), new Vector2(x + width / 2f, 0), new Vector2(width, 40), 22f, alignment, color);
            // Ledger texts come from documents: shown as they are, never read as markup.
            label.RichTextEnabled = false;
            return label;
        }
        return (Column("Date", date, 20, 160, TextAlignment.Left),
            Column("Description", description, 190, 300, TextAlignment.Left),
            Column("Amount", amount, 500, 170, TextAlignment.Right),
            Column("Evidence", evidence, 700, 280, TextAlignment.Left));
    }

    /// <summary>Whether the row's content is drawn; rows scrolled out of view are not.</summary>
    public bool IsShown => _content is { ActiveSelf: true };

    public void SetShown(bool shown)
    {
        if (_content is not null && _content.ActiveSelf != shown)
            _content.SetActive(shown);
    }

    public void Initialize(UserTransaction transaction)
    {
        _transaction = transaction;
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (_transaction is not { } transaction)
            return;
        if (_dateLabel is not null)
            _dateLabel.Text = MoneyText.RowDate(transaction.CreatedAt);
        if (_transactionAmountLabel is not null)
            _transactionAmountLabel.Text = MoneyText.RowAmount(transaction.DollarDelta);
        if (_evidenceIdLabel is not null)
            _evidenceIdLabel.Text = transaction.EvidenceId ?? "";
        _ = ShowDescription();
    }

    /// <summary>The description, which for a card payment arrives a quarter second after the rest of the row.</summary>
    public async Task<string> GetTransactionDescription()
    {
        var transaction = _transaction;
        if (transaction?.EvidenceType != EvidenceType.WorldPay)
            return "";
        await Engine.Waits.DelaySeconds(DescriptionDelaySeconds, DestroyToken);
        return MoneyText.RowDescription(transaction);
    }

    private async Task ShowDescription()
    {
        try
        {
            var text = await GetTransactionDescription();
            if (_descrLabel.IsAlive())
                _descrLabel!.Text = text;
        }
        catch (OperationCanceledException)
        {
            // The row went before its description arrived.
        }
    }
}

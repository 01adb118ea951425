namespace Qrn.Client.Wallet;

/// <summary>
/// The preset amounts of the quick transfer dialog: which are shown for a direction and balance, which is
/// selected, and the amount a selection transfers. A negative preset is the "ALL" choice.
/// </summary>
public sealed class TransferChoices
{
    public const string AllCaption = "ALL";

    private readonly bool[] _visible;

    public TransferChoices(IReadOnlyList<decimal> amounts)
    {
        if (amounts is null || amounts.Count == 0)
            throw new ArgumentException("The quick transfer needs at least one preset amount.", nameof(amounts));
        Amounts = amounts;
        _visible = Enumerable.Repeat(true, amounts.Count).ToArray();
    }

    public IReadOnlyList<decimal> Amounts { get; }

    /// <summary>The selected preset; the first one from the start, even when it is hidden later.</summary>
    public int SelectedIndex { get; private set; }

    public decimal TransferAmount { get; private set; }

    public bool IsVisible(int index) => _visible[index];

    public static bool IsAll(decimal amount) => amount < 0m;

    /// <summary>Hides what the direction and balance rule out and selects the first preset left, if any. Adding
    /// hides "ALL"; withdrawing hides presets above the balance, and "ALL" from a balance of 100 up (it could not
    /// be withdrawn in one go).</summary>
    public void Apply(bool isTransferringOut, decimal balance)
    {
        var hideAll = !isTransferringOut || balance >= TransferRules.MAX_WITHDRAW_AMOUNT;
        var firstVisible = -1;
        for (var i = 0; i < Amounts.Count; i++)
        {
            var amount = Amounts[i];
            _visible[i] = !((isTransferringOut && !IsAll(amount) && balance < amount) || (hideAll && IsAll(amount)));
            if (_visible[i] && firstVisible < 0)
                firstVisible = i;
        }
        if (firstVisible >= 0)
            Select(firstVisible, balance);
        else
            Select(SelectedIndex, balance);
    }

    /// <summary>Makes a preset the selection; "ALL" transfers the whole balance in cents.</summary>
    public void Select(int index, decimal balance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Amounts.Count);
        SelectedIndex = index;
        TransferAmount = IsAll(Amounts[index]) ? balance : Amounts[index];
    }
}

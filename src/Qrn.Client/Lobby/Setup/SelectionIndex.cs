namespace Qrn.Client.Lobby.Setup;

/// <summary>
/// The position of an arrow chooser in its list: the arrows wrap around both ends and are hidden when there is
/// nothing to choose between, or when the choice is fixed.
/// </summary>
public sealed class SelectionIndex
{
    public SelectionIndex(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        Count = count;
        ArrowsVisible = count > 1;
    }

    public int Count { get; }

    public int Index { get; private set; }

    public bool ArrowsVisible { get; private set; }

    public void Left() => Index = Wrap(Index - 1);

    public void Right() => Index = Wrap(Index + 1);

    /// <summary>Pins the chooser to one entry; a position outside the list leaves it where it is.</summary>
    public void Fix(int index)
    {
        if (index >= 0 && index < Count)
        {
            Index = index;
        }

        ArrowsVisible = false;
    }

    private int Wrap(int index) => ((index % Count) + Count) % Count;
}

/*
 * Checks the index behind a left and right chooser, which starts at 0, wraps at both ends and can
 * be fixed to one choice.
 */
using Qrn.Client.Lobby.Setup;

namespace Qrn.Client.Tests.Lobby;

public sealed class SelectionIndexTests
{
    /// <summary>
    /// With three choices, "LLLL" goes 0, 2, 1, 0, 2. A single choice wraps onto itself and shows
    /// no arrows.
    /// </summary>
    [Theory]
    [InlineData(3, "R", 1)]
    [InlineData(3, "RRR", 0)]
    [InlineData(3, "L", 2)]
    [InlineData(3, "LLLL", 2)]
    [InlineData(3, "RRL", 1)]
    [InlineData(1, "LR", 0)]
    public void Arrows_wrap_around_both_ends(int count, string presses, int expected)
    {
        var index = new SelectionIndex(count);
        foreach (char press in presses)
        {
            if (press == 'L')
            {
                index.Left();
            }
            else
            {
                index.Right();
            }
        }

        Assert.Equal(expected, index.Index);
        Assert.Equal(count > 1, index.ArrowsVisible);
    }

    /// <summary>
    /// An index outside 0 to 2 falls back to 0, yet the choice still counts as fixed and the arrows
    /// stay hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void A_fixed_choice_hides_the_arrows(int fixedAt, int expected)
    {
        var index = new SelectionIndex(3);

        index.Fix(fixedAt);

        Assert.Equal(expected, index.Index);
        Assert.False(index.ArrowsVisible);
    }
}

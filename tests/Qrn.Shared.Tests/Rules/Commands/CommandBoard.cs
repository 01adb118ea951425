using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.Board;
using Qrn.Shared.Tests.Rules.State;

namespace Qrn.Shared.Tests.Rules.Commands;

internal static class CommandBoard
{
    public const int FarBase1 = 900;
    public const int FarBase2 = 901;

    // x 0..6, y 3 (top) .. 0: player 1 spawns at (0,3), player 2 at (6,0); bonus (2,2); obstacle (3,3); hole (3,1).
    public static MapCore Create() => BoardFixture.Draw(0, 3,
        "1..#...",
        "..B....",
        "...o...",
        "......2");

    /// <summary>
    /// The units on the board plus a base for each side far off it (ids 900 and 901, listed last), so no command
    /// ends the match unless a test means it to.
    /// </summary>
    public static GameState With(params Entity[] units) => MatchFixture.OnBoard(Create(),
        [.. units, MatchFixture.Unit(EntityType.Base, FarBase1, -50, -50), MatchFixture.Unit(EntityType.Base, FarBase2, 50, 50, player1: false)]);
}

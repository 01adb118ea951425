/*
 * Turns a text drawing into a MapCore so that tests can state a board at a glance. Draw sorts the
 * characters into one position list per kind and hands them over as a MapTileset; P and Ps shorten
 * the writing of expected positions.
 */
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Board;

/// <summary>Small boards drawn as text: one string per row y (first string = highest y), one char per column x.</summary>
internal static class BoardFixture
{
    // '.' plain, '#' obstacle, 'o' hole, 'B' bonus, '1'/'2' spawn of a side, ' ' no tile.
    public static MapCore Draw(int minX, int maxY, params string[] rows)
    {
        var walkable = new List<Position>();
        var obstacles = new List<Position>();
        var holes = new List<Position>();
        var bonus = new List<Position>();
        var spawn1 = new List<Position>();
        var spawn2 = new List<Position>();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                // Rows run downwards while y grows upwards. Draw(-1, 0, "o#1") puts a hole at (-1,
                // 0), an obstacle at (0, 0) and a player 1 spawn at (1, 0).
                var p = new Position(minX + c, maxY - r);
                switch (rows[r][c])
                {
                    case '.': walkable.Add(p); break;
                    case '#': obstacles.Add(p); break;
                    case 'o': holes.Add(p); break;
                    // Bonus and spawn tiles are listed as walkable too; MapCore keeps the more
                    // specific kind because it reads those lists first.
                    case 'B': bonus.Add(p); walkable.Add(p); break;
                    case '1': spawn1.Add(p); walkable.Add(p); break;
                    case '2': spawn2.Add(p); walkable.Add(p); break;
                    case ' ': break;
                    default: throw new ArgumentException($"unknown tile '{rows[r][c]}'");
                }
            }
        }

        // The last list needs no bonus or spawn entries of its own, since the walkable list
        // already holds them.
        return new MapCore(new MapTileset(
            [.. walkable], [.. obstacles], [.. holes], [.. bonus], [.. spawn1], [.. spawn2],
            [.. walkable, .. obstacles, .. holes]));
    }

    public static Position P(int x, int y) => new(x, y);

    public static Position[] Ps(params (int X, int Y)[] points) => points.Select(p => new Position(p.X, p.Y)).ToArray();
}

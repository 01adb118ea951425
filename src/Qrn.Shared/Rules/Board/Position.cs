using System.Globalization;

namespace Qrn.Shared.Rules;

/// <summary>A tile coordinate in offset form: x is the column, y the row. Immutable, compared by value.</summary>
public readonly struct Position : IEquatable<Position>
{
    public readonly int x;
    public readonly int y;

    public Position(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Position zero => new(0, 0);

    public Position Clone() => new(x, y);

    /// <summary>"x,y" in invariant decimal; the form positions take inside command texts.</summary>
    public string Serialize() =>
        x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads "x,y"; parts after the second are ignored. Throws <see cref="FormatException"/> otherwise.</summary>
    public static Position Deserialize(string strPos)
    {
        ArgumentNullException.ThrowIfNull(strPos);
        int firstComma = strPos.IndexOf(',');
        if (firstComma < 0)
        {
            throw new FormatException($"Position text needs two comma-separated parts: \"{strPos}\"");
        }

        int secondComma = strPos.IndexOf(',', firstComma + 1);
        ReadOnlySpan<char> xPart = strPos.AsSpan(0, firstComma);
        ReadOnlySpan<char> yPart = secondComma < 0
            ? strPos.AsSpan(firstComma + 1)
            : strPos.AsSpan(firstComma + 1, secondComma - firstComma - 1);
        return new Position(ParseCoordinate(xPart, strPos), ParseCoordinate(yPart, strPos));
    }

    // Only an optional '-' and ASCII digits: no blanks, no '+', no culture-specific signs.
    private static int ParseCoordinate(ReadOnlySpan<char> part, string whole)
    {
        if (part.IsEmpty || part[0] == '+'
            || !int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new FormatException($"Position text has a part that is not a whole number: \"{whole}\"");
        }

        return value;
    }

    public static Position Add(Position p1, Position p2) => new(p1.x + p2.x, p1.y + p2.y);

    /// <summary>Euclidean distance on the raw coordinates, not a step count.</summary>
    public static float Distance(Position p1, Position p2) => MathF.Sqrt(DistanceSqrd(p1, p2));

    public static float DistanceSqrd(Position p1, Position p2)
    {
        float dx = p1.x - p2.x;
        float dy = p1.y - p2.y;
        return dx * dx + dy * dy;
    }

    public bool Equals(Position other) => x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is Position other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(Position left, Position right) => left.Equals(right);

    public static bool operator !=(Position left, Position right) => !left.Equals(right);

    public override string ToString() => Serialize();
}

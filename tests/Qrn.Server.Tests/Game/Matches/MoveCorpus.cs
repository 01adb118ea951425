/*
 * Produces command texts for testing how the server judges them: some are legal, many break a rule
 * or the form. Next takes the commands MatchBot offers for the state and passes one on unchanged,
 * damages it, points it at an enemy unit, or builds a text from scratch. Nothing here tells
 * whether the result is legal, so the caller has to judge that. All chance comes from the Random
 * passed in, so the same seed and states give the same texts, and an added or removed draw changes
 * all that follow.
 */
using System.Globalization;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>Random and mutated command texts: wrong ids, the other side's units, bad positions, broken forms.</summary>
public static class MoveCorpus
{
    /// <summary>
    /// Known codes mixed with an unknown one, one in the wrong case and an empty one; the types
    /// below likewise include a lower-case name and a number.
    /// </summary>
    private static readonly string[] Codes = ["mc", "ae", "hc", "sp", "ws", "op", "os", "tm", "ed", "et", "sg", "ff", "zz", "MC", ""];
    private static readonly string[] Types = ["Scout", "Soldier", "Archer", "Knight", "Healer", "Wizard", "Thrall", "Octo", "OctoTentacle", "Base", "Worp", "None", "scout", "3"];

    /// <summary>
    /// One of six ways is drawn with equal chance. The state must have at least one offer, as
    /// picking from an empty list would throw.
    /// </summary>
    public static string Next(Random random, GameState state)
    {
        var offers = MatchBot.Offers(state).ToList();
        return random.Next(6) switch
        {
            0 => Mutate(random, offers[random.Next(offers.Count)]),
            1 => Mutate(random, Mutate(random, offers[random.Next(offers.Count)])),
            2 => WithOtherSidesUnit(random, state, offers[random.Next(offers.Count)]),
            3 => Structured(random, state),
            4 => Garbage(random),
            _ => offers[random.Next(offers.Count)],
        };
    }

    /// <summary>
    /// Joins a code with zero to three fields of random kinds, so the parts look right while their
    /// number and order are often wrong. "mc" with an id and a tile may give the proper
    /// "mc:3:-5,1".
    /// </summary>
    private static string Structured(Random random, GameState state)
    {
        var code = Codes[random.Next(Codes.Length)];
        var fields = new List<string> { code };
        for (var i = random.Next(4); i > 0; i--)
        {
            fields.Add(random.Next(5) switch
            {
                0 => Id(random, state),
                1 => Tile(random),
                2 => Types[random.Next(Types.Length)],
                3 => random.Next(2) == 0 ? "true" : "false",
                _ => random.Next(2).ToString(CultureInfo.InvariantCulture),
            });
        }
        // A code alone gets its colon, as in "et:", since "et" without one is malformed.
        return string.Join(':', fields) + (fields.Count == 1 ? ":" : "");
    }

    /// <summary>
    /// One time in three any number from -3 to 199, which may match no unit; otherwise the id of a
    /// unit of either side.
    /// </summary>
    private static string Id(Random random, GameState state) =>
        (random.Next(3) == 0 ? random.Next(-3, 200) : state.Entities[random.Next(state.Entities.Count)].EntityId).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Three times in four x is -8 to 8 and y is -5 to 5, near the board; otherwise x runs from
    /// -1000 to 999 and y from -40 to 39.
    /// </summary>
    private static string Tile(Random random) =>
        random.Next(4) == 0
            ? random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture) + "," + random.Next(-40, 40).ToString(CultureInfo.InvariantCulture)
            : random.Next(-8, 9).ToString(CultureInfo.InvariantCulture) + "," + random.Next(-5, 6).ToString(CultureInfo.InvariantCulture);

    private static string WithOtherSidesUnit(Random random, GameState state, string text)
    {
        var parts = text.Split(':');
        var theirs = state.Entities.Where(e => e.IsPlayer1 != state.IsPlayer1Turn).ToList();
        // Needs a unit id in the second field and something after it. "mc:3:-5,1" can become
        // "mc:4:-5,1", while "et:" and "sp:Scout:-4,-1" come back unchanged.
        if (parts.Length < 3 || theirs.Count == 0 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out _)) return text;
        parts[1] = theirs[random.Next(theirs.Count)].EntityId.ToString(CultureInfo.InvariantCulture);
        return string.Join(':', parts);
    }

    private static string Mutate(Random random, string text)
    {
        // A first mutation can cut the text down to nothing, and the second one, in Next, would
        // then have no position to pick.
        if (text.Length == 0) return "x";
        var at = random.Next(text.Length);
        // Some cases can leave the text as it was, such as replacing commas in "et:", so a mutated
        // command may still be legal. The last case swaps each field after the code for a random
        // tile half of the time.
        return random.Next(8) switch
        {
            0 => text[..at],
            1 => text.Insert(at, ((char)random.Next(32, 127)).ToString()),
            2 => text.Remove(at, 1),
            3 => text.Replace(",", random.Next(2) == 0 ? ", " : ";", StringComparison.Ordinal),
            4 => text.ToUpperInvariant(),
            5 => text + ":" + random.Next(10).ToString(CultureInfo.InvariantCulture),
            6 => text.Replace("-", "+", StringComparison.Ordinal),
            _ => string.Concat(text.Split(':').Select((p, i) => (i == 0 ? "" : ":") + (i > 0 && random.Next(2) == 0 ? Tile(random) : p))),
        };
    }

    private static string Garbage(Random random)
    {
        var length = random.Next(0, 80);
        var chars = new char[length];
        // About nine in ten characters are printable ASCII. The rest lie below 0x3000, which is
        // under the surrogate range, so the string stays valid Unicode.
        for (var i = 0; i < length; i++) chars[i] = random.Next(10) == 0 ? (char)random.Next(0, 0x3000) : (char)random.Next(32, 127);
        return new string(chars);
    }
}

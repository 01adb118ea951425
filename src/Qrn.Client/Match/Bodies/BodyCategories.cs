using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>Which sprite-library category a unit's parts are drawn from: the side picks the colour, the faction the
/// look; generals, tentacles, bases (and the Worp) look alike in every faction.</summary>
public static class BodyCategories
{
    public const string Blue = "Blue";
    public const string Red = "Red";
    public const string General = "General";

    public static string Side(bool isPlayer1) => isPlayer1 ? Blue : Red;

    /// <summary>A unit without a faction is drawn as the Versai one, as its body is built from the Versai template.</summary>
    public static FactionType BodyFaction(FactionType faction) => faction == FactionType.None ? FactionType.Versai : faction;

    public static bool IsGeneralArt(EntityType type) =>
        type is EntityType.Wizard or EntityType.Thrall or EntityType.Octo or EntityType.OctoTentacle or EntityType.Base or EntityType.Worp;

    public static string For(EntityType type, FactionType faction, bool isPlayer1) =>
        IsGeneralArt(type)
            ? $"{General}_{type}_{Side(isPlayer1)}"
            : $"{BodyFaction(faction)}_{type}_{Side(isPlayer1)}";
}

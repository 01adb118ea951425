using System.Globalization;

namespace Qrn.Client.Dynasty;

/// <summary>What one plate of the dynasty screen shows; <see cref="Banner"/> is a position in the screen's banner list.</summary>
public sealed record PlateContent(string Title, string Subtitle, int Banner);

/// <summary>The texts of the dynasty screen's name and plates.</summary>
public static class DynastyPlates
{
    public const string DefaultDisplayName = "My Dynasty";
    public const string LeaderTitle = "Leader";

    public static string DisplayName(string? name) => string.IsNullOrEmpty(name) ? DefaultDisplayName : name;

    /// <summary>One plate per generation: the leader's first, then "1\nGeneration" and on, each with its member count.</summary>
    public static IReadOnlyList<PlateContent> Generations(IReadOnlyList<long>? tierCounts, int bannerCount)
    {
        var plates = new List<PlateContent>();
        if (tierCounts is null)
            return plates;
        for (var i = 0; i < tierCounts.Count; i++)
        {
            var title = i == 0 ? LeaderTitle : string.Format(CultureInfo.InvariantCulture, "{0}\nGeneration", i);
            plates.Add(new PlateContent(title, tierCounts[i].ToString(CultureInfo.InvariantCulture), BannerAt(i, bannerCount)));
        }
        return plates;
    }

    /// <summary>"Lineage 1" for the first entry of a lineage.</summary>
    public static string LineageTitle(int index) => string.Format(CultureInfo.InvariantCulture, "Lineage {0}", index + 1);

    /// <summary>The banner at a position, or the last one past the end of the list; -1 when there are none.</summary>
    public static int BannerAt(int index, int bannerCount) => bannerCount <= 0 ? -1 : Math.Min(index, bannerCount - 1);
}

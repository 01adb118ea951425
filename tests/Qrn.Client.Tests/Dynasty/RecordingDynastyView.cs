/*
 * Turns each plate into a "title=subtitle" string, so that tests can compare plain lists instead
 * of a drawn screen. Generations are replaced as a whole, while the lineage is built up in steps:
 * clear, add a plate, then name it by its index.
 */
using Qrn.Client.Dynasty;

namespace Qrn.Client.Tests.Dynasty;

/// <summary>Keeps what the dynasty screen was last told to show.</summary>
internal sealed class RecordingDynastyView : IDynastyView
{
    public int GenerationBannerCount { get; init; } = 2;

    public int LineageBannerCount { get; init; } = 1;

    public string? Name { get; private set; }

    public List<string> Generations { get; } = [];

    public List<string> Lineage { get; } = [];

    public bool? IsInDynasty { get; private set; }

    public int GenerationRebuilds { get; private set; }

    public void ShowDisplayName(string name) => Name = name;

    public void ShowGenerations(IReadOnlyList<PlateContent> plates)
    {
        GenerationRebuilds++;
        Generations.Clear();
        Generations.AddRange(plates.Select(p => p.Title.Replace('\n', ' ') + "=" + p.Subtitle));
    }

    public void ClearLineage() => Lineage.Clear();

    public void AddLineagePlate(PlateContent plate) => Lineage.Add(plate.Title + "=");

    /// <summary>
    /// Appends after the "=", so the plate at this index must have been added first; "Title="
    /// becomes "Title=Ann".
    /// </summary>
    public void SetLineageName(int index, string name) => Lineage[index] += name;

    public void ShowIsInDynasty(bool isInDynasty) => IsInDynasty = isInDynasty;
}

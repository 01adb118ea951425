namespace Qrn.Client.Dynasty;

/// <summary>What the dynasty screen draws on. Plates are rebuilt from scratch on every snapshot of the dynasty.</summary>
public interface IDynastyView
{
    /// <summary>How many generation banners the screen has; later generations reuse the last.</summary>
    int GenerationBannerCount { get; }

    int LineageBannerCount { get; }

    void ShowDisplayName(string name);

    void ShowGenerations(IReadOnlyList<PlateContent> plates);

    void ClearLineage();

    /// <summary>Adds the next lineage plate, its name still to come.</summary>
    void AddLineagePlate(PlateContent plate);

    /// <summary>Fills in the name on the lineage plate at that position.</summary>
    void SetLineageName(int index, string name);

    /// <summary>The join button shows outside a joined dynasty, the lineage button inside one.</summary>
    void ShowIsInDynasty(bool isInDynasty);
}

using Qrn.Client.Match.Catalogue;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>
/// A chooser whose entries are characters: the entry's figure on a frame of the side's colour, with the lore name
/// and title of what it stands for. The faction and general choosers differ only in their entries and lore table.
/// </summary>
public abstract class CharacterSelectionViewer<TEntry, TKey> : SelectionViewer
    where TEntry : CarouselSelectionData
    where TKey : notnull
{
    private IReadOnlyList<TEntry> _entries = [];

    public Image? character { get; private set; }

    public TEntry Current => _entries[index];

    /// <summary>What the shown entry stands for, once <see cref="SetInfo"/> has run.</summary>
    protected TKey Chosen { get; private set; } = default!;

    protected abstract TKey KeyOf(TEntry entry);

    protected abstract IReadOnlyDictionary<TKey, LoreAttributes.Literature> Lore { get; }

    protected void SetUp(GameObject frame, IReadOnlyList<TEntry> entries)
    {
        character = CharacterArt.Create(frame);
        _entries = entries;
        SetUpList(entries.Count);
    }

    public override void SetInfo(bool isPlayer1)
    {
        var entry = Current;
        SetCharacter(entry.Character(isPlayer1));
        SetBackground(entry.Background(isPlayer1));
        var lore = Lore[KeyOf(entry)];
        SetName(lore.DisplayName);
        SetDetail(lore.Title);
        Chosen = KeyOf(entry);
    }

    public void SetCharacter(ISprite? sprite) => CharacterArt.Show(character, sprite);

    public override void OnInfoButtonClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        var lore = Lore[KeyOf(Current)];
        ShowInfoPanel(Current.infoPhoto, lore.DisplayName, lore.Title, lore.Lore);
    }
}

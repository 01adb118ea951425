using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.SpawnPicker;

/// <summary>The spawn picker's pictures of a unit type and faction, as the body library holds them.</summary>
public interface ISpawnCardSprites
{
    /// <summary>The figure of a slot in the side's colour; null without an entry.</summary>
    ISprite? GetSpawnCardCharacterSprite(EntityType type, FactionType faction, bool isPlayer1);

    /// <summary>The highlight picture of a selected slot; null without an entry.</summary>
    ISprite? GetSpawnCardCharacterSelectionSprite(EntityType type, FactionType faction);

    /// <summary>The unit card's portrait in the side's colour; null without an entry.</summary>
    ISprite? GetSpawnPortraitSprite(EntityType type, FactionType faction, bool isPlayer1);
}

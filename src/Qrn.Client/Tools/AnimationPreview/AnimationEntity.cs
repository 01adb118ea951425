using System.Globalization;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>The preview's stand-in for a board unit: which art a slot shows and for which side.</summary>
public sealed class AnimationEntity
{
    public const int PlayerSlot = -1;

    public AnimationEntity(FactionType faction, EntityType type, int id, string playerId, bool isPlayer)
    {
        Faction = faction;
        Type = type;
        EntityId = id;
        PlayerId = playerId;
        IsPlayer1 = isPlayer;
        CharacterDirection = isPlayer ? 1 : -1;
    }

    public int EntityId { get; }
    public bool IsPlanted { get; set; }
    public EntityType Type { get; }
    public FactionType Faction { get; }
    public int CharacterDirection { get; }
    public string PlayerId { get; }
    public bool IsPlayer1 { get; }

    public static string PlayerIdFor(int slot) =>
        slot == PlayerSlot ? "Player" : string.Format(CultureInfo.InvariantCulture, "Opponent{0}", slot);

    /// <summary>The preview's own category rule: only the three generals share art across factions.</summary>
    public string Category
    {
        get
        {
            var side = IsPlayer1 ? "Blue" : "Red";
            return Type is EntityType.Wizard or EntityType.Thrall or EntityType.Octo
                ? "General_" + Type + "_" + side
                : Faction + "_" + Type + "_" + side;
        }
    }

    /// <summary>Recolours every sprite part of the art for the slot's side, keeping each part's label.</summary>
    public void SetUnitColor(GameObject art)
    {
        var category = Category;
        var resolvers = new List<SpriteResolver>();
        art.GetComponentsInChildren(resolvers, includeInactive: true);
        foreach (var resolver in resolvers)
            resolver.Set(category, resolver.Label);
        art.GetComponentInChildren<VFXAnimationEventHandler>(includeInactive: true)?
            .SetParticleGradientTeamColor(IsPlayer1 ? OwningForce.Player1 : OwningForce.Player2);
        art.Engine.Log.Info("Entity color set to: " + category);
    }

    public string Print() => string.Format(CultureInfo.InvariantCulture, "Faction: {0}\nType: {1}\nIsPlayer1: {2}", Faction, Type, IsPlayer1);
}

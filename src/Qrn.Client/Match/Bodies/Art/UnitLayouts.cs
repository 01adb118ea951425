using System.Numerics;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Art;

/// <summary>What a part does when the figure animates.</summary>
internal enum PartRole
{
    Still,
    Head,
    Weapon,
    Offhand,
    Floating,
    Tentacle,
}

/// <summary>One sprite part of a figure: its label, where its pivot sits in the figure (metres, y up, origin at the
/// feet), its size, where the pivot lies inside the sprite (0,0 bottom-left), its resting turn in degrees
/// and its role in the poses. Parts are listed back to front.</summary>
internal sealed record PartSpec(string Label, Vector2 Position, Vector2 Size, Vector2 SpritePivot, float Rotation, PartRole Role);

/// <summary>The parts of each unit type's figure, its origin at the feet (a base's at its centre).</summary>
internal static class UnitLayouts
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The tables below are drawn around the tile centre with the feet 1.5 m lower; figures keep their origin at the feet.
    private const float FeetBelowCentre = 1.5f;

    private static PartSpec Part(string label, float x, float y, float w, float h, PartRole role = PartRole.Still, float pivotX = 0.5f, float pivotY = 0.5f, float rotation = 0f) =>
        new(label, new Vector2(x, y + FeetBelowCentre), new Vector2(w, h), pivotX == 0.5f && pivotY == 0.5f ? Centre : new Vector2(pivotX, pivotY), rotation, role);

    private static readonly IReadOnlyDictionary<EntityType, PartSpec[]> Layouts = new Dictionary<EntityType, PartSpec[]>
    {
        [EntityType.Scout] =
        [
            Part("Cape", -0.2f, 0.05f, 0.95f, 0.75f, pivotX: 0.85f, pivotY: 0.85f),
            Part("Legs", 0f, -1.1f, 0.8f, 0.8f),
            Part("Body", 0f, -0.32f, 0.85f, 1.0f),
            Part("Head", 0.02f, 0.48f, 0.72f, 0.78f, PartRole.Head),
            Part("Weapon", 0.42f, -0.4f, 0.28f, 0.75f, PartRole.Weapon, pivotY: 0.12f, rotation: -35f),
        ],
        [EntityType.Soldier] =
        [
            Part("Weapon", -0.45f, -0.22f, 0.32f, 1.45f, PartRole.Weapon, pivotY: 0.1f, rotation: 18f),
            Part("Legs", 0f, -1.1f, 0.95f, 0.8f),
            Part("Body", 0f, -0.25f, 1.2f, 1.2f),
            Part("Head", 0f, 0.62f, 0.86f, 0.86f, PartRole.Head),
            Part("Shield", 0.46f, -0.38f, 0.82f, 1.08f, PartRole.Offhand),
        ],
        [EntityType.Healer] =
        [
            Part("Body", 0f, -0.55f, 1.3f, 1.9f),
            Part("Cross", 0f, -0.38f, 0.44f, 0.44f),
            Part("Head", 0f, 0.56f, 0.82f, 0.86f, PartRole.Head),
            Part("Weapon", 0.6f, -0.45f, 0.5f, 2.7f, PartRole.Weapon, pivotY: 0.3f),
        ],
        [EntityType.Archer] =
        [
            Part("Quiver", -0.38f, -0.05f, 0.36f, 0.95f, rotation: 22f),
            Part("Legs", 0f, -1.1f, 0.85f, 0.8f),
            Part("Body", 0f, -0.3f, 1.0f, 1.1f),
            Part("Head", 0f, 0.55f, 0.8f, 0.88f, PartRole.Head),
            Part("Weapon", 0.58f, -0.22f, 0.6f, 1.85f, PartRole.Weapon),
        ],
        [EntityType.Knight] =
        [
            Part("Legs", 0f, -1.1f, 1.15f, 0.8f),
            Part("Body", 0f, -0.2f, 1.55f, 1.35f),
            Part("Head", 0f, 0.8f, 0.98f, 1.15f, PartRole.Head),
            Part("Weapon", 0.42f, -0.5f, 0.42f, 3.5f, PartRole.Weapon, pivotY: 0.2f, rotation: -58f),
            Part("Shield", 0.52f, -0.3f, 0.82f, 1.08f, PartRole.Offhand),
        ],
        [EntityType.Wizard] =
        [
            Part("Body", 0f, -0.55f, 1.4f, 1.95f),
            Part("Head", 0f, 0.82f, 1.15f, 1.55f, PartRole.Head),
            Part("Weapon", 0.64f, -0.45f, 0.36f, 2.5f, PartRole.Weapon, pivotY: 0.3f),
            Part("Orb", 0.78f, 1.25f, 0.62f, 0.62f, PartRole.Floating),
        ],
        [EntityType.Thrall] =
        [
            Part("Body", 0f, -0.5f, 1.5f, 2.0f),
            Part("Head", 0f, 0.62f, 1.12f, 1.18f, PartRole.Head),
            Part("Eye", 0.05f, 0.58f, 0.58f, 0.34f, PartRole.Head),
            Part("Hand", 0.66f, -0.22f, 0.58f, 0.58f, PartRole.Weapon),
        ],
        [EntityType.Octo] =
        [
            Part("Tentacles", 0f, -0.95f, 2.7f, 1.25f, PartRole.Tentacle),
            Part("Body", 0f, 0.28f, 1.95f, 1.95f),
            Part("Eyes", 0.22f, 0.1f, 1.1f, 0.46f, PartRole.Head),
        ],
        [EntityType.OctoTentacle] =
        [
            Part("Tentacle", 0f, -1.5f, 1.05f, 3.0f, PartRole.Tentacle, pivotY: 0f),
            Part("Suckers", 0f, -1.5f, 1.05f, 3.0f, PartRole.Tentacle, pivotY: 0f),
        ],
        [EntityType.Base] =
        [
            Part("Ring", 0f, -FeetBelowCentre, 12.6f, 11.2f),
        ],
    };

    /// <summary>The unit types that have a figure: every type the board can show.</summary>
    public static IReadOnlyList<EntityType> Types { get; } =
    [
        EntityType.Scout, EntityType.Soldier, EntityType.Healer, EntityType.Archer, EntityType.Knight,
        EntityType.Wizard, EntityType.Thrall, EntityType.Octo, EntityType.OctoTentacle, EntityType.Base,
    ];

    public static IReadOnlyList<PartSpec> For(EntityType type) =>
        Layouts.TryGetValue(type, out var parts) ? parts : throw new KeyNotFoundException("No figure for unit type " + type);

    /// <summary>In pictures (spawn cards, portraits) a long weapon stands up, so the figure is not shrunk to fit it.</summary>
    public static float PictureRotation(EntityType type, PartSpec part) =>
        type == EntityType.Knight && part.Role == PartRole.Weapon ? -8f : part.Rotation;

    /// <summary>The parts a portrait shows: the figure without legs, weapons and gear.</summary>
    public static bool InPortrait(PartSpec part) =>
        part.Label is not ("Legs" or "Weapon" or "Shield" or "Quiver" or "Cape" or "Hand" or "Orb" or "Tentacles");

    /// <summary>The box a figure's parts cover (metres) in a picture, with their turns.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(EntityType type, Func<PartSpec, bool>? include = null)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in For(type))
        {
            if (include is not null && !include(part))
                continue;
            var turn = Matrix3x2.CreateRotation(PictureRotation(type, part) * MathF.PI / 180f);
            var lowLeft = -part.Size * part.SpritePivot;
            ReadOnlySpan<Vector2> corners =
            [
                lowLeft, lowLeft + new Vector2(part.Size.X, 0f), lowLeft + part.Size, lowLeft + new Vector2(0f, part.Size.Y),
            ];
            foreach (var corner in corners)
            {
                var placed = part.Position + Vector2.Transform(corner, turn);
                min = Vector2.Min(min, placed);
                max = Vector2.Max(max, placed);
            }
        }
        return (min, max);
    }
}

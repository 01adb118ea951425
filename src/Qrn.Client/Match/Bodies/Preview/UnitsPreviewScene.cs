using System.Numerics;
using Qrn.Client.Match.Bodies.Art;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Preview;

/// <summary>
/// Snapshot scenes of every unit body: player 1's units on the top row facing right, player 2's below facing left,
/// both bases underneath. The variants start one animation on every unit, to look at its frames.
/// </summary>
public static class UnitsPreviewScene
{
    public const string Name = "Preview Units";

    private static readonly (string Suffix, Func<EntityBody, Task>? Play)[] Variants =
    [
        ("", null),
        (" Attack", b => b.PlayAttackAnimation()),
        (" Damage", b => b.PlayTakeDamageAnimation()),
        (" Death", b => b.PlayDeathAnimation()),
        (" Spawn", b => b.PlaySpawnAnimation()),
        (" Heal", b => b.PlayReceiveHeal()),
        (" Mind Control", b => b.PlayReceiveMindControl()),
        (" Planted", b => b.PlayPlantAnimation()),
        (" Salted", b => { b.PlaySaltMovementOn(); return Task.CompletedTask; }),
    ];

    public static void Register(Engine.Engine engine)
    {
        foreach (var (suffix, play) in Variants)
        {
            engine.Scenes.Register(Name + suffix, scene =>
            {
                var camera = scene.CreateObject("Camera").AddComponent<BoardCamera>();
                camera.OrthographicSize = 10.5f;
                camera.Background = new Color(34, 40, 52);
                scene.CreateObject("Units").AddComponent<Row>().Play = play;
            });
        }
    }

    /// <summary>Lays the bodies out on a grid of its own instead of a board.</summary>
    private sealed class RowPositions : IBoardPositions
    {
        public const float Spacing = 3.6f;

        public Vector2 GetWorldPositionFromMapTile(Position position) =>
            position.y == 2
                ? new Vector2(position.x == 0 ? -7.5f : 7.5f, -6.6f)
                : new Vector2((position.x - 4) * Spacing, position.y == 0 ? 5.6f : 0.4f);
    }

    private sealed class Row : Component
    {
        public Func<EntityBody, Task>? Play { get; set; }

        protected override void Start()
        {
            var library = EntityBodyLibrary.Create(Engine);
            var spawner = GameObject.AddComponent<EntityBodySpawner>();
            var board = new RowPositions();
            spawner.Configure(library, library.SpawnerBaseVariations(), board);
            var id = 1;
            var units = UnitLayouts.Types.Where(t => t != EntityType.Base).ToArray();
            for (var row = 0; row < 2; row++)
            {
                for (var i = 0; i < units.Length; i++)
                {
                    var entity = new Entity(units[i], id++, new Position(i, row), isPlayer1: row == 0);
                    Tile(board.GetWorldPositionFromMapTile(entity.Position), 3.4f);
                    var body = spawner.CreateEntityBody(entity, useSpawnAnimation: false);
                    if (Play is not null)
                        _ = Play(body);
                }
            }
            for (var side = 0; side < 2; side++)
            {
                var isPlayer1 = side == 0;
                var entity = new Entity(EntityType.Base, id++, new Position(side, 2), isPlayer1);
                var body = spawner.CreateEntityBody(entity, useSpawnAnimation: false);
                body.SetBaseDamageSprite(library.GetBaseDamagedSprite(FactionType.Versai, isPlayer1, isPlayer1 ? 5 : 2));
            }
        }

        private void Tile(Vector2 at, float width)
        {
            var tile = GameObject.CreateChild("Tile");
            tile.WorldPosition = at;
            var sprite = tile.AddComponent<SpriteRenderer>();
            sprite.Sprite = Engine.Sprites.Get(StarterSprites.Tiles, "Hex");
            sprite.Size = new Vector2(width, width * 0.87f);
            sprite.Color = new Color(92, 104, 84);
        }
    }
}

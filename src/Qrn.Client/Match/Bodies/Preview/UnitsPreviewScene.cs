using System.Numerics;
using Qrn.Client.Match.Bodies.Art;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Preview;

/// <summary>
/// Snapshot scenes of every unit body: player 1's units on the top row facing right, player 2's below facing left,
/// both bases underneath. The variants start one animation on every unit, to look at its frames.
/// </summary>
public static class UnitsPreviewScene
{
    public const string Name = "Preview Units";
    public const string CardsName = "Preview Unit Cards";

    /// <summary>
    /// The suffix is appended to Name to form the scene name, so suffixes must differ: " Attack"
    /// gives "Preview Units Attack". A null Play leaves the bodies as spawned. Salted wraps a call
    /// that yields no task, hence the completed one.
    /// </summary>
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
        BoardBodiesPreview.Register(engine);
        engine.Scenes.Register(CardsName, scene => scene.CreateObject("Cards").AddComponent<Cards>().Canvas = scene.CreateCanvas("Cards Canvas"));
        foreach (var (suffix, play) in Variants)
        {
            engine.Scenes.Register(Name + suffix, scene =>
            {
                var camera = scene.CreateObject("Camera").AddComponent<BoardCamera>();
                camera.OrthographicSize = 13f;
                camera.Background = new Color(34, 40, 52);
                scene.CreateObject("Units").AddComponent<Row>().Play = play;
            });
        }
    }

    /// <summary>The preview's own grid instead of a board: two rows of units, the bases below.</summary>
    private static Vector2 RowPosition(Position position) =>
        position.y == 2
            ? new Vector2(position.x == 0 ? -9f : 9f, -8.2f)
            : new Vector2((position.x - 4) * 4.6f, position.y == 0 ? 7.6f : 0.9f);

    /// <summary>The library's spawn-picker pictures: card figures and portraits of both sides, Versai then Orc,
    /// with the selection glow behind the first card of each row.</summary>
    private sealed class Cards : Component
    {
        public Canvas? Canvas { get; set; }

        protected override void Start()
        {
            var library = EntityBodyLibrary.Create(Engine);
            var root = Canvas!.GameObject;
            UiKit.Panel(root, "Backdrop", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), new Color(34, 40, 52), 0f);
            // The base is left out because it has no card here; each row shows it once, in a
            // column of its own.
            var types = UnitLayouts.Types.Where(t => t != EntityType.Base).ToArray();
            var row = 0;
            foreach (var faction in EntityBodyLibrary.Factions)
            {
                foreach (var isPlayer1 in new[] { true, false })
                {
                    // Rows are 170 apart: row 0 sits at 650 and row 1 at 480. The counter runs on
                    // across both loops, so each pair of faction and side gets its own row.
                    var y = 650f - row * 170f;
                    for (var i = 0; i < types.Length; i++)
                    {
                        // Columns are 128 apart: 70, 198, 326 and so on. More unit types would
                        // push the cards towards the base picture at 1220.
                        var x = 70f + i * 128f;
                        // Created before the card at the same spot, and slightly wider and higher,
                        // so that it shows around the card's edges.
                        if (i == 0)
                            Picture(root, library.GetSpawnCardCharacterSelectionSprite(types[i], faction), x, y - 10f, 120f, 120f);
                        Picture(root, library.GetSpawnCardCharacterSprite(types[i], faction, isPlayer1), x, y - 10f, 90f, 110f);
                        Picture(root, library.GetSpawnPortraitSprite(types[i], faction, isPlayer1), x, y - 100f, 56f, 56f);
                    }
                    Picture(root, library.GetFactionBase(faction, isPlayer1), 1220f, y - 40f, 110f, 110f);
                    row++;
                }
            }
        }

        /// <summary>
        /// The sprite may be null and is handed to the image as it is; the rectangle is created
        /// either way.
        /// </summary>
        private static void Picture(GameObject parent, ISprite? sprite, float x, float y, float width, float height) =>
            parent.CreateRect("Picture", Vector2.Zero, new Vector2(x, y), new Vector2(width, height)).Add<Image>().Sprite = sprite;
    }

    private sealed class Row : Component
    {
        /// <summary>
        /// Set by the scene builder after the component is added; null means that no animation is
        /// started.
        /// </summary>
        public Func<EntityBody, Task>? Play { get; set; }

        protected override void Start()
        {
            var library = EntityBodyLibrary.Create(Engine);
            var spawner = GameObject.AddComponent<EntityBodySpawner>();
            // With this mapping an entity's Position is a grid slot, not a board tile: y 0 and 1
            // are the unit rows, y 2 is the base row.
            var board = new BoardPositions(RowPosition);
            spawner.Configure(library, library.SpawnerBaseVariations(), board);
            // Shared by both loops so that each entity gets its own id; the spawner finds bodies
            // by entity id.
            var id = 1;
            var units = UnitLayouts.Types.Where(t => t != EntityType.Base).ToArray();
            for (var row = 0; row < 2; row++)
            {
                for (var i = 0; i < units.Length; i++)
                {
                    // Row 0 belongs to player 1. RowPosition puts slot (0, 0) at (-14.4, 5.6) and
                    // slot (4, 1) at (0, 0.4), 3.6 between columns. The tile is 3.4 wide, which
                    // leaves a gap of 0.2 to its neighbour.
                    var entity = new Entity(units[i], id++, new Position(i, row), isPlayer1: row == 0);
                    Tile(board.GetWorldPositionFromMapTile(entity.Position), 3.4f);
                    var body = spawner.CreateEntityBody(entity, useSpawnAnimation: false);
                    // Not awaited, so the animations of all units run side by side instead of one
                    // after another.
                    if (Play is not null)
                        _ = Play(body);
                }
            }
            // Bases get neither a tile nor the variant's animation. Their y of 2 selects the other
            // branch of RowPosition: side 0 lands at (-7.5, -6.6), side 1 at (7.5, -6.6).
            for (var side = 0; side < 2; side++)
            {
                var isPlayer1 = side == 0;
                var entity = new Entity(EntityType.Base, id++, new Position(side, 2), isPlayer1);
                var body = spawner.CreateEntityBody(entity, useSpawnAnimation: false);
                // The two sides ask for different health, 5 and 2, so one scene shows the base art
                // at two damage levels.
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

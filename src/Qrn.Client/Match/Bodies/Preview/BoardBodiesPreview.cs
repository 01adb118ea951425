/*
 * Registers a snapshot scene that draws a prepared desert preview state on a real GameMap. Build
 * creates only the camera, the board and a Setup component; the work happens in Setup.Start. That
 * method initializes the board, frames the camera, spawns a body for each entity, and finally
 * refreshes fog, tile owners and colours from the same state.
 */
using Qrn.Client.Match.Board;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Preview;

/// <summary>A snapshot scene of the bodies on the real board: the board's preview state, built as the match
/// screen builds it (planted generals in their stance, bases with their damage sprite), fog included.</summary>
public static class BoardBodiesPreview
{
    public const string Name = "Preview Units On Board";

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Board Camera").AddComponent<BoardCamera>();
        camera.Background = BoardPalette.For(MapType.Desert).Backdrop;
        var board = scene.CreateObject("Board").AddComponent<GameMap>();
        scene.CreateObject("Bodies").AddComponent(new Setup(board, camera));
    }

    private sealed class Setup(GameMap board, BoardCamera camera) : Component
    {
        protected override void Start()
        {
            var state = BoardPreview.PreviewState(MapType.Desert);
            board.Initialize(MapType.Desert, isPlayer1: true);
            // Initialize has to run first, since the framing reads board.Tileset and asserts that
            // it is not null.
            BoardFraming.Apply(camera, board.Tileset!);
            var library = EntityBodyLibrary.Create(Engine);
            var spawner = GameObject.AddComponent<EntityBodySpawner>();
            spawner.Configure(library, library.SpawnerBaseVariations(), new BoardPositions(board.GetWorldPositionFromMapTile));
            foreach (var entity in state.Entities)
            {
                var body = spawner.CreateEntityBody(entity, useSpawnAnimation: false);
                // Only these two types get a stance here. The returned task is discarded, so the
                // loop goes on without waiting for the animation.
                if (entity.Type is EntityType.Wizard or EntityType.Octo)
                    _ = entity.IsPlanted ? body.PlayPlantAnimation() : body.PlayIdleAnimation();
                if (entity.Type == EntityType.Base)
                    body.SetBaseDamageSprite(library.GetBaseDamagedSprite(entity.Faction, entity.IsPlayer1, entity.Hp));
            }
            // Set before the fog update so that the callback is in place when it runs; an entity
            // without a body is skipped by the null check.
            board.SetAvatarVisibility = (entity, visible) => spawner.GetEntityBody(entity.EntityId)?.SetAvatarVisibility(visible, entity);
            board.UpdateFogOfWar(state);
            board.UpdateTileOwnerships(state);
            board.UpdateAllTileColors();
        }
    }
}

/*
 * Sets up what the body tests share: a game loop, the body library, a spawner configured from it,
 * and a board that places tile (x, y) at (10x, 10y). Tests make an entity with Unit, turn it into
 * a body with Create, then move time forward through Loop and inspect the result.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Board;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Bodies;

/// <summary>A headless engine with the body library, a spawner and a board ten metres to a tile.</summary>
internal sealed class BodyBench
{
    /// <summary>
    /// Loop and BoardView have initialisers, which run before this body, so both are ready when the
    /// library and spawner need them. The closing frame lets the engine take up the new spawner
    /// before a test uses it.
    /// </summary>
    public BodyBench()
    {
        Library = EntityBodyLibrary.Create(Loop.Engine);
        Spawner = Loop.CreateObject("Spawner").AddComponent<EntityBodySpawner>();
        Spawner.Configure(Library, Library.SpawnerBaseVariations(), BoardView);
        Loop.Frame();
    }

    public GameLoop Loop { get; } = new();
    public IBoardPositions BoardView { get; } = new BoardPositions(p => new Vector2(p.x * 10f, p.y * 10f));
    public EntityBodyLibrary Library { get; }
    public EntityBodySpawner Spawner { get; }

    public static Entity Unit(EntityType type, int id = 1, bool isPlayer1 = true, int x = 0, int y = 0) =>
        new(type, id, new Position(x, y), isPlayer1);

    /// <summary>
    /// Runs the spawner call inside the loop's Start, and hands back the finished body or lets its
    /// exception reach the test.
    /// </summary>
    public EntityBody Create(Entity entity, bool useSpawnAnimation = false) =>
        Loop.Start(() => Spawner.CreateEntityBody(entity, useSpawnAnimation));

    /// <summary>
    /// Collects the sprite parts below the avatar holder, inactive ones included, so hidden parts
    /// are checked too.
    /// </summary>
    public List<SpriteResolver> Resolvers(EntityBody body)
    {
        var resolvers = new List<SpriteResolver>();
        body.AvatarHolder!.GetComponentsInChildren(resolvers, includeInactive: true);
        return resolvers;
    }

    public int Warnings(string fragment) => Loop.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));
}

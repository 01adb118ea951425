/*
 * Gives the board tests a running board without a window. BoardFixture builds an engine on a
 * manual clock, then a camera and one initialised map, and frames the map. From then on time moves
 * only when a test asks for it: Seconds, Touch and Tap all go through Frame, which advances the
 * clock and ticks once. BoardStates needs no engine; it builds the game states that tests hand to
 * the map, the fog or the selection.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Engine;
using Qrn.Engine.Board;
using Qrn.Engine.Core;
using Qrn.Engine.Input;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

/// <summary>A headless engine on a manual clock with a board of one map, framed by a board camera.</summary>
internal sealed class BoardFixture
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>
    /// Initialize fills Tileset, which the framing reads, so these two steps cannot be swapped.
    /// </summary>
    public BoardFixture(MapType map = MapType.Desert, bool isPlayer1 = true)
    {
        Engine = new Engine.Engine(new EngineOptions { Clock = Clock });
        Engine.Tick();
        Camera = Engine.CreateObject("Board Camera").AddComponent<BoardCamera>();
        Map = Engine.CreateObject("Board").AddComponent<GameMap>();
        Map.Initialize(map, isPlayer1);
        BoardFraming.Apply(Camera, Map.Tileset!);
        Frame();
    }

    public ManualClock Clock { get; } = new();

    public Engine.Engine Engine { get; }

    public BoardCamera Camera { get; }

    public GameMap Map { get; }

    /// <summary>
    /// The options set a clock but no input, so the cast holds only while the engine's default
    /// source is a ScriptedInput.
    /// </summary>
    public ScriptedInput Input => (ScriptedInput)Engine.Input.Source;

    public EngineLog Log => Engine.Log;

    public void Frame()
    {
        Clock.AdvanceSeconds(FrameSeconds);
        Engine.Tick();
    }

    /// <summary>
    /// Runs whole frames, so a part frame counts as one: 0.02 runs two frames, and zero or less
    /// runs none.
    /// </summary>
    public void Seconds(double seconds)
    {
        for (double t = 0; t < seconds; t += FrameSeconds)
        {
            Frame();
        }
    }

    public Vector2 ScreenPointOf(Position tile) => Camera.WorldToScreen(Map.GetWorldPositionFromMapTile(tile));

    /// <summary>Presses at one screen point, moves to another, releases there: one frame each.</summary>
    public void Touch(Vector2 press, Vector2 release)
    {
        Input.PointerPosition = press;
        Input.IsPointerDown = true;
        Frame();
        // The pointer is still down in this frame, so the engine sees the move before the release.
        Input.PointerPosition = release;
        Frame();
        Input.IsPointerDown = false;
        Frame();
    }

    public void Tap(Vector2 at) => Touch(at, at);
}

/// <summary>Desert states with units placed by hand.</summary>
internal static class BoardStates
{
    public const string Player1Id = "player-one";
    public const string Player2Id = "player-two";

    public static MatchData Record(MapType map = MapType.Desert) =>
        new() { MapId = (long)map, Player1Id = Player1Id, Player2Id = Player2Id, Commands = [] };

    /// <summary>The desert with both bases and the given units; player 1 to move.</summary>
    public static GameState Desert(params Entity[] units)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset((int)MapType.Desert));
        // The bases take ids 7 and 8; units passed in need other ids, because tests look entities
        // up by id.
        List<Entity> all =
        [
            new(EntityType.Base, 7, new Position(-4, 4), true),
            new(EntityType.Base, 8, new Position(4, 4), false),
            .. units,
        ];
        InitialStateProvider.SetBaseOccupiedTiles(all, board);
        return GameState.LoadInitialState(Record(), all, board);
    }

    public static Entity Unit(EntityType type, int id, int x, int y, bool player1 = true) => new(type, id, new Position(x, y), player1);
}

using System.Numerics;
using Qrn.Client.Match;
using Qrn.Client.Match.View;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.EndToEnd;

/// <summary>What <see cref="ScreenBot"/> needs of a client showing the match screen: the screen, a finger and frames.</summary>
internal interface IMatchScreenPlayer
{
    GameManager? Controller { get; }

    /// <summary>The drawn screen: board, bodies and HUD.</summary>
    MatchSceneView View { get; }

    /// <summary>A finger on the board at a world point: pressed one frame, lifted the next.</summary>
    void TapWorld(Vector2 world);

    Vector2 TileCentre(Position tile);

    /// <summary>Runs a button press on the client's main thread, as a click in a frame does.</summary>
    void OnMainThread(Action action);

    /// <summary>Runs the client's frames for this much game time.</summary>
    void Seconds(double seconds);
}

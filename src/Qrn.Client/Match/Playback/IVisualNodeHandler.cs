using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>The on-screen effect of one node of a result's tree (sounds, bodies, effects); children are not its business.</summary>
public interface IVisualNodeHandler
{
    Task Play(VisualChangeAction node, GameState shown, CancellationToken token);
}

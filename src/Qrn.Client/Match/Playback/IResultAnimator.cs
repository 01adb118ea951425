using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>Animates one result's tree of visual changes on the board; the task ends when the tree has finished.</summary>
public interface IResultAnimator
{
    Task Animate(PushActionResult result, CancellationToken token);
}

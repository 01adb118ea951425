using System.Diagnostics.Tracing;

namespace Qrn.Shared.Rules;

/// <summary>
/// The rules' log. Costs nothing unless a listener is attached; the client and the server forward it to their own logs.
/// </summary>
[EventSource(Name = "Qrn-Rules")]
public sealed class RulesEventSource : EventSource
{
    public static readonly RulesEventSource Log = new();

    private RulesEventSource()
    {
    }

    [NonEvent]
    public void RuleBroken(GameStateAction action, string message)
    {
        if (IsEnabled())
        {
            RuleBroken(action.Serialize(), message);
        }
    }

    /// <summary>A logged command broke a rule; it takes effect all the same.</summary>
    [Event(1, Level = EventLevel.Warning, Message = "{0}: {1}")]
    public void RuleBroken(string command, string message) => WriteEvent(1, command, message);
}

/*
 * Builds an AnalyticsEvents with itself as the attribution target, so tests hand Analytics to the
 * code they check and read what was sent from Events.
 */
using Qrn.Client.Services.Analytics;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.FirstRun;

/// <summary>Analytics whose events are kept as "name player_id" lines.</summary>
internal sealed class RecordingAnalytics : IAttribution
{
    public RecordingAnalytics() => Analytics = new AnalyticsEvents(this, new AttributionSettings(), TimeProvider.System, new EngineLog());

    public AnalyticsEvents Analytics { get; }

    public List<string> Events { get; } = [];

    public void Configure(AttributionSettings settings, string customerUserId)
    {
    }

    public void Start()
    {
    }

    /// <summary>
    /// An event without player_id yields the default pair, whose value is null, so its line ends in
    /// a space, as in "start_skirmish ".
    /// </summary>
    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) =>
        Events.Add(name + " " + values.FirstOrDefault(v => v.Key == "player_id").Value);
}

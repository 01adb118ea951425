namespace Qrn.Client.Services.Analytics;

/// <summary>The install-attribution and analytics service: configured once, started once, then sent named events.</summary>
public interface IAttribution
{
    void Configure(AttributionSettings settings, string customerUserId);

    void Start();

    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values);
}

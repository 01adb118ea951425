namespace Qrn.Client.Services.Analytics;

/// <summary>
/// The attribution service's project settings. The developer key comes from local configuration that is not
/// committed and is never logged or written anywhere by the client.
/// </summary>
public sealed record AttributionSettings
{
    public const string DevKeyVariable = "QRN_ATTRIBUTION_DEV_KEY";
    public const string AppIdVariable = "QRN_ATTRIBUTION_APP_ID";
    public const string DebugVariable = "QRN_ATTRIBUTION_DEBUG";

    public string DevKey { get; init; } = "";

    public string AppId { get; init; } = "";

    public string UWPAppID { get; init; } = "";

    public string MacOSAppID { get; init; } = "";

    public bool IsDebug { get; init; }

    public bool GetConversionData { get; init; }

    /// <summary>Collect the IAB transparency-and-consent framework data.</summary>
    public bool CollectConsentFrameworkData { get; init; } = true;

    public static AttributionSettings Read(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return new AttributionSettings
        {
            DevKey = variable(DevKeyVariable) ?? "",
            AppId = variable(AppIdVariable) ?? "",
            IsDebug = string.Equals(variable(DebugVariable), "true", StringComparison.OrdinalIgnoreCase),
        };
    }

    // The developer key stays out of every log line and crash report that prints this record.
    public override string ToString() => $"AttributionSettings {{ AppId = {AppId}, IsDebug = {IsDebug}, GetConversionData = {GetConversionData} }}";
}

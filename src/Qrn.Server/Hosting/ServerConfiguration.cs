/*
 * Turns settings into LocalServerOptions, falling back to the record's own defaults when a value
 * is absent, malformed or not positive where a number is needed. FromArgs builds the configuration
 * and hands its "Qrn" section to FromConfiguration, which parses numbers in the invariant culture,
 * so the machine's locale changes nothing.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Qrn.Server.Hosting;

/// <summary>Reads the "Qrn:*" settings from the command line and the QRN__* environment variables.</summary>
public static class ServerConfiguration
{
    public static LocalServerOptions FromArgs(string[] args)
    {
        // The later source wins, so a command-line value overrides the environment variable of the
        // same key.
        var config = new ConfigurationBuilder()
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();
        return FromConfiguration(config.GetSection("Qrn"));
    }

    public static LocalServerOptions FromConfiguration(IConfiguration qrn)
    {
        var defaults = new LocalServerOptions();
        // Seed is on unless it parses as false, and console logging is on regardless of settings,
        // both unlike the record's defaults. Test writes need an explicit true.
        return new LocalServerOptions
        {
            Address = qrn["Address"] is { Length: > 0 } a ? a : defaults.Address,
            DataFolder = qrn["DataFolder"] is { Length: > 0 } d ? d : defaults.DataFolder,
            IdTokenLifetime = Seconds(qrn["IdTokenLifetimeSeconds"]) ?? defaults.IdTokenLifetime,
            RefreshTokenIdleLifetime = Days(qrn["RefreshTokenIdleDays"]) ?? defaults.RefreshTokenIdleLifetime,
            AvatarCount = int.TryParse(qrn["AvatarCount"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n : defaults.AvatarCount,
            WordListFile = qrn["WordListFile"] is { Length: > 0 } w ? w : defaults.WordListFile,
            Seed = !bool.TryParse(qrn["Seed"], out var seed) || seed,
            TimeoutScanInterval = Seconds(qrn["TimeoutScanSeconds"]) ?? defaults.TimeoutScanInterval,
            AnonymousSignInsPerMinutePerAddress = Whole(qrn["AnonymousSignInsPerMinutePerAddress"]) ?? defaults.AnonymousSignInsPerMinutePerAddress,
            MaxSocketsPerUser = Whole(qrn["MaxSocketsPerUser"]) ?? defaults.MaxSocketsPerUser,
            MaxListenersPerUser = Whole(qrn["MaxListenersPerUser"]) ?? defaults.MaxListenersPerUser,
            EnableTestWrites = bool.TryParse(qrn["EnableTestWrites"], out var t) && t,
            MinimumLogLevel = Enum.TryParse<Microsoft.Extensions.Logging.LogLevel>(qrn["LogLevel"], ignoreCase: true, out var level)
                ? level : defaults.MinimumLogLevel,
            ConsoleLogging = true,
        };
    }

    /// <summary>
    /// Digits only: "8" gives 8, while "0", "-8", "+8" and " 8" give null and so the default.
    /// </summary>
    private static int? Whole(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    /// <summary>
    /// Fractions count, so "0.5" is 500 milliseconds; zero and negative values give null.
    /// </summary>
    private static TimeSpan? Seconds(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0
            ? TimeSpan.FromSeconds(s) : null;

    private static TimeSpan? Days(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0
            ? TimeSpan.FromDays(d) : null;
}

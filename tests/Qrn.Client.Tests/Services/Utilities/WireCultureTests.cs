/*
 * Sends negative and fractional numbers through the API client and the analytics events while the
 * thread runs under a culture with its own number signs, then compares the exact text produced.
 * FakeHttpHandler keeps the request bodies and LineRecorder keeps the analytics lines, so both
 * outputs can be read back afterwards.
 */
using System.Globalization;
using Qrn.Client.Services.Analytics;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Environments;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Services.Utilities;

/// <summary>Wire text must not follow the machine's culture: some write the minus sign as U+2212.</summary>
public sealed class WireCultureTests
{
    [Theory]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Numbers_on_the_wire_are_invariant_whatever_the_current_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // Set before anything is built, so formatting done in constructors is covered as well as
        // formatting done in the calls.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var loop = new GameLoop();
            var http = new FakeHttpHandler();
            var api = new ApiCommunicator(new EnvironmentProd(), http, new FakeTokenSource(), new CountingDisconnectReporter(), loop.Delays, loop.Log);
            loop.Run(() => api.JoinSkirmish("Ann", -1, FactionType.Orc, EntityType.Thrall));
            loop.Run(() => api.WorldPayCredit("m", 1234.5m));
            loop.Run(() => api.SetSelectedAvatarId(-12));

            var lines = new List<string>();
            var analytics = new AnalyticsEvents(new LineRecorder(lines), new AttributionSettings(), TimeProvider.System, new EngineLog());
            analytics.SendUnitSelectEvent("u", true, -1);

            // The credit goes in as 1234.5 and is expected as -1234.5, so this one body exercises
            // both the sign and the decimal separator. The avatar id is sent as a JSON string, not
            // a number.
            Assert.Equal(
                ["{\"mapId\": -1, \"faction\": 2, \"general\": 7, \"username\": \"Ann\"}", "{\"paymentMethodId\":\"m\",\"amount\":-1234.5}", "\"-12\""],
                http.Requests.Select(r => r.Body));
            Assert.EndsWith("number_of_selections_this_turn=-1", Assert.Single(lines), StringComparison.Ordinal);
            // A U+2212 minus or a non-Latin digit lies above 127, so this catches one anywhere in
            // the line, not just in the final value.
            Assert.All(lines, line => Assert.All(line, c => Assert.True(c < 128)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    private sealed class LineRecorder(List<string> lines) : IAttribution
    {
        public void Configure(AttributionSettings settings, string customerUserId)
        {
        }

        public void Start()
        {
        }

        /// <summary>
        /// Flattens an event to its name followed by " key=value" pairs in the order given, which
        /// lets the test check the last pair with EndsWith.
        /// </summary>
        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) =>
            lines.Add(name + string.Concat(values.Select(v => " " + v.Key + "=" + v.Value)));
    }
}

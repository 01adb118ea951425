/*
 * Turns each game action into one HTTP request and its reply into a plain result. The public
 * methods choose an endpoint and put their value either in a JSON body, through Post, or in the
 * address, through Send; all requests end in SendRequest. That method adds the token, runs the
 * time-out, and sorts the outcome into reply text or null. The public methods then read that text
 * as a flag or a record, or pass it on as it is.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.WebView;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Services.Api;

/// <summary>
/// The client of the game's own HTTP service: every change of server state is one of these calls. Failures
/// come back as null, none or false after a log line; a request that cannot reach the service, or that does not
/// finish within the call time-out, also tells the connectivity monitor.
/// </summary>
public sealed class ApiCommunicator : IMatchService, IUserService, IDisposable
{
    /// <summary>
    /// The leading slash matters: resolved against the base address, such a path replaces any path
    /// the base has, so a base ending in /api would lose that part.
    /// </summary>
    public const string JOIN_SKIRMISH_ENDPOINT = "/Match/JoinSkirmish";
    public const string MAKE_CHOICE_ENDPOINT = "/Match/MakeChoice";
    public const string MATCH_VIEW_OUTCOME_ENDPOINT = "/Match/ViewOutcome";
    public const string WORLDPAY_SALE_ENDPOINT = "/Worldpay/Sale";

    /// <summary>Withdrawals go to the sale path with a negative amount; nothing is sent here.</summary>
    public const string WORLDPAY_CREDIT_ENDPOINT = "/Worldpay/Credit";
    public const string WORLDPAY_CHECKOUT_URL = "/Checkout";
    public const string USER_ENSURE_ENDPOINT = "/User/Ensure";
    public const string USER_CHECK_USERNAME_NAUGHTY = "/User/CheckNaughty";
    public const string USER_CHANGE_USERNAME = "/User/UpdateUsername";
    public const string JOIN_TOURNAMENT_UNLIMITED_ENDPOINT = "/Tournament/JoinUnlimitedPoolTournament";
    public const string JOIN_TOURNAMENT_PRIVATE_ENDPOINT = "/Tournament/JoinPrivateTournament";
    public const string CREATE_TOURNAMENT_PRIVATE_ENDPOINT = "/Tournament/CreatePrivateTournament";
    public const string DELETE_ACCOUNT_REQUEST_ENDPOINT = "/User/AddDeleteAccountRequest";
    public const string SET_FTUE_SEGMENT_ENDPOINT = "/User/setftuesegmentviewed";
    public const string TOURNAMENT_START_NEXT_ROUND_ENDPOINT = "/Tournament/StartNextTournamentRound";
    public const string JOIN_DYNASTY_ENDPOINT = "/Dynasty/Join";
    public const string SET_AVATAR_ID_ENDPOINT = "/User/SetAvatarId";
    public const string GET_AVATAR_ID_ENDPOINT = "/User/GetAvatarId";
    public const string REGISTER_DEVICE_TOKEN_ENDPOINT = "/User/RegisterDeviceToken";

    public static readonly TimeSpan DefaultCallTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Stands in the logged address where a private code stands in the real one.
    /// </summary>
    private const string RedactedSegment = "[redacted]";

    private readonly IEnvironment _environment;
    private readonly HttpClient _http;
    private readonly ITokenSource _tokens;
    private readonly IDisconnectReporter _disconnects;
    private readonly IDelays _delays;
    private readonly EngineLog _log;
    private readonly WebCookieStore? _cookies;
    private readonly TimeSpan _callTimeout;

    public ApiCommunicator(
        IEnvironment environment,
        HttpMessageHandler handler,
        ITokenSource tokens,
        IDisconnectReporter disconnects,
        IDelays delays,
        EngineLog log,
        WebCookieStore? cookies = null,
        TimeSpan? callTimeout = null)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment));
        ArgumentNullException.ThrowIfNull(handler);
        _tokens = tokens ?? throw new ArgumentNullException(nameof(tokens));
        _disconnects = disconnects ?? throw new ArgumentNullException(nameof(disconnects));
        _delays = delays ?? throw new ArgumentNullException(nameof(delays));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // Optional: without a store, SetCookie only logs an error and requests work as usual.
        _cookies = cookies;
        _callTimeout = callTimeout ?? DefaultCallTimeout;

        // The call time-out runs on the game's own clock; the client's would raise past the result rules.
        _http = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public string GetServiceURL() => _environment.ServiceUrl;

    /// <summary>
    /// Joined as plain text, unlike the request addresses: a path in ServiceUrl is kept, and a
    /// slash at its end would be doubled.
    /// </summary>
    public string WorldPayCheckoutUrl => GetServiceURL() + WORLDPAY_CHECKOUT_URL;

    /// <summary>Sets a cookie of the service for the in-app web view; the value is never logged.</summary>
    public void SetCookie(string param, string value)
    {
        if (_cookies is null)
        {
            _log.Error("Set Cookie [" + GetServiceURL() + "] " + param + ": there is no web view cookie store");
            return;
        }

        // Only the store's kind of refusal is handled here. A malformed ServiceUrl raises
        // UriFormatException, which is not an ArgumentException and so reaches the caller.
        try
        {
            _cookies.Set(new Uri(GetServiceURL(), UriKind.Absolute), param, value);
            _log.Info("Set Cookie [" + GetServiceURL() + "] " + param);
        }
        catch (ArgumentException e)
        {
            // The store's message names the rule, never the value.
            _log.Error("Set Cookie [" + GetServiceURL() + "] " + param + " refused: " + e.Message);
        }
    }

    public Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general)
    {
        // The enums travel as their numbers. The user name goes through JsonString, which supplies
        // the quotes and escapes, so a quote typed in a name cannot end the string early.
        var body = string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"mapId\": {mapId}, \"faction\": {(int)faction}, \"general\": {(int)general}, \"username\": {JsonString(username)}}}");
        return Post(JOIN_SKIRMISH_ENDPOINT, body);
    }

    public Task<string?> MakeChoice(MakeChoiceBody body) => Post(MAKE_CHOICE_ENDPOINT, ServiceJson.Serialize(body));

    /// <summary>
    /// Success needs a reply with text in it: an empty body counts as false, just like a failed
    /// call.
    /// </summary>
    public async Task<bool> ViewOutcome(ViewOutcomeBody body) =>
        !string.IsNullOrEmpty(await Post(MATCH_VIEW_OUTCOME_ENDPOINT, ServiceJson.Serialize(body)));

    public Task<string?> WorldPaySale(string? paymentMethodId, decimal amount) =>
        Post(WORLDPAY_SALE_ENDPOINT, ServiceJson.Serialize(new PaymentBody(paymentMethodId, amount)));

    /// <summary>
    /// Takes the amount to pay out as a positive number and flips it: 12.50 is sent as -12.50. A
    /// negative argument would go out as a charge.
    /// </summary>
    public Task<string?> WorldPayCredit(string? paymentMethodId, decimal amount) =>
        Post(WORLDPAY_SALE_ENDPOINT, ServiceJson.Serialize(new PaymentBody(paymentMethodId, -amount)));

    public Task<string?> EnsureUserData() => Post(USER_ENSURE_ENDPOINT, "");

    /// <summary>
    /// Three results: null when no answer came, true only for the exact text "true", and false for
    /// any other reply. Callers must keep null apart from false.
    /// </summary>
    public async Task<bool?> CheckUsernameNaughty(string? username)
    {
        string? reply = await Send(HttpMethod.Get, USER_CHECK_USERNAME_NAUGHTY, username, false, null);
        return reply is null ? null : reply == "true";
    }

    /// <summary>
    /// Any successful status counts, even with an empty body, because only a failed call gives
    /// null. ViewOutcome is stricter.
    /// </summary>
    public async Task<bool> UpdateUsername(string? username) =>
        await Send(HttpMethod.Post, USER_CHANGE_USERNAME, username, false, "") is not null;

    /// <param name="onRefused">Told the service's reason when it refuses the entry (pool full, balance too low).</param>
    public Task<string?> JoinTournamentUnlimited(string? tournamentId, Action<string>? onRefused = null) =>
        Send(HttpMethod.Post, JOIN_TOURNAMENT_UNLIMITED_ENDPOINT, tournamentId, false, "", onRefused);

    /// <summary>
    /// The code is upper-cased here, so "ab12" is sent as "AB12", and it is kept out of the log. A
    /// null code stays null and is turned away by Send before any request.
    /// </summary>
    public async Task<JoinPrivateTournamentResponse?> JoinPrivateTournament(string? inviteCode, Action<string>? onRefused = null) =>
        ReadReply<JoinPrivateTournamentResponse>(
            await Send(HttpMethod.Post, JOIN_TOURNAMENT_PRIVATE_ENDPOINT, inviteCode?.ToUpperInvariant(), true, "", onRefused));

    /// <summary>
    /// Calls SendRequest directly because Post has no way to pass onRefused on.
    /// </summary>
    public async Task<CreatePrivateTournamentResponse?> CreatePrivateTournament(CreatePrivateTournamentBody body, Action<string>? onRefused = null) =>
        ReadReply<CreatePrivateTournamentResponse>(await SendRequest(
            HttpMethod.Post, CREATE_TOURNAMENT_PRIVATE_ENDPOINT, CREATE_TOURNAMENT_PRIVATE_ENDPOINT, CREATE_TOURNAMENT_PRIVATE_ENDPOINT,
            ServiceJson.Serialize(body), onRefused));

    public Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body) =>
        Post(TOURNAMENT_START_NEXT_ROUND_ENDPOINT, ServiceJson.Serialize(body));

    /// <summary>
    /// The whole body is one JSON string, not an object with a field. SetSelectedAvatarId does the
    /// same, so avatar 3 is sent as "3" in quotes.
    /// </summary>
    public Task<string?> AddDeleteAccountRequest(string? email) => Post(DELETE_ACCOUNT_REQUEST_ENDPOINT, JsonString(email));

    public Task<string?> SetFTUESegment(FTUESegment segment) =>
        Send(HttpMethod.Post, SET_FTUE_SEGMENT_ENDPOINT, ((int)segment).ToString(CultureInfo.InvariantCulture), false, "");

    /// <summary>The caller upper-cases the code.</summary>
    public Task<string?> JoinDynasty(string? inviteCode) => Send(HttpMethod.Post, JOIN_DYNASTY_ENDPOINT, inviteCode, true, "");

    public Task<string?> SetSelectedAvatarId(int avatarId) =>
        Post(SET_AVATAR_ID_ENDPOINT, JsonString(avatarId.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The null body means a request without content; the empty string used by the POST calls still
    /// sends a content type with zero bytes.
    /// </summary>
    public Task<string?> GetAvatarIdFromUser(string? uid) => Send(HttpMethod.Get, GET_AVATAR_ID_ENDPOINT, uid, false, null);

    public Task<string?> RegisterDeviceToken(string? token) => Post(REGISTER_DEVICE_TOKEN_ENDPOINT, JsonString(token));

    /// <summary>Posts a UTF-8 JSON body; the reply text, or null when the call failed.</summary>
    public Task<string?> Post(string endpoint, string body) => SendRequest(HttpMethod.Post, endpoint, endpoint, endpoint, body);

    public Task<string?> Get(string endpoint) => SendRequest(HttpMethod.Get, endpoint, endpoint, endpoint, null);

    /// <summary>
    /// The handler was passed with disposeHandler false, so it stays open and remains its owner's
    /// to dispose.
    /// </summary>
    public void Dispose() => _http.Dispose();

    /// <summary>Sends to the endpoint followed by the value as one path segment; a secret value is not logged.</summary>
    private Task<string?> Send(HttpMethod method, string endpoint, string? pathValue, bool pathValueIsSecret, string? body,
        Action<string>? onRefused = null)
    {
        // A value such as "a/b" becomes "a%2Fb" and stays one segment. For null, empty, "." or
        // ".." nothing is sent; the caller gets null as for a failed call, and onRefused is not
        // told.
        if (!PathSegment.TryEncode(pathValue, out string segment))
        {
            _log.Error("Not sending to " + endpoint + ": the value is not a usable path segment");
            return Task.FromResult<string?>(null);
        }

        // Two addresses are built side by side, the real one and the one for the log, and they
        // differ only when the value is secret.
        return SendRequest(method, endpoint, endpoint + "/" + segment, endpoint + "/" + (pathValueIsSecret ? RedactedSegment : segment), body,
            onRefused);
    }

    private async Task<string?> SendRequest(HttpMethod method, string endpoint, string path, string loggedPath, string? body,
        Action<string>? onRefused = null)
    {
        // An unusable base address is a fault of the build, not of the call: it is raised.
        var baseAddress = new Uri(_environment.ServiceUrl, UriKind.Absolute);
        using var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            // Replaces the header StringContent made, which would carry a charset; the bytes are
            // still UTF-8.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        // Awaited before the timer is started, so time spent on the token does not count towards
        // the call time-out.
        await request.AddToken(_tokens, _log);

        // Never the token; private codes are left out of the logged address.
        _log.Info("Sending to url " + new Uri(baseAddress, loggedPath).AbsoluteUri);
        using var stop = new CancellationTokenSource();
        // SendAsync by default completes only once the whole body is buffered. The time-out
        // therefore covers the download too, and the later content reads do not wait on the
        // network.
        Task<HttpResponseMessage> sending = _http.SendAsync(request, stop.Token);
        Task timeout = _delays.Delay(_callTimeout, stop.Token);
        // WhenAny does not raise the failure of the task that finished. A request that fails early
        // still counts as finished, and its exception comes out at the await inside the try block.
        if (await Task.WhenAny(sending, timeout) != sending)
        {
            // Asks the abandoned request to stop. Nothing awaits it after this, so its possible
            // failure is observed separately.
            stop.Cancel();
            ObserveAbandoned(sending);
            _log.Error("The request to " + endpoint + " did not finish within " + _callTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            _disconnects.ReportDisconnect();
            return null;
        }

        // Here the same source ends the delay that is no longer needed. The request has already
        // completed, so it is not affected.
        stop.Cancel();
        try
        {
            using HttpResponseMessage response = await sending;
            // The service did answer, so this is not reported as a disconnect. Only this branch
            // calls onRefused; time-outs and connection errors leave it uncalled.
            if (!response.IsSuccessStatusCode)
            {
                _log.Error("The request to " + endpoint + " failed with status " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
                if (onRefused is not null)
                {
                    onRefused(RefusalReason(await response.Content.ReadAsStringAsync(CancellationToken.None)));
                }

                return null;
            }

            return await response.Content.ReadAsStringAsync(CancellationToken.None);
        }
        catch (HttpRequestException e)
        {
            // Only failures to reach the service count as a lost connection; other request errors
            // are logged and give null.
            if (IsConnectionError(e))
            {
                _disconnects.ReportDisconnect();
            }

            _log.Error("The request to " + endpoint + " failed: " + e.Message);
            return null;
        }
        catch (OperationCanceledException e)
        {
            // The source above is cancelled only after the request has finished, so this
            // cancellation comes from elsewhere, such as the handler. It is treated as a lost
            // connection.
            _disconnects.ReportDisconnect();
            _log.Error("The request to " + endpoint + " was cancelled: " + e.Message);
            return null;
        }
    }

    /// <summary>The service words its refusals as one short English sentence; anything longer is cut.</summary>
    private static string RefusalReason(string body)
    {
        const int MaxLength = 200;
        string reason = body.Trim();
        // A reason of exactly 200 characters is kept whole; one of 201 becomes 200 plus three
        // dots. An empty body gives an empty reason.
        return reason.Length <= MaxLength ? reason : reason[..MaxLength] + "...";
    }

    private static bool IsConnectionError(HttpRequestException e) => e.HttpRequestError is HttpRequestError.ConnectionError
        or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError;

    /// <summary>
    /// Reading Exception marks a late failure as observed, so it does not surface as an unobserved
    /// task exception. A cancelled task needs no such step.
    /// </summary>
    private static void ObserveAbandoned(Task task) =>
        _ = task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>
    /// The struct constraint makes T? a real nullable, so null stays distinct from a record with
    /// default values. A failed call, an empty reply and malformed JSON all give null; only the
    /// last is logged here.
    /// </summary>
    private T? ReadReply<T>(string? reply)
        where T : struct
    {
        if (string.IsNullOrEmpty(reply))
        {
            return null;
        }

        try
        {
            return ServiceJson.Deserialize<T>(reply);
        }
        catch (JsonException e)
        {
            _log.Error("The reply is not a " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }

    private static string JsonString(string? value) => ServiceJson.Serialize(value);
}

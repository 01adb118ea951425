using System.Net;

namespace Qrn.Client.Tests.Services.Support;

/// <summary>Records every request as the wire would carry it and answers with the reply the test sets.</summary>
internal sealed class FakeHttpHandler : HttpMessageHandler
{
    public List<SentRequest> Requests { get; } = [];

    /// <summary>Decides the reply; the default answers 200 with "ok".</summary>
    public Func<SentRequest, CancellationToken, Task<HttpResponseMessage>> Reply { get; set; } =
        (_, _) => Task.FromResult(Text(HttpStatusCode.OK, "ok"));

    public SentRequest Single => Assert.Single(Requests);

    public static HttpResponseMessage Text(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body) };

    public void Answer(string body) => Reply = (_, _) => Task.FromResult(Text(HttpStatusCode.OK, body));

    public void Answer(HttpStatusCode status) => Reply = (_, _) => Task.FromResult(Text(status, "refused"));

    public void Fail(HttpRequestError error) =>
        Reply = (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException(error, "no route"));

    /// <summary>Never answers; only cancellation ends the request.</summary>
    public void Hang() => Reply = async (_, token) =>
    {
        await Task.Delay(Timeout.Infinite, token);
        throw new InvalidOperationException("unreachable");
    };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var sent = new SentRequest(
            request.Method,
            request.RequestUri!,
            request.Headers.TryGetValues("Authorization", out var auth) ? string.Join(",", auth) : null,
            request.Content?.Headers.ContentType?.MediaType,
            request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken));
        Requests.Add(sent);
        return await Reply(sent, cancellationToken);
    }
}

internal sealed record SentRequest(HttpMethod Method, Uri Uri, string? Authorization, string? MediaType, string? Body)
{
    /// <summary>The path exactly as it goes on the request line.</summary>
    public string Path => Uri.GetComponents(UriComponents.PathAndQuery, UriFormat.UriEscaped);
}

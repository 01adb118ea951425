/*
 * Sends broken, oversized and unauthenticated requests to the HTTP API and checks the status of
 * each answer. Most tests sign in first, so that a refusal is due to the request and not to a
 * missing token. All tests share one server, and the check that nothing was stored counts
 * documents over the whole of it, so no test here may leave a match or private user document
 * behind.
 */
using System.Net;
using System.Text;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

/// <summary>Malformed requests get a clear status and change nothing.</summary>
public sealed class BadInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A known address with the wrong method gives 405 and an unknown one 404. The path with quotes
    /// is the one row that succeeds: its last part is taken as an ordinary document id, not as
    /// query text, so the read finds nothing and answers 200.
    /// </summary>
    [Theory]
    [InlineData("POST", "/backend/v1/db/get", "not json", 400)]
    [InlineData("POST", "/backend/v1/db/get", """{"path":3}""", 400)]
    [InlineData("POST", "/backend/v1/db/get", """{"path":"matches"}""", 400)]
    [InlineData("POST", "/backend/v1/db/get", """{"path":"matches/../userprivatedata"}""", 400)]
    [InlineData("POST", "/backend/v1/db/get", """{"path":"matches/x' OR '1'='1"}""", 200)]
    [InlineData("POST", "/backend/v1/db/get", """[]""", 400)]
    [InlineData("POST", "/backend/v1/db/query", """{}""", 400)]
    [InlineData("POST", "/backend/v1/db/query", """{"query":{"collection":"matches","where":{"field":"A","equals":{"int":"1"}}}}""", 400)]
    [InlineData("POST", "/backend/v1/db/query", """{"query":{"collection":"matches","orderBy":"A"}}""", 400)]
    [InlineData("GET", "/backend/v1/db/get", "", 405)]
    [InlineData("POST", "/backend/v1/db/put", "{}", 404)]
    [InlineData("POST", "/backend/v1/db/set", "{}", 404)]
    [InlineData("DELETE", "/backend/v1/db/get", "", 405)]
    [InlineData("GET", "/backend/v1/listen", "", 400)]
    [InlineData("POST", "/test/v1/write", """{"ops":[]}""", 404)]
    [InlineData("POST", "/backend/v1/functions/SetHasFinishedFTUE", "[1]", 400)]
    [InlineData("POST", "/backend/v1/functions/SetHasFinishedFTUE", """{"data":5}""", 400)]
    public async Task Malformed_or_unknown_requests_are_refused(string method, string path, string body, int status)
    {
        var me = await server.SignInAnonymouslyAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // GET and DELETE are sent without content, so the body column is ignored for them.
        if (method != "GET" && method != "DELETE") request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Authorization = new("Bearer", me.IdToken);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(status, (int)response.StatusCode);
        // Signing in creates no document in the counted collections, so the count stays zero
        // although each row adds a user.
        Assert.Equal(0, CountDocuments());
    }

    /// <summary>
    /// The limit must hold on each of these endpoints, whatever it would do with the body.
    /// </summary>
    [Theory]
    [InlineData("/backend/v1/db/get")]
    [InlineData("/backend/v1/auth/signup")]
    [InlineData("/backend/v1/crash")]
    [InlineData("/backend/v1/push/token")]
    public async Task Bodies_above_64_KiB_are_413_whether_announced_or_streamed(string path)
    {
        var me = await server.SignInAnonymouslyAsync();
        // The padding alone is 64 * 1024 = 65536 bytes, so the JSON around it takes the body just
        // over the limit.
        var big = "{\"pad\":\"" + new string('x', 64 * 1024) + "\"}";
        // The length of a StringContent is known, so it is announced in Content-Length and the
        // server can refuse before reading any of the body.
        using var announced = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(big, Encoding.UTF8, "application/json") };
        announced.Headers.Authorization = new("Bearer", me.IdToken);
        // The client waits for the server's word before it sends the body, so a refusal cannot race the upload.
        announced.Headers.ExpectContinue = true;
        using (var response = await server.Http.SendAsync(announced))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }

        using var streamed = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        // Chunked transfer sends no Content-Length, so the server can notice the excess only by
        // counting bytes as they arrive.
        streamed.Headers.TransferEncodingChunked = true;
        streamed.Headers.ExpectContinue = true;
        streamed.Headers.Authorization = new("Bearer", me.IdToken);
        using var reply = await server.Http.SendAsync(streamed);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);

        // About 60 KiB passes the size check. The 400 that follows is about the content, which
        // shows that the limit does not cut in too early.
        var justBelow = "{\"email\":\"" + new string('x', 60 * 1024) + "\"}";
        using var small = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(justBelow, Encoding.UTF8, "application/json") };
        small.Headers.Authorization = new("Bearer", me.IdToken);
        using var smallReply = await server.Http.SendAsync(small);
        Assert.Equal(HttpStatusCode.BadRequest, smallReply.StatusCode);
    }

    /// <summary>
    /// The rows are: no header, a scheme with no token, a scheme followed by a blank only, another
    /// scheme, and two blanks before the token.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer ")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("Bearer  two-blanks")]
    public async Task Requests_without_a_valid_bearer_token_are_401(string? header)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/v1/db/query")
        {
            Content = new StringContent("""{"query":{"collection":"userpublicdata"}}""", Encoding.UTF8, "application/json"),
        };
        // Added without validation so that a malformed value reaches the server exactly as
        // written.
        if (header is not null) request.Headers.TryAddWithoutValidation("Authorization", header);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task The_scheme_name_is_matched_in_any_case()
    {
        var me = await server.SignInAnonymouslyAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/v1/db/get")
        {
            Content = new StringContent($$"""{"path":"userpublicdata/{{me.Uid}}"}""", Encoding.UTF8, "application/json"),
        };
        // Everything but the case of the scheme name is valid, so a refusal could only come from
        // comparing that name too strictly.
        request.Headers.TryAddWithoutValidation("Authorization", "bEARER " + me.IdToken);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Asks the document store directly and not through the API, so a document that the signed-in
    /// user may not read is counted too.
    /// </summary>
    private long CountDocuments() =>
        server.Server.Documents.Run(Qrn.Server.Documents.Query.Group("matches")).Count +
        server.Server.Documents.Run(Qrn.Server.Documents.Query.Collection(Qrn.Server.Documents.DocumentPath.Collection("userprivatedata"))).Count;
}

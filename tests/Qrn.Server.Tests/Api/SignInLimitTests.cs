/*
 * Sends bursts of parallel requests to one test server and counts how many get through and which
 * error code the rest carry. The nested fixture sets the anonymous budget, and both tests share
 * its server and its manually advanced clock. Exact counts are asserted, so a race that let even
 * one extra request through would fail.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qrn.Server.Hosting;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

/// <summary>Limits that hold under bursts: the per-address lockout and the budget of new anonymous accounts.</summary>
public sealed class SignInLimitTests(SignInLimitTests.Fixture server) : IClassFixture<SignInLimitTests.Fixture>
{
    public const int AnonymousBudget = 30;

    public sealed class Fixture : ServerFixture
    {
        protected override LocalServerOptions Configure(LocalServerOptions options) =>
            options with { AnonymousSignInsPerMinutePerAddress = AnonymousBudget };
    }

    private static int Code(JsonNode? body) => body!["error"]!["code"]!.GetValue<int>();

    [Fact]
    public async Task A_burst_of_parallel_wrong_passwords_gets_no_more_than_ten_checked()
    {
        var email = $"burst.{Guid.NewGuid():N}@example.com";
        await server.SignUpAsync(email);
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ =>
            server.PostAsync("/backend/v1/auth/signin", new { email, password = "wrong-password" })));
        var codes = replies.Select(r => Code(r.Body)).ToList();
        // Of 40 wrong passwords, 10 come back with code 4 and the other 30 with code 6.
        Assert.Equal((10, 30), (codes.Count(c => c == 4), codes.Count(c => c == 6)));
        // Even the right password gets code 6 now, so the refusal does not depend on what was
        // typed.
        Assert.Equal(6, Code((await server.PostAsync("/backend/v1/auth/signin", new { email, password = "correct-horse-battery" })).Body));
    }

    [Fact]
    public async Task New_anonymous_accounts_from_one_address_have_a_budget_per_minute()
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, AnonymousBudget + 10).Select(_ =>
            server.PostAsync("/backend/v1/auth/anonymous", new { })));
        // 40 requests against a budget of 30 leave exactly 10 refusals.
        Assert.Equal(AnonymousBudget, replies.Count(r => r.Status == HttpStatusCode.OK));
        var refused = replies.Where(r => r.Status != HttpStatusCode.OK).ToList();
        Assert.All(refused, r => Assert.Equal(((HttpStatusCode)429, 6), (r.Status, Code(r.Body))));

        // Moving the server's clock renews the budget without a real wait.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/auth/anonymous", new { })).Status);
    }
}

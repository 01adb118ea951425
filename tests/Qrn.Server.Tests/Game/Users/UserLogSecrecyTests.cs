/*
 * Sends requests that carry a name, a dynasty code, a device token and an e-mail address, then
 * searches everything the fixture's server logged for those values and for both users' id tokens.
 * The requests must all have finished before the log is read, and each has to succeed, so that the
 * normal path through every endpoint is covered.
 */
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Push;
using Qrn.Server.Tests.Api;
using Qrn.Server.Tests.Game.Common;

namespace Qrn.Server.Tests.Game.Users;

/// <summary>Names, codes and device tokens sent to the user paths stay out of the most verbose log.</summary>
public sealed class UserLogSecrecyTests(TraceLoggingFixture server) : IClassFixture<TraceLoggingFixture>
{
    [Fact]
    public async Task Path_values_bodies_and_tokens_of_the_user_paths_are_not_logged()
    {
        var inviter = await server.NewAccountAsync();
        var me = await server.NewAccountAsync();
        GameHttp.AssertOk(await server.PostGameAsync("/User/Ensure", inviter));
        var code = (string)server.Document("userpublicdata/" + inviter.Uid)!["Code"]!;
        // Issued by the service inside the server, not over HTTP, so RegisterDeviceToken is the
        // only request here that carries the token.
        var token = await server.Server.Services.GetRequiredService<PushDevices>().IssueAsync("inst_" + Guid.NewGuid().ToString("N"));
        const string name = "SecretiveName77", email = "leaving.for.good@example.com";

        GameHttp.AssertOk(await server.PostGameAsync("/User/UpdateUsername/" + name, me));
        Assert.Equal("false", (await server.GetGameAsync("/User/CheckNaughty/" + name, me)).Text);
        GameHttp.AssertOk(await server.PostGameAsync("/Dynasty/Join/" + code, me));
        GameHttp.AssertOk(await server.PostGameAsync("/User/RegisterDeviceToken", me, "\"" + token + "\""));
        GameHttp.AssertOk(await server.PostGameAsync("/User/AddDeleteAccountRequest", me, "\"" + email + "\""));

        // Finding the route template first proves that the requests were logged at all. With an
        // empty log the absence checks below would pass without showing anything.
        var log = server.Log.AllText;
        Assert.Contains("/Dynasty/Join/{code}", log); // the request lines are there, with templates only
        foreach (var secret in new[] { name, code, token, email, me.IdToken, inviter.IdToken })
        {
            Assert.DoesNotContain(secret, log);
        }
    }
}

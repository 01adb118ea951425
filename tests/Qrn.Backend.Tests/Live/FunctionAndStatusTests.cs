/*
 * Calls the server's functions, dependency check and password reset through the client library and
 * checks the answers and error kinds. Every test gets a harness of its own from InitializeAsync,
 * and the function test also reads the database to see the effect of its call.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Live;

public sealed class FunctionAndStatusTests : IAsyncLifetime
{
    private ServerHarness _harness = null!;

    public async Task InitializeAsync() => _harness = await ServerHarness.StartAsync();

    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    [Fact]
    public async Task The_first_time_function_marks_both_steps_done_and_keeps_the_other_flags()
    {
        var path = DocumentPath.Of("userprivatedata", _harness.Me);
        // Starting from 4 (binary 100), the call must give 7 (binary 111): the two low bits are
        // added and the one already set survives. Overwriting the field with 3 would fail here.
        await _harness.WriteAsync(path, new Dictionary<string, object?> { ["CompletedFTUESegments"] = 4L });

        var result = await _harness.Client.Functions.CallAsync("SetHasFinishedFTUE", new Dictionary<string, object?>());

        Assert.Empty(result);
        Assert.Equal(7L, (await _harness.Database.GetAsync(path)).Data!["CompletedFTUESegments"]);
    }

    [Fact]
    public async Task An_unknown_function_is_not_found()
    {
        var e = await Assert.ThrowsAsync<BackendException>(() => _harness.Client.Functions.CallAsync("NoSuchFunction", new Dictionary<string, object?>()));

        Assert.Equal(BackendErrorKind.NotFound, e.Kind);
    }

    [Fact]
    public async Task The_dependency_check_finds_the_server_available()
    {
        Assert.Equal(DependencyStatus.Available, await _harness.Client.Status.CheckDependenciesAsync());
    }

    [Theory]
    [InlineData("nobody@example.com", null)]
    [InlineData("not an address", 2)]
    public async Task A_password_reset_answers_alike_for_any_address_and_refuses_a_malformed_one(string email, int? code)
    {
        // The task is kept instead of awaited, so that each branch can judge its outcome.
        var reset = _harness.Client.Auth.SendPasswordResetEmailAsync(email);

        // No code means the call must simply complete, even for an address with no account;
        // otherwise the AuthException must carry the given code.
        if (code is null)
        {
            await reset;
        }
        else
        {
            Assert.Equal(code, (await Assert.ThrowsAsync<Qrn.Backend.Auth.AuthException>(() => reset)).Code);
        }
    }
}

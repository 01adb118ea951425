/*
 * Checks the in-memory push messaging and functions services that tests use without a server. Push
 * reports through events on the main thread as well as through GetTokenAsync, while functions
 * answer from handlers registered by name.
 */
using Qrn.Backend.Functions;
using Qrn.Backend.Push;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Fakes;

public sealed class InMemoryServiceTests : IDisposable
{
    private readonly MainThread _mainThread = new();

    [Fact]
    public async Task Push_issues_its_token_once_and_delivers_messages_on_the_main_thread()
    {
        var push = new InMemoryPushMessaging(_mainThread, "device-1");
        var tokens = new Recorder<string>(_mainThread);
        var messages = new Recorder<PushMessage>(_mainThread);
        // Subscribed before the first GetTokenAsync, because the token event is raised once and a
        // later subscriber would miss it.
        push.TokenReceived += tokens.Add;
        push.MessageReceived += messages.Add;

        Assert.Equal("device-1", await push.GetTokenAsync());
        Assert.Equal("device-1", await push.GetTokenAsync());
        push.Deliver(new PushMessage("m1", "qrn-local-server", null, []));

        Assert.Equal("m1", (await messages.WaitForAsync(_ => true)).MessageId);
        // Two calls returned the token but only one event came. Having waited for the later
        // message, the test can expect the token event to be in already.
        Assert.Equal(["device-1"], tokens.Values);
        Assert.True(tokens.AllOnMainThread && messages.AllOnMainThread);
    }

    [Fact]
    public async Task Functions_answer_registered_names_and_refuse_others_like_the_server()
    {
        var functions = new InMemoryFunctions();
        functions.Register("SetHasFinishedFTUE", _ => new Dictionary<string, object?>());

        var result = await functions.CallAsync("SetHasFinishedFTUE", new Dictionary<string, object?>());
        var unknown = await Assert.ThrowsAsync<BackendException>(() => functions.CallAsync("Other", new Dictionary<string, object?>()));

        Assert.Empty(result);
        Assert.Equal(BackendErrorKind.NotFound, unknown.Kind);
        // Calls keeps refused names too, in the order they were called.
        Assert.Equal(["SetHasFinishedFTUE", "Other"], functions.Calls.Select(c => c.Name));
    }

    public void Dispose() => _mainThread.Dispose();
}

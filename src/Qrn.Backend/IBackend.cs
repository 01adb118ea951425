using Qrn.Backend.Auth;
using Qrn.Backend.Crashes;
using Qrn.Backend.Database;
using Qrn.Backend.Functions;
using Qrn.Backend.Push;

namespace Qrn.Backend;

/// <summary>Every backend service the game uses, so the game can run on the real backend or an in-memory one.</summary>
public interface IBackend
{
    IAuthClient Auth { get; }

    IDocumentDatabase Database { get; }

    IPushMessaging Push { get; }

    ICrashReporter Crashes { get; }

    IFunctions Functions { get; }

    IBackendStatus Status { get; }
}

/// <summary>The in-memory stand-ins together, for tests of the layers above; all post to one callback context.</summary>
public sealed class InMemoryBackend : IBackend
{
    public InMemoryBackend(SynchronizationContext callbackContext, string deviceToken = "in-memory-device-token")
    {
        Auth = new InMemoryAuthClient(callbackContext);
        Database = new InMemoryDocumentDatabase(callbackContext);
        Push = new InMemoryPushMessaging(callbackContext, deviceToken);
    }

    public InMemoryAuthClient Auth { get; }

    public InMemoryDocumentDatabase Database { get; }

    public InMemoryPushMessaging Push { get; }

    public InMemoryCrashReporter Crashes { get; } = new();

    public InMemoryFunctions Functions { get; } = new();

    public FixedBackendStatus Status { get; } = new(DependencyStatus.Available);

    IAuthClient IBackend.Auth => Auth;

    IDocumentDatabase IBackend.Database => Database;

    IPushMessaging IBackend.Push => Push;

    ICrashReporter IBackend.Crashes => Crashes;

    IFunctions IBackend.Functions => Functions;

    IBackendStatus IBackend.Status => Status;
}

namespace Qrn.Backend;

/// <summary>Posts callbacks to the game's main-thread context, so no game code ever runs on a pool thread.</summary>
internal sealed class CallbackDispatcher
{
    private readonly SynchronizationContext _context;

    public CallbackDispatcher(SynchronizationContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
    }

    public void Post(Action action) => _context.Post(static state => ((Action)state!)(), action);

    public void Raise<T>(Action<T>? handler, T argument)
    {
        if (handler is not null)
        {
            Post(() => handler(argument));
        }
    }
}

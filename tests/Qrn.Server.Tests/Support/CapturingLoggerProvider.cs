/*
 * Records log output in memory so that a test can search it as text. Every logger the provider
 * creates turns an entry into one string holding the level, category, message, structured values,
 * active scopes and exception, then enqueues it on the provider's queue. That queue is shared by
 * the loggers, and being concurrent it can take entries from several threads while a test reads
 * it.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Qrn.Server.Tests.Support;

/// <summary>Keeps everything every logger writes: messages, structured values, scopes and exceptions.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider, ISupportExternalScope
{
    private readonly ConcurrentQueue<string> _lines = new();
    private IExternalScopeProvider? _scopes;

    public IReadOnlyCollection<string> Lines => _lines;

    public string AllText => string.Join("\n", _lines);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void SetScopeProvider(IExternalScopeProvider scopeProvider) => _scopes = scopeProvider;

    public void Dispose()
    {
    }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => owner._scopes?.Push(state);

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = new StringBuilder().Append(logLevel).Append(' ').Append(category).Append(": ").Append(formatter(state, exception));
            // Log calls made with a message template pass their named values this way, so a value
            // such as Uid = u1 is kept as " |Uid=u1" beside the message.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
            {
                foreach (var (key, value) in values) line.Append(" |").Append(key).Append('=').Append(value);
            }
            // Before SetScopeProvider runs there is no scope provider, and the entry is simply
            // written without scopes.
            owner._scopes?.ForEachScope((scope, builder) => builder.Append(" [scope ").Append(scope).Append(']'), line);
            if (exception is not null) line.Append('\n').Append(exception);
            owner._lines.Enqueue(line.ToString());
        }
    }
}

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>Keeps every log line, so a test can look for the line a refusal writes and for what must never be written.</summary>
public sealed class RecordingLoggerFactory : ILoggerFactory
{
    readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyList<string> Lines => [.. lines];

    public ILogger CreateLogger(string categoryName) => new Recorder(lines);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    sealed class Recorder(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
    }
}

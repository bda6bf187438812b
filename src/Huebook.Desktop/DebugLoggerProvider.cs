using Huebook.Platform.Diagnostics;
using Microsoft.Extensions.Logging;
using OurLevel = Huebook.Platform.Diagnostics.LogLevel;
using TheirLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Huebook.Desktop;

/// <summary>
/// Sends the embedded server's log lines to the app's own log, so they land in the same file. The sink is given at
/// the start: the server's threads answer outside any engine's flow.
/// </summary>
internal sealed class DebugLoggerProvider(ILogSink sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, sink);

    public void Dispose() { }

    sealed class Logger(string category, ILogSink sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(TheirLevel logLevel) => logLevel != TheirLevel.None;

        public void Log<TState>(TheirLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var level = logLevel switch
            {
                TheirLevel.Trace or TheirLevel.Debug => OurLevel.Debug,
                TheirLevel.Information => OurLevel.Info,
                TheirLevel.Warning => OurLevel.Warning,
                _ => OurLevel.Error,
            };
            var text = formatter(state, exception);
            if (exception is not null) text += $" ({exception.Message})";
            sink.Write(level, $"{category}: {text}");
        }
    }
}

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Seesaw.Cloud.Tests;

/// <summary>Keeps every log entry of the service, with its category, level and any exception.</summary>
public sealed class ListLogger : ILoggerProvider
{
    public sealed record Entry(string Category, LogLevel Level, string Text, Exception? Exception);

    public ConcurrentQueue<Entry> Entries { get; } = new();

    /// <summary>Each entry's text with its exception, then each of its values on a line of its own.</summary>
    public IEnumerable<string> Lines => Entries.SelectMany(e => e.Text.Split('\n'));

    public ILogger CreateLogger(string categoryName) => new Category(this, categoryName);

    public void Dispose() { }

    private sealed class Category(ListLogger owner, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception) + " " + exception;
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (_, value) in values) text += "\n" + value;
            owner.Entries.Enqueue(new Entry(name, logLevel, text, exception));
        }
    }
}

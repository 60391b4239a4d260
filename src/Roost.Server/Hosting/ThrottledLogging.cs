using System.Collections.Concurrent;
using Microsoft.Extensions.Logging.Console;

namespace Roost.Server.Hosting;

/// <summary>
/// The console log without storms: of warnings and errors that say the same thing (same category and message
/// form), at most <see cref="PerWindow"/> are written in <see cref="Window"/>; the next one after that window
/// says how many were left out. A store or a peer that stops answering then costs a few lines, not thousands.
/// </summary>
public sealed class ThrottledLoggerProvider(ILoggerProvider inner) : ILoggerProvider
{
    public const int PerWindow = 5;
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    private sealed class Tally
    {
        public long WindowStart;
        public int Written;
        public int Left;
    }

    private readonly ConcurrentDictionary<(string, string), Tally> _tallies = new();

    /// <summary>Replaces the console logger of <paramref name="builder"/> by a throttled one.</summary>
    public static void Install(WebApplicationBuilder builder)
    {
        var console = builder.Services.LastOrDefault(d => d.ServiceType == typeof(ILoggerProvider) && d.ImplementationType == typeof(ConsoleLoggerProvider));
        if (console is null) return;
        builder.Services.Remove(console);
        builder.Services.AddSingleton<ILoggerProvider>(sp => new ThrottledLoggerProvider(ActivatorUtilities.CreateInstance<ConsoleLoggerProvider>(sp)));
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName, inner.CreateLogger(categoryName));

    public void Dispose() => inner.Dispose();

    /// <summary>Whether to write; <paramref name="left"/> is how many of the kind were left out since the last written one.</summary>
    private bool Admit(string category, string form, out int left)
    {
        var tally = _tallies.GetOrAdd((category, form), _ => new Tally());
        long now = Environment.TickCount64;
        lock (tally)
        {
            left = 0;
            if (now - tally.WindowStart >= (long)Window.TotalMilliseconds)
            {
                tally.WindowStart = now;
                tally.Written = 0;
                left = tally.Left;
                tally.Left = 0;
            }
            if (tally.Written < PerWindow)
            {
                tally.Written++;
                return true;
            }
            tally.Left++;
            return false;
        }
    }

    private sealed class Logger(ThrottledLoggerProvider owner, string category, ILogger inner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel < LogLevel.Warning)
            {
                inner.Log(logLevel, eventId, state, exception, formatter);
                return;
            }
            string form = state is IReadOnlyList<KeyValuePair<string, object?>> pairs && pairs.Count > 0 && pairs[^1].Key == "{OriginalFormat}"
                ? pairs[^1].Value as string ?? "" : eventId.Id + ":" + exception?.GetType().Name;
            if (!owner.Admit(category, form, out int left)) return;
            if (left > 0) inner.Log(logLevel, eventId, $"({left} more like the next line were left out in the last {Window.TotalSeconds:0} s)", null, (s, _) => s);
            inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}

/*
 * Registers a sink with Log for the object's lifetime and gathers each line under a lock; readers
 * get a copied list, so they can enumerate it while logging goes on.
 */
using Roost.Platform;

namespace Roost.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel level, string text)> _lines = new();
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        _sink = (l, t) => { lock (_lines) _lines.Add((l, t)); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(_sink);
}

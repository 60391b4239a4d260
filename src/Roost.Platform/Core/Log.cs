using System.Text;

namespace Roost.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Lines may carry rich-text colour tags; sinks that cannot show colour
/// get the plain text. Thread-safe: workers may log too.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>When set, lines also go to the console (the default for the desktop program).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, context + ": " + ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (ToConsole)
        {
            var plain = StripTags(message);
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            lock (Gate) Console.Error.WriteLine(prefix + plain);
        }
        foreach (var sink in sinks)
        {
            try { sink(level, message); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    /// <summary>Outside text quoted in a log line: at most <paramref name="max"/> characters, then "…".</summary>
    public static string Clip(string? text, int max = 40)
    {
        text ??= "";
        return text.Length <= max ? text : text[..max] + "…";
    }

    /// <summary>Removes rich-text tags such as &lt;color=#FF0000&gt; and &lt;/color&gt;.</summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && RichText.IsKnownTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }
}

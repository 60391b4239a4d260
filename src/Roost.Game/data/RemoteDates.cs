using System.Globalization;
using Roost.Platform;

namespace Roost.Game.Data;

/// <summary>
/// The rule for every date a remote record carries (the seasonal campaigns, the events and their calendar, the versus
/// season): a date text that is there reads as a date of the years <see cref="FirstYear"/> to <see cref="LastYear"/>,
/// and a window ends after it starts. A date that breaks it is never taken as it stands: the record's reader falls
/// back (the date is left unset, or the record is replaced by its built-in one) and the log says so, once per record
/// and problem however often the record is read.
/// </summary>
public static class RemoteDates
{
    public const int FirstYear = 2000;
    public const int LastYear = 2100;

    // Told once per record and problem (the problem names the text), however often the record is read.
    private static readonly HashSet<(string, string)> Told = new();

    /// <summary>Null when the date read from <paramref name="text"/> can stand (a missing text can); else what is wrong with it.</summary>
    public static string? Problem(string name, string? text, DateTime? date)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (date is not { } d) return $"{name} \"{Log.Clip(text.Trim(), 40)}\" is not a date";
        if (d.Year < FirstYear || d.Year > LastYear)
            return FormattableString.Invariant($"{name} \"{Log.Clip(text.Trim(), 40)}\" lies outside the years {FirstYear}..{LastYear}");
        return null;
    }

    /// <summary>
    /// Null when the window's end comes after its start (or on it, with <paramref name="sameAllowed"/>), or either is
    /// missing; else what is wrong.
    /// </summary>
    public static string? WindowProblem(string startName, DateTime? start, string endName, DateTime? end, bool sameAllowed = false) =>
        start is { } s && end is { } e && (e < s || (e == s && !sameAllowed))
            ? $"{endName} {Text(e)} is not after {startName} {Text(s)}"
            : null;

    /// <summary>
    /// A record's window as it may be used: each date that can't stand is dropped (null), an end not after the start
    /// too, and each problem is told once with <paramref name="fallback"/>, what the reader does instead.
    /// </summary>
    public static (DateTime? Start, DateTime? End) Window(string record, string startName, string? startText, DateTime? start,
                                                         string endName, string? endText, DateTime? end, string fallback)
    {
        if (Problem(startName, startText, start) is { } badStart)
        {
            Tell(record, badStart, fallback);
            start = null;
        }
        if (Problem(endName, endText, end) is { } badEnd)
        {
            Tell(record, badEnd, fallback);
            end = null;
        }
        if (WindowProblem(startName, start, endName, end) is { } backwards)
        {
            Tell(record, backwards, fallback);
            end = null;
        }
        return (start, end);
    }

    /// <summary>Logs, once per record and problem, that a date of the record is not used and what is done instead.</summary>
    public static void Tell(string record, string problem, string fallback)
    {
        lock (Told)
        {
            if (!Told.Add((record, problem))) return;
        }
        Log.Warning($"Remote configuration: {record}: {problem}; {fallback}");
    }

    private static string Text(DateTime d) => d.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);
}

using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The steps of the start-up as they ran, in order: the before-first-scene hook, the app root's boot and the
/// start-up service chain each write a line. Kept for the run (a new engine starts a new journal); the debug
/// tools and the boot checks read it.
/// </summary>
public static class BootJournal
{
    private static readonly List<string> Lines = new();
    private static readonly object Gate = new();

    static BootJournal()
    {
        Engine.Created += _ => Clear();
    }

    public static void Record(string step)
    {
        lock (Gate) Lines.Add(step);
    }

    public static IReadOnlyList<string> Steps
    {
        get { lock (Gate) return Lines.ToArray(); }
    }

    public static void Clear()
    {
        lock (Gate) Lines.Clear();
    }
}

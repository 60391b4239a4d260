namespace Roost.Platform.Rendering;

/// <summary>
/// Which forms Chinese characters take where a text does not say so itself: the same code point is drawn
/// with the simplified or the traditional face of the CJK fonts. The game sets it with the language; the
/// window backend reads it when it shapes a line (and keys its caches by it).
/// </summary>
public static class HanScript
{
    private static volatile bool _traditional;

    /// <summary>True while the player's language is written in traditional characters.</summary>
    public static bool Traditional
    {
        get => _traditional;
        set => _traditional = value;
    }
}

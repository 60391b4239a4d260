/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right scan. At each '<',
 * Parse asks TryTag whether the bracketed part is a usable tag; TryTag leans on IsKnownTag for the
 * name, and TryColor reads colour values. A valid tag ends the current run and changes the style,
 * and anything else is copied through as text. Colour and size keep separate stacks, so the two
 * kinds may overlap without being properly nested.
 */
using System.Globalization;

namespace Roost.Platform;

/// <summary>One span of text with its own colour and, from a size tag, its own font size.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size);

/// <summary>
/// Reads the rich-text tags the game writes: &lt;color=#RRGGBB&gt; (or a colour name), &lt;size=N&gt;,
/// &lt;b&gt; and &lt;i&gt; (accepted, drawn plain). Unknown or broken tags stay as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Here "green" is the half-bright (0, 0.5, 0), while Color.Green is reached as "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["orange"] = new(1, 0.65f, 0), ["grey"] = Color.Gray,
        ["gray"] = Color.Gray, ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["lime"] = Color.Green,
    };

    /// <summary>
    /// Checks the name only, never the value: "/size" and "color=zzz" both pass, "br" does not.
    /// TryTag relies on a true result meaning the name is not empty.
    /// </summary>
    public static bool IsKnownTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length == 0) return false;
        if (inner[0] == '/') inner = inner[1..];
        int eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        return name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("size", StringComparison.OrdinalIgnoreCase) ||
               name.Equals("b", StringComparison.OrdinalIgnoreCase) || name.Equals("i", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Splits the text into runs. Without rich text the whole text is one run.</summary>
    public static void Parse(string text, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, null, null));
            return;
        }
        var colors = new Stack<Color?>();
        var sizes = new Stack<float?>();
        Color? color = null;
        float? size = null;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // With no '>' left, close is -1 and the '<' is kept as a character. In "a < b
                // <b>c" the first '<' pairs with the far '>', fails as a tag, and the scan still
                // finds the real one.
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var kind, out var closing, out var raw))
                {
                    Color parsedColor = default;
                    float parsedSize = 1f;
                    bool valid = closing || kind == 'x'
                        || (kind == 'c' && TryColor(raw, out parsedColor))
                        || (kind == 's' && float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out parsedSize));
                    if (valid)
                    {
                        // Flush before the style changes, so the text gathered so far keeps its
                        // old style: "a<color=red>b</color>c" gives a plain, b red, c plain.
                        if (sb.Length > 0) { runs.Add(new TextRun(sb.ToString(), color, size)); sb.Clear(); }
                        if (kind == 'c')
                        {
                            if (closing) color = colors.Count > 0 ? colors.Pop() : null;
                            else { colors.Push(color); color = parsedColor; }
                        }
                        else if (kind == 's')
                        {
                            if (closing) size = sizes.Count > 0 ? sizes.Pop() : null;
                            else { sizes.Push(size); size = parsedSize; }
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        // Text made only of tags, such as "<b></b>", still yields one empty run.
        if (sb.Length > 0 || runs.Count == 0) runs.Add(new TextRun(sb.ToString(), color, size));
    }

    private static bool TryTag(ReadOnlySpan<char> inner, out char kind, out bool closing, out ReadOnlySpan<char> value)
    {
        kind = ' '; value = default; closing = false;
        if (!IsKnownTag(inner)) return false;
        if (inner[0] == '/') { closing = true; inner = inner[1..]; }
        int eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        value = eq >= 0 ? inner[(eq + 1)..].Trim('"') : default;
        // The first letter is enough, because IsKnownTag has let through only color, size, b and
        // i.
        kind = char.ToLowerInvariant(name[0]) switch { 'c' => 'c', 's' => 's', _ => 'x' };
        // An opening color or size tag without a value is rejected and so stays visible.
        return closing || kind == 'x' || !value.IsEmpty;
    }

    private static bool TryColor(ReadOnlySpan<char> raw, out Color c) =>
        Color.TryParseHex(raw, out c) || Named.TryGetValue(raw.ToString(), out c);

    /// <summary>The text without any tags.</summary>
    public static string Plain(string text) => Log.StripTags(text);
}

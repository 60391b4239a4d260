/*
 * Lays out a string as lines of styled pieces and emits them as draw commands. EnsureLayout is the
 * gate: Draw and the measuring properties call it, and it does work only when the dirty flag is
 * set or the rectangle's size differs from the last one. It parses the text into runs, has Layout
 * break them into lines, and repeats Layout at smaller sizes under best fit. Draw then places the
 * cached lines by alignment, so moving, recolouring or realigning the text needs no new layout.
 */
using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.UI;

/// <summary>
/// The order matters: Draw takes the row as value / 3 and the column as value % 3, so MiddleRight
/// (5) is row 1, column 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in its rectangle: TTF font, size, alignment, word wrapping, rich-text colour tags, optional best fit.
/// The layout is cached and redone only when the text, its size or its rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    [Serialize] private string _text = "";
    [Serialize] private float _fontSize = 40;
    [Serialize] private Font? _font;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Wrap words at the rectangle's width; off lets lines run past it.</summary>
    public bool Wrap = true;
    /// <summary>
    /// Like Wrap, LineSpacing, BestFit and MinSize, this plain field feeds the layout but does not
    /// mark it dirty; call SetDirty after changing one at run time.
    /// </summary>
    public bool RichTextEnabled = true;
    public float LineSpacing = 1f;
    /// <summary>Shrinks the size (down to MinSize) until the text fits its rectangle.</summary>
    public bool BestFit;
    public float MinSize = 10;
    /// <summary>Optional outline drawn behind the glyphs.</summary>
    public Color? OutlineColor;
    public float OutlineWidth = 2f;

    private readonly List<TextRun> _runs = new();
    private readonly List<Line> _lines = new();
    private bool _dirty = true;
    private Vector2 _laidOutFor;
    private float _usedSize;
    private Vector2 _preferred;

    /// <summary>
    /// A stretch of one line with a single colour and size. X is measured from the line's left
    /// edge, so alignment can shift the line without touching its pieces.
    /// </summary>
    private struct Piece
    {
        public string Text;
        public Color? Color;
        public float Size;
        public float X;
        public float Width;
    }

    private sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
        public float Height;
    }

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _dirty = true;
        }
    }

    public float FontSize { get => _fontSize; set { if (value != _fontSize) { _fontSize = value; _dirty = true; } } }
    public Font? Font { get => _font; set { _font = value; _dirty = true; } }

    /// <summary>The text without tags, as a player reads it.</summary>
    public string PlainText => RichTextEnabled ? RichText.Plain(_text) : _text;

    /// <summary>The size the text needs without wrapping limits, after the last layout.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            EnsureLayout();
            return _preferred;
        }
    }

    /// <summary>The font size actually used by the last layout (smaller than FontSize under best fit).</summary>
    public float UsedFontSize
    {
        get
        {
            EnsureLayout();
            return _usedSize;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lines.Count;
        }
    }

    public void SetDirty() => _dirty = true;

    /// <summary>
    /// The cached lines belong to one component, so a copy has to build its own from the copied
    /// fields.
    /// </summary>
    protected internal override void CopyFrom(Component source, CloneMap map) => _dirty = true;

    private void EnsureLayout()
    {
        var rt = GameObject.RectTransform;
        // Without a rectangle the limits are practically infinite, so nothing wraps or shrinks.
        var size = rt?.Size ?? new Vector2(float.MaxValue, float.MaxValue);
        if (!_dirty && size == _laidOutFor) return;
        _laidOutFor = size;
        _dirty = false;
        RichText.Parse(_text, RichTextEnabled, _runs);
        float fontSize = _fontSize;
        Layout(size.X, fontSize);
        if (BestFit)
        {
            // Each step takes off 6%, but at least 1, and stops at MinSize even if the text still
            // overflows: 40 goes to 37.6, then about 35.3. Runs with their own size tag keep that
            // size. The half unit of slack absorbs rounding in the measurements.
            while (fontSize > MinSize && (TotalHeight() > size.Y + 0.5f || MaxWidth() > size.X + 0.5f))
            {
                fontSize = MathF.Max(MinSize, fontSize - MathF.Max(1, fontSize * 0.06f));
                Layout(size.X, fontSize);
            }
        }
        _usedSize = fontSize;
        _preferred = new Vector2(MaxWidth(), TotalHeight());
    }

    private float TotalHeight()
    {
        float h = 0;
        foreach (var l in _lines) h += l.Height;
        return h;
    }

    private float MaxWidth()
    {
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return w;
    }

    /// <summary>
    /// Rebuilds the lines from the parsed runs, which it leaves untouched, so best fit can call it
    /// repeatedly with different sizes.
    /// </summary>
    private void Layout(float maxWidth, float fontSize)
    {
        _lines.Clear();
        var backend = Engine.Current.Backends.Render;
        var line = NewLine(fontSize);
        foreach (var run in _runs)
        {
            float size = run.Size ?? fontSize;
            int i = 0;
            string s = run.Text;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    _lines.Add(line);
                    line = NewLine(fontSize);
                    i++;
                    continue;
                }
                // A token is a word with its trailing spaces, or one ideograph (CJK wraps anywhere).
                int j = i;
                if (IsIdeograph(s[j])) j++;
                else
                {
                    while (j < s.Length && s[j] != ' ' && s[j] != '\n' && !IsIdeograph(s[j])) j++;
                }
                // Spaces join the token before them. A run that starts with spaces gives a token
                // of spaces alone, so each pass still moves forward.
                int k = j;
                while (k < s.Length && s[k] == ' ') k++;
                var token = s.AsSpan(i, k - i);
                var word = s.AsSpan(i, j - i);
                float tokenWidth = backend.MeasureText(_font, token, size).X;
                float wordWidth = backend.MeasureText(_font, word, size).X;
                // Only the word must fit, not its trailing spaces: at width 100, a line of 80
                // accepts a word of 20 followed by a space. The check for a non-empty line keeps
                // an overlong word from leaving a blank line before it; such a word simply runs
                // past the edge.
                if (Wrap && line.Width > 0 && line.Width + wordWidth > maxWidth + 0.5f)
                {
                    _lines.Add(line);
                    line = NewLine(fontSize);
                }
                Append(line, token.ToString(), run.Color, size, tokenWidth);
                i = k;
            }
        }
        // The last line has no newline to close it, so it is added here. Empty text therefore
        // counts as one line, and "a\n" as two.
        _lines.Add(line);
        // Trailing spaces do not count towards a line's width for alignment.
        foreach (var l in _lines)
        {
            if (l.Pieces.Count == 0) continue;
            var last = l.Pieces[^1];
            var trimmed = last.Text.TrimEnd(' ');
            if (trimmed.Length != last.Text.Length)
            {
                float w = backend.MeasureText(_font, trimmed, last.Size).X;
                // Takes off only the width of the spaces: a last piece of 108 that measures 100
                // when trimmed shortens the line by 8. The piece's own text and width stay as they
                // were.
                l.Width -= last.Width - w;
            }
        }
    }

    /// <summary>
    /// The base height also gives blank lines their room: size 40 with spacing 1 makes 48. Append
    /// raises it when a run is larger.
    /// </summary>
    private Line NewLine(float fontSize) => new() { Height = fontSize * 1.2f * LineSpacing };

    private static void Append(Line line, string text, Color? color, float size, float width)
    {
        // Merge with the previous piece when the style is the same, so a line is drawn in few commands.
        if (line.Pieces.Count > 0)
        {
            var prev = line.Pieces[^1];
            if (prev.Color == color && prev.Size == size)
            {
                prev.Text += text;
                prev.Width += width;
                // Piece is a struct, so prev is a copy and must be written back.
                line.Pieces[^1] = prev;
                line.Width += width;
                line.Height = MathF.Max(line.Height, size * 1.2f);
                return;
            }
        }
        line.Pieces.Add(new Piece { Text = text, Color = color, Size = size, X = line.Width, Width = width });
        line.Width += width;
        line.Height = MathF.Max(line.Height, size * 1.2f);
    }

    /// <summary>
    /// Also true for Japanese kana and Hangul syllables, which can then break between any two
    /// characters.
    /// </summary>
    private static bool IsIdeograph(char c) =>
        (c >= 0x3040 && c <= 0x30FF) || (c >= 0x3400 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF);

    internal override void Draw(DrawList list, float alpha)
    {
        if (_text.Length == 0) return;
        var color = DrawColor;
        if (color.A * alpha <= 0.001f) return;
        EnsureLayout();
        var rt = GameObject.RectTransform;
        if (rt is null) return;
        var rect = rt.Rect;
        var t = Transform;
        var scale = t.LossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx < 1e-4f || sy < 1e-4f) return;

        float total = TotalHeight();
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        // Y grows upwards: y starts at the top of the text block and drops by each line's height.
        float y = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total / 2,
            _ => rect.Y + total,
        };
        foreach (var line in _lines)
        {
            float x = col switch
            {
                0 => rect.X,
                1 => rect.Center.X - line.Width / 2,
                _ => rect.XMax - line.Width,
            };
            foreach (var p in line.Pieces)
            {
                var pc = (p.Color ?? color);
                // A run's own colour still fades with the text's alpha. Without one, pc already is
                // the text's colour, and multiplying by its alpha again would fade it twice.
                pc = pc.WithAlpha(pc.A * (p.Color.HasValue ? color.A : 1f) * alpha);
                // Top of the glyph box, centred vertically in the line's height.
                float top = y - (line.Height - p.Size * 1.2f) / 2 - p.Size * 0.1f;
                var world = t.TransformPoint(new Vector3(x + p.X, top, 0));
                if (OutlineColor is { } oc && OutlineWidth > 0)
                {
                    // The outline is four copies shifted left, right, down and up. They are added
                    // before the glyphs so that the glyphs land on top.
                    float o = OutlineWidth * sx;
                    var ocol = oc.WithAlpha(oc.A * pc.A);
                    AddText(list, p.Text, new Vector2(world.X - o, world.Y), p.Size * sy, ocol);
                    AddText(list, p.Text, new Vector2(world.X + o, world.Y), p.Size * sy, ocol);
                    AddText(list, p.Text, new Vector2(world.X, world.Y - o), p.Size * sy, ocol);
                    AddText(list, p.Text, new Vector2(world.X, world.Y + o), p.Size * sy, ocol);
                }
                AddText(list, p.Text, new Vector2(world.X, world.Y), p.Size * sy, pc);
            }
            y -= line.Height;
        }
        Engine.Current.Renderer.NoteText(this);
    }

    private void AddText(DrawList list, string text, Vector2 topLeft, float size, Color color)
    {
        // Taken by reference so that the assignments below fill in the command held by the list,
        // not a local copy.
        ref var c = ref list.Add(DrawKind.Text);
        c.Text = text;
        c.Font = _font;
        c.FontSize = size;
        c.Position = topLeft;
        c.Color = color;
        c.Rotation = Mathf.EulerZ(Transform.Rotation);
    }
}

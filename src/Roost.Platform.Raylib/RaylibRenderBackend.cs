using System.Diagnostics;
using System.Numerics;
using Roost.Platform.Rendering;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Draws the frame's list into the raylib window. The design space (y up) is letterboxed into the window
/// through a 2D camera; every command is flipped to raylib's y-down space on the way. Textures and fonts
/// are uploaded on first use. Main thread only, between InitWindow and CloseWindow.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Text is drawn without extra space between glyphs; measuring uses the same.</summary>
    private const float GlyphSpacing = 0f;

    private static readonly RL.Color BarColor = new(14, 14, 18, 255);

    private readonly Letterbox _letterbox;
    private readonly FontCache _fonts = new();
    private readonly ShapedTextCache _shapedText = new(new TextShaper(FontCache.DefaultFontPath));
    private readonly Dictionary<string, Dictionary<string, float>> _shapedWidths = new(StringComparer.Ordinal);
    private readonly Utf8Scratch _utf8 = new();
    private readonly List<TextureEntry> _textures = new();
    private readonly Stack<(int x, int y, int w, int h)> _clips = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string? _capturePath;
    private Action<bool>? _captureDone;

    private sealed class TextureEntry
    {
        public RL.Texture2D Texture;
        public int Version;
        public FilterMode Filter;
        public bool Failed;
        public RaylibRenderBackend? Owner;
    }

    public RaylibRenderBackend(Letterbox letterbox) => _letterbox = letterbox;

    public Letterbox Letterbox => _letterbox;

    /// <summary>Commands drawn in the last frame (for the bench and diagnostics).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>
    /// Times the last frame drew from another texture than the draw before it; raylib ends a GL draw call at
    /// each (for the bench and diagnostics).
    /// </summary>
    public int LastTextureChanges { get; private set; }

    /// <summary>Scissor rectangles set in the last frame, the game area's included; each flushes raylib's batch.</summary>
    public int LastScissorChanges { get; private set; }

    private int _textureChanges, _scissorChanges;
    private uint _boundTexture;

    /// <summary>CPU milliseconds of the last frame spent handing the list to raylib, up to EndDrawing.</summary>
    public double LastSubmitMs { get; private set; }

    /// <summary>The part of <see cref="LastSubmitMs"/> that raylib spent sending its batch to GL at the end.</summary>
    public double LastFlushMs { get; private set; }

    /// <summary>CPU milliseconds of the last EndDrawing: the final flush, the buffer swap and raylib's frame wait.</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Saves the next presented frame as a PNG at the path (any folder), then calls back with success.</summary>
    public void CaptureNextFrame(string path, Action<bool>? done = null)
    {
        _capturePath = Path.GetFullPath(path);
        _captureDone = done;
    }

    public void Render(DrawList list)
    {
        long started = Stopwatch.GetTimestamp();
        _letterbox.Update(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(BarColor);
        var camera = new RL.Camera2D
        {
            Offset = new Vector2(_letterbox.X, _letterbox.Y),
            Target = Vector2.Zero,
            Rotation = 0,
            Zoom = _letterbox.Scale,
        };
        RL.Raylib.BeginMode2D(camera);

        // Nothing may spill into the bars: the game area is the outermost clip.
        _clips.Clear();
        var area = (_letterbox.X, _letterbox.Y, _letterbox.Width, _letterbox.Height);
        _clips.Push(area);
        _textureChanges = _scissorChanges = 0;
        _boundTexture = 0;
        Scissor(area);
        Bind(RL.Rlgl.GetTextureIdDefault());
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(0, 0, Screen.DesignWidth, Screen.DesignHeight), ToRl(list.ClearColor));

        var items = list.Items;
        var vertices = list.Vertices;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuad(in c); break;
                case DrawKind.Sliced: DrawSliced(in c); break;
                case DrawKind.Text: DrawText(in c); break;
                case DrawKind.Triangles: DrawTriangles(in c, vertices); break;
                case DrawKind.PushClip: PushClip(c.Clip); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        LastCommandCount = items.Length;
        LastTextureChanges = _textureChanges;
        LastScissorChanges = _scissorChanges;

        long issued = Stopwatch.GetTimestamp();
        RL.Raylib.EndScissorMode();
        RL.Raylib.EndMode2D();
        LastFlushMs = Stopwatch.GetElapsedTime(issued).TotalMilliseconds;
        if (_capturePath is not null) Capture();
        long submitted = Stopwatch.GetTimestamp();
        RL.Raylib.EndDrawing();
        LastSubmitMs = Stopwatch.GetElapsedTime(started, submitted).TotalMilliseconds;
        LastPresentMs = Stopwatch.GetElapsedTime(submitted).TotalMilliseconds;
    }

    // ---- quads ----

    private void DrawQuad(in DrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        if (!Resolve(c.Texture, c.Source, out var tex, out var src)) return;
        var dest = new RL.Rectangle(c.Position.X, Screen.DesignHeight - c.Position.Y, c.Size.X, c.Size.Y);
        var origin = new Vector2(c.Pivot.X * MathF.Abs(c.Size.X), (1f - c.Pivot.Y) * MathF.Abs(c.Size.Y));
        // Counter-clockwise with y up is clockwise-negative with y down.
        Bind(tex.Id);
        RL.Raylib.DrawTexturePro(tex, src, dest, origin, -c.Rotation, ToRl(c.Color));
    }

    /// <summary>
    /// Nine pieces: fixed corners, edges stretched one way, the middle both ways. Borders shrink together
    /// when the rectangle is smaller than they are. Every piece turns about the command's pivot.
    /// </summary>
    private void DrawSliced(in DrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        if (!Resolve(c.Texture, c.Source, out var tex, out var src)) return;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        if (w <= 0 || h <= 0) return;
        float sx = src.X, sy = src.Y, sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
        // A flipped sprite has a negative source extent: its borders swap sides and each piece is drawn mirrored.
        // (Resolve already hands back the near edge of a mirrored rectangle.)
        bool flipX = src.Width < 0, flipY = src.Height < 0;

        float scale = c.BorderScale > 0 ? c.BorderScale : 1f;
        float bl = c.Border.X, bb = c.Border.Y, br = c.Border.Z, bt = c.Border.W;
        float dl = (flipX ? br : bl) * scale, dr = (flipX ? bl : br) * scale;
        float dt = (flipY ? bb : bt) * scale, db = (flipY ? bt : bb) * scale;
        if (dl + dr > w) { float k = w / (dl + dr); dl *= k; dr *= k; }
        if (db + dt > h) { float k = h / (db + dt); db *= k; dt *= k; }

        Span<float> dx = stackalloc float[4] { 0, dl, w - dr, w };
        Span<float> dy = stackalloc float[4] { 0, dt, h - db, h };
        Span<float> ux = stackalloc float[4] { sx, sx + bl, sx + sw - br, sx + sw };
        Span<float> vy = stackalloc float[4] { sy, sy + bt, sy + sh - bb, sy + sh };

        // The pivot in the rectangle's own y-down space.
        float px = c.Pivot.X * w, py = (1f - c.Pivot.Y) * h;
        var at = new Vector2(c.Position.X, Screen.DesignHeight - c.Position.Y);
        var tint = ToRl(c.Color);
        Bind(tex.Id);
        for (int row = 0; row < 3; row++)
        {
            int srow = flipY ? 2 - row : row;
            float ph = dy[row + 1] - dy[row], th = vy[srow + 1] - vy[srow];
            if (ph <= 0.001f || th <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                int scol = flipX ? 2 - col : col;
                float pw = dx[col + 1] - dx[col], tw = ux[scol + 1] - ux[scol];
                if (pw <= 0.001f || tw <= 0) continue;
                var piece = new RL.Rectangle(ux[scol], vy[srow], flipX ? -tw : tw, flipY ? -th : th);
                var dest = new RL.Rectangle(at.X, at.Y, pw, ph);
                var origin = new Vector2(px - dx[col], py - dy[row]);
                RL.Raylib.DrawTexturePro(tex, piece, dest, origin, -c.Rotation, tint);
            }
        }
    }

    // ---- text ----

    /// <summary>
    /// Above this many window pixels the 64-px atlas turns soft when scaled up, so big text is drawn through
    /// the shaped-text path instead (with raylib's own advances, so it measures the same).
    /// </summary>
    private const float SharpTextPixels = FontCache.LoadSize * 1.25f;

    private unsafe void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || c.FontSize <= 0) return;
        var gameFont = c.Font ?? Font.Default;
        var font = _fonts.Resolve(gameFont);
        float pixelSize = c.FontSize * _letterbox.Scale;
        bool atlas = FontCache.Covers(c.Text);
        if (_shaping && (!atlas || (pixelSize > SharpTextPixels && gameFont.FilePath is not null)))
        {
            try
            {
                ShapedTextCache.Bitmap? bitmap = null;
                if (!atlas) bitmap = _shapedText.Texture(c.Text, gameFont.FilePath, pixelSize);
                else if (AtlasAdvances(gameFont, font) is { } advances) bitmap = _shapedText.Texture(c.Text, gameFont.FilePath, pixelSize, advances);
                if (bitmap is not null)
                {
                    DrawShaped(in c, bitmap, pixelSize);
                    return;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                ShapingUnavailable(ex);
            }
        }

        var bytes = _utf8.Encode(c.Text);
        var topLeft = new Vector2(c.Position.X, Screen.DesignHeight - c.Position.Y);
        Bind(font.Texture.Id);
        fixed (byte* p = bytes)
        {
            if (c.Rotation == 0f)
                RL.Raylib.DrawTextEx(font, (sbyte*)p, topLeft, c.FontSize, GlyphSpacing, ToRl(c.Color));
            else
                RL.Raylib.DrawTextPro(font, (sbyte*)p, topLeft, Vector2.Zero, -c.Rotation, c.FontSize, GlyphSpacing, ToRl(c.Color));
        }
    }

    /// <summary>False once Skia or HarfBuzz failed to load: every text then goes through the atlas.</summary>
    private bool _shaping = true;

    private void ShapingUnavailable(Exception ex)
    {
        _shaping = false;
        Log.Warning($"Text shaping is unavailable ({ex.GetType().Name}: {ex.Message}); Arabic, Thai and CJK text will not draw right");
    }

    /// <summary>A rasterised line as a tinted quad whose line box starts at the command's top-left corner.</summary>
    private void DrawShaped(in DrawCommand c, ShapedTextCache.Bitmap bitmap, float pixelSize)
    {
        float scale = _letterbox.Scale;
        // Design units per texture pixel; the bitmap may be a size step off the wanted one.
        float unit = pixelSize / bitmap.PixelSize / scale;
        var at = new Vector2(c.Position.X, Screen.DesignHeight - c.Position.Y);
        var origin = new Vector2(bitmap.PadX * unit, bitmap.PadY * unit);
        if (c.Rotation == 0f && MathF.Abs(unit * scale - 1f) < 1e-3f)
        {
            // Whole window pixels keep the bitmap as sharp as it was drawn.
            float left = _letterbox.X + (at.X - origin.X) * scale, top = _letterbox.Y + (at.Y - origin.Y) * scale;
            at.X += (MathF.Round(left) - left) / scale;
            at.Y += (MathF.Round(top) - top) / scale;
        }
        var src = new RL.Rectangle(0, 0, bitmap.Width, bitmap.Height);
        var dest = new RL.Rectangle(at.X, at.Y, bitmap.Width * unit, bitmap.Height * unit);
        Bind(bitmap.Texture.Id);
        RL.Raylib.DrawTexturePro(bitmap.Texture, src, dest, origin, -c.Rotation, ToRl(c.Color));
    }

    /// <summary>The advance of each character as raylib measures it, in ems of the font's line box.</summary>
    private unsafe Func<int, float>? AtlasAdvances(Font gameFont, RL.Font font)
    {
        if (gameFont.BackendHandle is not FontCache.Entry { Owned: true } entry || font.BaseSize <= 0) return null;
        if (entry.Advances is { } cached) return cached;
        var metrics = _shapedText.Metrics(gameFont.FilePath);
        if (metrics is not { } m) return null;
        float height = m.ascent + m.descent, baseSize = font.BaseSize;
        return entry.Advances = cp =>
        {
            int index = RL.Raylib.GetGlyphIndex(font, cp);
            float advance = font.Glyphs[index].AdvanceX;
            if (advance == 0) advance = font.Recs[index].Width;
            return advance / baseSize * height;
        };
    }

    public unsafe Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, fontSize);
        if (_shaping && !FontCache.Covers(text))
        {
            try
            {
                if (ShapedWidth(font ?? Font.Default, text) is { } ems) return new Vector2(ems * fontSize, fontSize);
            }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                ShapingUnavailable(ex);
            }
        }
        var f = _fonts.Resolve(font);
        var bytes = _utf8.Encode(text);
        fixed (byte* p = bytes)
            return RL.Raylib.MeasureTextEx(f, (sbyte*)p, fontSize, GlyphSpacing);
    }

    /// <summary>The width of a shaped line per unit of font size; remembered without allocating once known.</summary>
    private float? ShapedWidth(Font font, ReadOnlySpan<char> text)
    {
        var path = font.FilePath ?? "";
        if (!_shapedWidths.TryGetValue(path, out var widths))
            _shapedWidths[path] = widths = new Dictionary<string, float>(StringComparer.Ordinal);
        var lookup = widths.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out float known)) return known;
        var line = _shapedText.Line(text.ToString(), font.FilePath);
        if (line is null) return null;
        if (widths.Count >= 4096) widths.Clear();
        float ems = line.Width / line.Height;
        lookup[text] = ems;
        return ems;
    }

    // ---- triangles ----

    private void DrawTriangles(in DrawCommand c, ReadOnlySpan<DrawVertex> vertices)
    {
        if (c.Color.A <= 0f || c.VertexCount < 3) return;
        int start = c.VertexStart, count = c.VertexCount - c.VertexCount % 3;
        if (start < 0 || start + count > vertices.Length) return;
        uint id;
        if (c.Texture is null) id = RL.Rlgl.GetTextureIdDefault();
        else if (Upload(c.Texture) is { } entry) id = entry.Texture.Id;
        else return;

        var (r, g, b, a) = c.Color.ToBytes();
        Bind(id);
        const int Chunk = 3 * 64;
        for (int s = 0; s < count; s += Chunk)
        {
            int n = Math.Min(Chunk, count - s);
            RL.Rlgl.CheckRenderBatchLimit(n);
            // Begin first: a change of draw mode resets the batch's texture to the default one.
            RL.Rlgl.Begin(RL.DrawMode.Triangles);
            RL.Rlgl.SetTexture(id);
            RL.Rlgl.Color4ub(r, g, b, a);
            for (int i = 0; i < n; i += 3)
            {
                var v0 = vertices[start + s + i];
                var v1 = vertices[start + s + i + 1];
                var v2 = vertices[start + s + i + 2];
                // raylib culls clockwise triangles; the fill may wind either way.
                float cross = (v1.Position.X - v0.Position.X) * (v2.Position.Y - v0.Position.Y)
                              - (v1.Position.Y - v0.Position.Y) * (v2.Position.X - v0.Position.X);
                if (cross < 0) (v1, v2) = (v2, v1);
                Vertex(v0);
                Vertex(v1);
                Vertex(v2);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in DrawVertex v)
    {
        RL.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        RL.Rlgl.Vertex2f(v.Position.X, Screen.DesignHeight - v.Position.Y);
    }

    // ---- clips ----

    private void PushClip(RectF clip)
    {
        var (x, y, w, h) = _letterbox.DesignRectToWindow(clip);
        var outer = _clips.Peek();
        int l = Math.Max(x, outer.x), t = Math.Max(y, outer.y);
        int r = Math.Min(x + w, outer.x + outer.w), b = Math.Min(y + h, outer.y + outer.h);
        var inner = (l, t, Math.Max(0, r - l), Math.Max(0, b - t));
        _clips.Push(inner);
        Scissor(inner);
    }

    private void PopClip()
    {
        // The game area at the bottom of the stack is never popped by a command.
        if (_clips.Count > 1) _clips.Pop();
        Scissor(_clips.Peek());
    }

    private void Scissor((int x, int y, int w, int h) r)
    {
        _scissorChanges++;
        RL.Raylib.BeginScissorMode(r.x, r.y, r.w, r.h);
    }

    /// <summary>Counts a change of texture before raylib draws from the one given.</summary>
    private void Bind(uint id)
    {
        if (id == _boundTexture) return;
        _boundTexture = id;
        _textureChanges++;
    }

    // ---- textures ----

    /// <summary>The uploaded texture and raylib's source rectangle for a command; false when it cannot be drawn.</summary>
    private bool Resolve(Texture2D? texture, RectF source, out RL.Texture2D tex, out RL.Rectangle src)
    {
        if (texture is null)
        {
            tex = WhiteTexture;
            src = new RL.Rectangle(0, 0, 1, 1);
            return true;
        }
        var entry = Upload(texture);
        if (entry is null)
        {
            tex = default;
            src = default;
            return false;
        }
        tex = entry.Texture;
        if (source.Width == 0 && source.Height == 0)
        {
            src = new RL.Rectangle(0, 0, tex.Width, tex.Height);
            return true;
        }
        // A negative size mirrors the rectangle that ends at X (or Y); raylib mirrors the one starting
        // at its x (or y), so hand it the near edge with the size still negative.
        float x = source.X, y = source.Y;
        if (source.Width < 0) x += source.Width;
        if (source.Height < 0) y += source.Height;
        src = new RL.Rectangle(x, y, source.Width, source.Height);
        return true;
    }

    private static RL.Texture2D WhiteTexture => new()
    {
        Id = RL.Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = RL.PixelFormat.UncompressedR8G8B8A8,
    };

    private unsafe TextureEntry? Upload(Texture2D texture)
    {
        if (texture.BackendHandle is TextureEntry e && e.Owner == this)
        {
            if (e.Failed) return null;
            if (e.Version != texture.Version && texture.Pixels is { } changed)
            {
                if (e.Texture.Format == RL.PixelFormat.UncompressedR8G8B8A8
                    && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    fixed (byte* p = changed) RL.Raylib.UpdateTexture(e.Texture, p);
                    e.Version = texture.Version;
                }
                else
                {
                    // A file texture given pixels later: its upload may be RGB, so start again from the pixels.
                    _textures.Remove(e);
                    Unload(e);
                    texture.BackendHandle = null;
                    return Upload(texture);
                }
            }
            if (e.Filter != texture.Filter)
            {
                e.Filter = texture.Filter;
                RL.Raylib.SetTextureFilter(e.Texture, ToRl(e.Filter));
            }
            return e;
        }

        e = new TextureEntry { Owner = this, Version = texture.Version, Filter = texture.Filter };
        texture.BackendHandle = e;
        if (texture.Pixels is { } pixels)
        {
            e.Texture = Upload(pixels, texture.Width, texture.Height);
        }
        else if (texture.FilePath is { } path)
        {
            var loaded = LoadFileTexture(texture, path);
            if (loaded.Id != 0) e.Texture = loaded;
            else if (StandInPixels(texture) is { } painted)
            {
                // Drawn as if the file were missing: the texture takes the painted pixels from now on.
                texture.SetPixels(painted);
                e.Version = texture.Version;
                e.Texture = Upload(painted, texture.Width, texture.Height);
            }
        }

        if (e.Texture.Id == 0)
        {
            e.Failed = true;
            if (_warned.Add(texture.Name)) Log.Warning($"Texture '{texture.Name}' could not be uploaded");
            return null;
        }
        RL.Raylib.SetTextureFilter(e.Texture, ToRl(e.Filter));
        RL.Raylib.SetTextureWrap(e.Texture, RL.TextureWrap.Clamp);
        _textures.Add(e);
        return e;
    }

    /// <summary>
    /// The file decoded by raylib and uploaded; default when it gives no image (no data, no size, or not the
    /// size the file's header promised), which is logged once.
    /// </summary>
    private unsafe RL.Texture2D LoadFileTexture(Texture2D texture, string path)
    {
        var image = RL.Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                if (_warned.Add(texture.Name)) Log.Warning($"Texture '{path}' does not decode; it counts as missing");
                return default;
            }
            if (image.Width != texture.Width || image.Height != texture.Height)
            {
                if (_warned.Add(texture.Name))
                    Log.Warning($"Texture '{path}' decodes to {image.Width}×{image.Height}, not the {texture.Width}×{texture.Height} of its header; it counts as missing");
                return default;
            }
            return RL.Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            if (image.Data != null) RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Uploads pixels of the given size and layout (RGBA unless told) as a texture.</summary>
    internal static unsafe RL.Texture2D Upload(byte[] pixels, int width, int height,
                                               RL.PixelFormat format = RL.PixelFormat.UncompressedR8G8B8A8)
    {
        fixed (byte* p = pixels)
        {
            var image = new RL.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format,
            };
            return RL.Raylib.LoadTextureFromImage(image);
        }
    }

    private static byte[]? StandInPixels(Texture2D texture)
    {
        if (texture.StandIn is not { } paint) return null;
        try
        {
            var pixels = paint();
            return pixels is not null && pixels.Length == texture.Width * texture.Height * 4 ? pixels : null;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Painting the stand-in for texture '{texture.Name}' failed");
            return null;
        }
    }

    public void Release(Texture2D texture)
    {
        if (texture.BackendHandle is not TextureEntry e || e.Owner != this) return;
        texture.BackendHandle = null;
        Unload(e);
        _textures.Remove(e);
    }

    private static void Unload(TextureEntry e)
    {
        if (e.Texture.Id != 0) RL.Raylib.UnloadTexture(e.Texture);
        e.Texture = default;
        e.Owner = null;
    }

    // ---- screenshots ----

    private void Capture()
    {
        var path = _capturePath!;
        var done = _captureDone;
        _capturePath = null;
        _captureDone = null;
        bool ok;
        try
        {
            RL.Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // TakeScreenshot writes below the working folder only; exporting the read-back works anywhere.
            var image = RL.Raylib.LoadImageFromScreen();
            ok = RL.Raylib.ExportImage(image, path);
            RL.Raylib.UnloadImage(image);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Saving the screenshot '{path}' failed");
            ok = false;
        }
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Screenshot '{path}' could not be written");
        done?.Invoke(ok);
    }

    // ---- helpers ----

    private static RL.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    private static RL.TextureFilter ToRl(FilterMode f) =>
        f == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear;

    public void Dispose()
    {
        foreach (var e in _textures) Unload(e);
        _textures.Clear();
        _fonts.Dispose();
        _shapedText.Dispose();
    }
}

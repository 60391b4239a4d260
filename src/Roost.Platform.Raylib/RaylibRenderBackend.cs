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
/// <remarks>
/// raylib sends its batch to GL in one draw call per run of one texture, and sends it all whenever the
/// scissor changes. So images of moderate size share texture pages (<see cref="TextureAtlas"/>), glyphs and
/// shaped lines included, and clips are applied lazily: an upright rectangle is cut to its clip by
/// arithmetic, anything else that lies wholly inside needs no scissor, and the scissor is set only for
/// what remains.
/// </remarks>
public sealed partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Text is drawn without extra space between glyphs; measuring uses the same.</summary>
    private const float GlyphSpacing = 0f;

    private static readonly RL.Color BarColor = new(14, 14, 18, 255);

    private readonly Letterbox _letterbox;
    private readonly TextureAtlas _atlas = new();
    private readonly FontCache _fonts;
    private readonly ShapedTextCache _shapedText;
    private readonly GlyphLineCache _lines;
    /// <summary>Frames drawn, for what is kept by when it was last drawn.</summary>
    private int _frame;
    private readonly Dictionary<string, Dictionary<string, float>> _shapedWidths = new(StringComparer.Ordinal);
    private readonly Utf8Scratch _utf8 = new();
    private readonly List<TextureEntry> _textures = new();
    private readonly Stack<ClipRect> _clips = new();
    /// <summary>The clip the commands ask for now, and the scissor GL has (never set for nothing).</summary>
    private ClipRect _clip, _scissor;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string? _capturePath;
    private Action<bool>? _captureDone;

    public RaylibRenderBackend(Letterbox letterbox)
    {
        _letterbox = letterbox;
        _fonts = new FontCache(_atlas);
        _shapedText = new ShapedTextCache(new TextShaper(FontCache.DefaultFontPath), _atlas);
        _lines = new GlyphLineCache(_atlas);
    }

    public Letterbox Letterbox => _letterbox;

    /// <summary>Commands drawn in the last frame (for the bench and diagnostics).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>
    /// Times the last frame drew from another texture than the draw before it; raylib ends a GL draw call at
    /// each (for the bench and diagnostics).
    /// </summary>
    public int LastTextureChanges { get; private set; }

    /// <summary>Scissor rectangles set in the last frame; each flushes raylib's batch.</summary>
    public int LastScissorChanges { get; private set; }

    /// <summary>Textured rectangles (sprites, slices, glyphs) handed to raylib in the last frame.</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>Shared texture pages in use, and the bytes they take (for the bench and diagnostics).</summary>
    public int AtlasPages => _atlas.PageCount;
    public long AtlasBytes => _atlas.PageBytes;

    /// <summary>Bytes of the images on the shared pages (their borders included), and of the pages' rows down to the lowest image of each.</summary>
    public long AtlasCellBytes => _atlas.CellBytes;
    public long AtlasRowBytes => _atlas.RowBytes;

    /// <summary>Textures of their own (too large for a page) and the bytes they take, four a pixel (for the bench).</summary>
    public int OwnTextures => _textures.Count(e => e.Cell is null && e.Texture.Id != 0);
    public long OwnTextureBytes => _textures.Where(e => e.Cell is null && e.Texture.Id != 0).Sum(e => (long)e.Texture.Width * e.Texture.Height * 4);

    private int _textureChanges, _scissorChanges, _quads;
    private uint _boundTexture;

    /// <summary>CPU milliseconds of the last frame spent handing the list to raylib, up to EndDrawing.</summary>
    public double LastSubmitMs { get; private set; }

    /// <summary>
    /// The part of <see cref="LastSubmitMs"/> spent in the frame's first clear: after a swap Mesa asks the X
    /// server about the window there (a round trip), so this waits on the server.
    /// </summary>
    public double LastClearMs { get; private set; }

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
        _frame++;
        _letterbox.Update(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        RL.Raylib.BeginDrawing();
        var area = new ClipRect(_letterbox.X, _letterbox.Y, _letterbox.Width, _letterbox.Height);
        var window = new ClipRect(0, 0, _letterbox.WindowWidth, _letterbox.WindowHeight);
        // A game area that fills the window is cleared to the scene's colour at once; else the bars get theirs.
        var clearColor = ToRl(list.ClearColor);
        bool cleared = area == window && clearColor.A == 255;
        long clearing = Stopwatch.GetTimestamp();
        RL.Raylib.ClearBackground(cleared ? clearColor : BarColor);
        LastClearMs = Stopwatch.GetElapsedTime(clearing).TotalMilliseconds;
        var camera = new RL.Camera2D
        {
            Offset = new Vector2(_letterbox.X, _letterbox.Y),
            Target = Vector2.Zero,
            Rotation = 0,
            Zoom = _letterbox.Scale,
        };
        RL.Raylib.BeginMode2D(camera);

        // Nothing may spill into the bars: the game area is the outermost clip. GL starts without a scissor.
        _clips.Clear();
        _clips.Push(area);
        _clip = area;
        _scissor = window;
        _textureChanges = _scissorChanges = _quads = 0;
        _boundTexture = 0;
        if (!cleared) DrawPiece(WhiteTexture, new RL.Rectangle(0, 0, 1, 1), new RL.Rectangle(0, 0, Screen.DesignWidth, Screen.DesignHeight), Vector2.Zero, 0f, clearColor);

        var items = list.Items;
        var vertices = list.Vertices;
        FindHidden(items, area);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (_hidden[i]) continue;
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
        LastQuadCount = _quads;

        long issued = Stopwatch.GetTimestamp();
        if (_scissor != window) RL.Raylib.EndScissorMode();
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
        DrawPiece(tex, src, dest, origin, -c.Rotation, ToRl(c.Color));
    }

    /// <summary>
    /// Every textured rectangle goes through here: raylib's DrawTexturePro under the clip the commands ask
    /// for. Inside the scissor GL has, a rectangle wholly within the clip is drawn as it is, an upright one
    /// reaching out of it is cut to it, and only for the rest is the scissor set.
    /// </summary>
    private void DrawPiece(RL.Texture2D tex, RL.Rectangle src, RL.Rectangle dest, Vector2 origin, float rotation, RL.Color tint)
    {
        if (_clip != _scissor)
        {
            // raylib draws a negative size as its magnitude.
            dest.Width = MathF.Abs(dest.Width);
            dest.Height = MathF.Abs(dest.Height);
            var touched = Touched(dest, origin, rotation);
            if (!_clip.Intersect(_scissor).Contains(touched.Left, touched.Top, touched.Right, touched.Bottom))
            {
                if (rotation == 0f && _scissor.Contains(_clip))
                {
                    float s = _letterbox.Scale, ox = _letterbox.X, oy = _letterbox.Y;
                    float l = ox + (dest.X - origin.X) * s, t = oy + (dest.Y - origin.Y) * s;
                    float r = l + dest.Width * s, b = t + dest.Height * s;
                    if (!QuadClip.Clip(ref l, ref t, ref r, ref b, ref src, _clip)) return;
                    dest = new RL.Rectangle((l - ox) / s, (t - oy) / s, (r - l) / s, (b - t) / s);
                    origin = Vector2.Zero;
                }
                else Scissor(_clip);
            }
        }
        Bind(tex.Id);
        _quads++;
        RL.Raylib.DrawTexturePro(tex, src, dest, origin, rotation, tint);
    }

    /// <summary>
    /// Nine pieces: fixed corners, edges stretched one way, the middle both ways. Borders shrink together
    /// when the rectangle is smaller than they are. Every piece turns about the command's pivot.
    /// </summary>
    private void DrawSliced(in DrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        if (!Resolve(c.Texture, c.Source, out var tex, out var src)) return;
        Span<Slice> pieces = stackalloc Slice[9];
        int count = Slices(in c, src, pieces);
        var tint = ToRl(c.Color);
        for (int i = 0; i < count; i++)
            DrawPiece(tex, pieces[i].Source, pieces[i].Dest, pieces[i].Origin, -c.Rotation, tint);
    }

    private struct Slice
    {
        public RL.Rectangle Source, Dest;
        public Vector2 Origin;
    }

    /// <summary>The pieces of a sliced command (at most nine) as DrawTexturePro takes them, top row first.</summary>
    private static int Slices(in DrawCommand c, RL.Rectangle src, Span<Slice> into)
    {
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        if (w <= 0 || h <= 0) return 0;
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
        int count = 0;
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
                into[count++] = new Slice
                {
                    Source = new RL.Rectangle(ux[scol], vy[srow], flipX ? -tw : tw, flipY ? -th : th),
                    Dest = new RL.Rectangle(at.X, at.Y, pw, ph),
                    Origin = new Vector2(px - dx[col], py - dy[row]),
                };
            }
        }
        return count;
    }

    // ---- triangles ----

    private void DrawTriangles(in DrawCommand c, ReadOnlySpan<DrawVertex> vertices)
    {
        if (c.Color.A <= 0f || c.VertexCount < 3) return;
        int start = c.VertexStart, count = c.VertexCount - c.VertexCount % 3;
        if (start < 0 || start + count > vertices.Length) return;
        uint id;
        // The vertices' texture coordinates span the whole image: on a shared page they span its cell.
        Vector2 uvAt = Vector2.Zero, uvSpan = Vector2.One;
        if (c.Texture is null) id = RL.Rlgl.GetTextureIdDefault();
        else if (Upload(c.Texture) is { } entry)
        {
            if (entry.Cell is { } cell)
            {
                id = cell.Texture.Id;
                var page = new Vector2(cell.Texture.Width, cell.Texture.Height);
                uvAt = new Vector2(cell.X, cell.Y) / page;
                uvSpan = new Vector2(cell.Width, cell.Height) / page;
            }
            else id = entry.Texture.Id;
        }
        else return;

        if (_clip != _scissor)
        {
            float s = _letterbox.Scale, ox = _letterbox.X, oy = _letterbox.Y;
            float l = float.MaxValue, t = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            foreach (var v in vertices.Slice(start, count))
            {
                float x = ox + v.Position.X * s, y = oy + (Screen.DesignHeight - v.Position.Y) * s;
                l = MathF.Min(l, x);
                right = MathF.Max(right, x);
                t = MathF.Min(t, y);
                bottom = MathF.Max(bottom, y);
            }
            if (!_clip.Intersect(_scissor).Contains(l, t, right, bottom)) Scissor(_clip);
        }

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
                Vertex(v0, uvAt, uvSpan);
                Vertex(v1, uvAt, uvSpan);
                Vertex(v2, uvAt, uvSpan);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in DrawVertex v, Vector2 uvAt, Vector2 uvSpan)
    {
        RL.Rlgl.TexCoord2f(uvAt.X + v.Uv.X * uvSpan.X, uvAt.Y + v.Uv.Y * uvSpan.Y);
        RL.Rlgl.Vertex2f(v.Position.X, Screen.DesignHeight - v.Position.Y);
    }

    // ---- clips ----

    // Clips only say what the commands ask for; DrawPiece and DrawTriangles set the scissor when they must.

    private void PushClip(RectF clip)
    {
        var (x, y, w, h) = _letterbox.DesignRectToWindow(clip);
        _clip = new ClipRect(x, y, w, h).Intersect(_clips.Peek());
        _clips.Push(_clip);
    }

    private void PopClip()
    {
        // The game area at the bottom of the stack is never popped by a command.
        if (_clips.Count > 1) _clips.Pop();
        _clip = _clips.Peek();
    }

    private void Scissor(ClipRect r)
    {
        _scissorChanges++;
        _scissor = r;
        RL.Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>Counts a change of texture before raylib draws from the one given.</summary>
    private void Bind(uint id)
    {
        if (id == _boundTexture) return;
        _boundTexture = id;
        _textureChanges++;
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
        _lines.Dispose();
        _fonts.Dispose();
        _shapedText.Dispose();
        _atlas.Dispose();
    }
}

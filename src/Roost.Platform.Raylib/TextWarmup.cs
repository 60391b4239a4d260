using SkiaSharp;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Loads the shaping and raster libraries and compiles their code paths on a worker while the window opens,
/// so the first big or shaped label does not stall the first frame. Nothing it makes is kept.
/// </summary>
internal static class TextWarmup
{
    public static void Start() => _ = Task.Run(() =>
    {
        try
        {
            using var shaper = new TextShaper(FontCache.DefaultFontPath);
            var line = shaper.Shape("Roost 0123", null);
            var face = line?.Runs.FirstOrDefault()?.Face;
            if (face is null) return;
            using var bitmap = new SKBitmap(new SKImageInfo(64, 32, SKColorType.Alpha8, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var font = new SKFont(face.Typeface, 20) { Edging = SKFontEdging.Antialias, Subpixel = true };
            canvas.DrawText("Roost", 2, 24, font, paint);
        }
        catch (Exception ex)
        {
            // Only a head start: the real drawing reports its own problems.
            Log.Info("Text warm-up skipped: " + ex.GetType().Name);
        }
    });
}

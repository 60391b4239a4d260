namespace Roost.Platform.RaylibBackend;

/// <summary>A rectangle of an image's pixels, origin at its top-left; empty when it has no width or height.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// The largest rectangle of an image whose pixels are all fully opaque: what is drawn under it (untinted by
/// transparency) is overwritten, so the renderer can leave it out.
/// </summary>
internal static class OpaqueArea
{
    /// <summary>
    /// The largest rectangle of pixels with alpha 255 in RGBA rows from the top (the first of equal ones,
    /// scanning down); empty when there is none.
    /// </summary>
    public static PixelRect Largest(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return default;
        // Row by row: how many opaque pixels stand in an unbroken column ending at this row, and the
        // largest rectangle under that skyline.
        var run = new int[width + 1];
        var stack = new int[width + 1];
        PixelRect best = default;
        long bestArea = 0;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4 + 3;
            for (int x = 0; x < width; x++)
                run[x] = rgba[row + 4 * x] == 255 ? run[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? run[x] : 0;
                while (top > 0 && run[stack[top - 1]] >= h)
                {
                    int tall = run[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new PixelRect(left, y - tall + 1, x - left, tall);
                    }
                }
                stack[top++] = x;
            }
        }
        return best;
    }
}

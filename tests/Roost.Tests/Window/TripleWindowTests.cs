/*
 * Judges one screenshot from PopupWindowTests.Shot by colour alone: a count of vivid pixels in the
 * slot band, then one probe pixel on the button. The coordinates are screenshot pixels, so moving
 * either in the layout breaks the test.
 */
namespace Roost.Tests.Window;

/// <summary>The triple-match round in a real window: a lost board shows six birds in the row and the orange retry button.</summary>
public sealed class TripleWindowTests : WindowTestFolder
{
    public TripleWindowTests() : base("triple") { }

    [WindowFact]
    public async Task A_lost_board_shows_the_full_row_of_birds_and_the_retry_button()
    {
        var png = await PopupWindowTests.Shot(_folder, "event-triple-lose");

        int birds = 0;
        for (int y = 715; y < 775; y++)
            for (int x = 60; x < 480; x++)
            {
                var (r, g, b) = Pixel(png, x, y);
                // The gap between strongest and weakest channel measures vividness: (250,180,40)
                // gives 210 and counts, a grey gives 0.
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 140) birds++;
            }
        Assert.True(birds > 600, $"only {birds} bird-coloured pixels in the slot row");
        var (cr, cg, cb) = Pixel(png, 230, 855);
        Assert.True(cr > 200 && cg > 110 && cb < 110, $"the retry button is ({cr},{cg},{cb}), not orange");
    }

    private static (int r, int g, int b) Pixel(PngPixels png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return (png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]);
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Roost.Tests.Window;

/// <summary>
/// The desktop program's card of every offered language (<c>--text-test</c>): each row must show ink, and
/// with Debian's Noto fonts installed no character may be left without a font.
/// </summary>
public sealed class TextCardTests : IDisposable
{

    /// <summary>The system fonts the card's other scripts are drawn with (fonts-noto-core, fonts-noto-cjk).</summary>
    private static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    };

    private const int Languages = 15;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-text-" + Guid.NewGuid().ToString("N"));

    public TextCardTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task Every_language_row_of_the_text_card_shows_its_line()
    {
        var shot = Path.Combine(_folder, "card.png");
        var run = await RunGame("--text-test", "--screenshot", shot, "--after", "1");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
        var png = PngPixels.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        Assert.True(png.GreyDeviation() > 0.02, $"the card looks blank (grey deviation {png.GreyDeviation():0.0000})");

        // Rows are 100 design units apart from 240 below the top, drawn at half size in a 540×960 window.
        for (int row = 0; row < Languages; row++)
        {
            int centre = 120 + 50 * row;
            int ink = DarkPixels(png, 130, 535, centre - 20, centre + 20);
            Assert.True(ink > 150, $"row {row} of the card shows almost nothing ({ink} dark pixels)");
        }
    }

    [NotoFontsWindowFact]
    public async Task With_the_system_Noto_fonts_every_character_of_the_card_finds_a_font()
    {
        var shot = Path.Combine(_folder, "card.png");
        var run = await RunGame("--text-test", "--screenshot", shot, "--after", "0.5");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("No font has a glyph", run.Output);
        Assert.DoesNotContain("could not be opened for shaping", run.Output);
        Assert.DoesNotContain("font found", run.Output);
    }

    /// <summary>A window test that also needs Debian's Noto fonts for Arabic, Thai and CJK.</summary>
    private sealed class NotoFontsWindowFactAttribute : FactAttribute
    {
        public NotoFontsWindowFactAttribute()
        {
            Skip = new WindowFactAttribute().Skip;
            var missing = SystemFonts.Where(f => !File.Exists(f)).ToList();
            if (Skip is null && missing.Count > 0)
                Skip = "The system's Noto fonts are missing (" + string.Join(", ", missing) + "): apt-get install fonts-noto-core fonts-noto-cjk";
        }
    }

    private static int DarkPixels(PngPixels png, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * png.Width + x) * 4;
                int luma = (png.Rgba[i] * 3 + png.Rgba[i + 1] * 6 + png.Rgba[i + 2]) / 10;
                if (luma < 120) count++;
            }
        return count;
    }

    private Task<GameProcess.Run> RunGame(params string[] args) => GameProcess.RunAsync(_folder, null, args);
}

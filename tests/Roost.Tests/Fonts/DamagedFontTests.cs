using Roost.Platform.RaylibBackend;
using Roost.Tests.Window;

namespace Roost.Tests.Fonts;

/// <summary>
/// A font file cut short is refused before the native readers see it, and the next face of the chain is
/// used with one log line; whole files, shipped and system, still pass.
/// </summary>
public sealed class DamagedFontTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("roost-fonts-");

    public void Dispose() => _folder.Delete(recursive: true);

    private static string ShippedFont(string file) => Path.Combine(StandInAssets.RepoAssets(), "fonts", file);

    private const string SystemArabic = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf";
    private const string SystemCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    /// <summary>A copy of the start of a font: <paramref name="keep"/> of its length, or an exact byte count when above 1.</summary>
    private string Truncated(string source, double keep, string? name = null)
    {
        var bytes = File.ReadAllBytes(source);
        int length = keep > 1 ? (int)keep : (int)(bytes.Length * keep);
        var path = Path.Combine(_folder.FullName, name ?? $"cut-{length}-" + Path.GetFileName(source));
        File.WriteAllBytes(path, bytes[..length]);
        return path;
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf", 0.0)]     // empty
    [InlineData("NotoSans-Regular.ttf", 11.0)]    // inside the header
    [InlineData("NotoSans-Regular.ttf", 40.0)]    // inside the table directory
    [InlineData("NotoSans-Regular.ttf", 0.05)]    // the directory whole, the tables gone
    [InlineData("NotoSans-Regular.ttf", 0.39)]    // as the tester's copy: cut inside the glyphs
    [InlineData("NotoSans-Regular.ttf", 0.999)]   // only the last table short
    [InlineData("NotoSans-Bold.ttf", 0.5)]
    public void A_cut_short_shipped_font_is_refused(string file, double keep)
    {
        var cut = Truncated(ShippedFont(file), keep);
        Assert.NotNull(FontFileCheck.Problem(cut));
    }

    [Theory]
    [InlineData(SystemArabic, 0.5)]
    [InlineData(SystemArabic, 0.98)]
    [InlineData(SystemCjk, 16.0)]     // inside the collection's face list
    [InlineData(SystemCjk, 0.5)]      // the later faces' tables gone
    public void A_cut_short_system_font_is_refused(string source, double keep)
    {
        if (!File.Exists(source)) return; // the system fonts are optional (fonts-noto-core, fonts-noto-cjk)
        Assert.NotNull(FontFileCheck.Problem(Truncated(source, keep)));
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSans-Bold.ttf")]
    [InlineData(SystemArabic)]
    [InlineData(SystemCjk)]
    [InlineData("/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf")]
    public void Whole_fonts_pass(string file)
    {
        var path = Path.IsPathRooted(file) ? file : ShippedFont(file);
        if (!File.Exists(path)) return;
        Assert.Null(FontFileCheck.Problem(path));
    }

    [Fact]
    public void The_shaper_skips_a_cut_short_font_for_the_next_face_and_says_so_once()
    {
        var regular = ShippedFont("NotoSans-Regular.ttf");
        var bold = Truncated(ShippedFont("NotoSans-Bold.ttf"), 0.39, "NotoSans-Bold.ttf");
        using var log = new LogCapture();
        using var shaper = new TextShaper(regular);

        var first = shaper.Shape("Roost", bold);
        var again = shaper.Place("Roost", bold, _ => 0.5f);

        Assert.NotNull(first);
        Assert.Equal(Path.GetFullPath(regular), first!.Runs.Single().Face.Path);
        Assert.Equal(Path.GetFullPath(regular), again!.Runs.Single().Face.Path);
        Assert.Single(log.Lines, l => l.text.Contains(bold, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cut_short_default_face_gives_way_to_the_system_one_when_there_is_one()
    {
        var regular = Truncated(ShippedFont("NotoSans-Regular.ttf"), 0.39, "NotoSans-Regular.ttf");
        using var shaper = new TextShaper(regular);

        var line = shaper.Shape("Roost", null);

        var system = TextShaper.LatinFiles[0].Replace("{w}", "Regular", StringComparison.Ordinal);
        if (File.Exists(system)) Assert.Equal(system, line!.Runs.Single().Face.Path);
        else Assert.Null(line);
    }
}

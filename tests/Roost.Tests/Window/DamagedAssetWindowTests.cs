/*
 * Checks the whole program against assets that cannot be read properly. Each test builds an assets
 * folder in which chosen files are replaced by damaged bytes, points the game at it through
 * ROOST_ASSETS, and lets it play level 1 until it saves a screenshot and quits. The exit code, the
 * log and the pixels of the screenshot are then judged together, since a clean exit alone would
 * not show that anything was drawn.
 */
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Tests.Art;

namespace Roost.Tests.Window;

/// <summary>
/// The game in a real window over an assets folder with damaged files (through ROOST_ASSETS): a cut-short
/// font does not take the program down, and a red bird whose PNG does not decode is still drawn.
/// </summary>
public sealed class DamagedAssetWindowTests : WindowTestFolder
{
    public DamagedAssetWindowTests() : base("damaged") { }

    /// <summary>
    /// Keeps the leading part of a repository asset. The cast drops the fraction, so 1001 bytes at
    /// 0.6 give 600.
    /// </summary>
    private static byte[] Start(string assetsPath, double keep)
    {
        var bytes = File.ReadAllBytes(Path.Combine(StandInAssets.RepoAssets(), assetsPath));
        return bytes[..(int)(bytes.Length * keep)];
    }

    [WindowFact]
    public async Task The_game_starts_and_draws_with_both_shipped_fonts_cut_short()
    {
        var assets = StandInAssets.Create(Path.Combine(_folder, "assets"), new Dictionary<string, byte[]>
        {
            ["fonts/NotoSans-Regular.ttf"] = Start("fonts/NotoSans-Regular.ttf", 0.39),
            ["fonts/NotoSans-Bold.ttf"] = Start("fonts/NotoSans-Bold.ttf", 0.6),
        });
        var shot = Path.Combine(_folder, "fonts.png");

        var run = await GameProcess.RunAsync(_folder, new Dictionary<string, string> { ["ROOST_ASSETS"] = assets },
            "--level", "1", "--screenshot", shot, "--after", "4");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
        var png = PngPixels.Read(shot);
        // A frame left blank or filled with one background would have only a few colours.
        Assert.True(png.DistinctColours() > 32, $"the frame has only {png.DistinctColours()} colours");
        foreach (var font in new[] { "NotoSans-Regular.ttf", "NotoSans-Bold.ttf" })
        {
            var path = Path.Combine(assets, "fonts", font);
            // Counts lines that hold both the font's full path and the word, so a message about
            // the other font does not count.
            int lines = run.Output.Split('\n').Count(l => l.Contains(path, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
            Assert.True(lines == 1, $"{lines} log lines about {font}, expected one\n{run.Output}");
        }
    }

    [WindowFact]
    public async Task Red_birds_whose_file_does_not_decode_are_drawn_painted()
    {
        var damaged = new Dictionary<string, byte[]>();
        foreach (var frame in Enum.GetValues<BirdFrame>())
        {
            var path = "Resources/" + ArtCatalog.BirdPath(0, frame) + ".png";
            var good = File.ReadAllBytes(Path.Combine(StandInAssets.RepoAssets(), path));
            // Each frame of bird 0 is damaged, so no animation step can still show a good picture.
            damaged[path] = DamagedArtTests.Damaged(good, DamagedArtTests.Damage.PixelByteFlipped);
        }
        var assets = StandInAssets.Create(Path.Combine(_folder, "assets"), damaged);
        var shot = Path.Combine(_folder, "birds.png");

        var run = await GameProcess.RunAsync(_folder, new Dictionary<string, string> { ["ROOST_ASSETS"] = assets },
            "--level", "1", "--screenshot", shot, "--after", "9");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        var png = PngPixels.Read(shot);
        // Level 1: three red birds on the upper left branch, one on the lower right one.
        var (cr, cg, cb, _) = GameArt.BirdColors[0].ToBytes();
        // The three channel differences are added up: 20 + 20 + 19 = 59 still counts as the bird's
        // red, 60 does not.
        int red = png.Count(0, 300, 540, 560, (r, g, b) => Math.Abs(r - cr) + Math.Abs(g - cg) + Math.Abs(b - cb) < 60);
        Assert.True(red > 750, $"only {red} red pixels where level 1's four red birds sit\n{run.Output}");
        Assert.Contains("does not decode", run.Output);
    }
}

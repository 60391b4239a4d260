/*
 * Each test starts the game through RunGame with its own arguments, waits for it to exit, then
 * checks the exit code and either the saved PNG or the captured output. AssertDrawn holds the
 * checks shared by the portrait screenshots, while the wide-window test samples columns through
 * IsDarkColumn. The child works in a scratch folder that is created before each test and deleted
 * after it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Roost.Tests.Window;

/// <summary>
/// Runs the desktop program in a real window as a child process (raylib wants the main thread, which test
/// runners do not give) and looks at the screenshot it leaves behind.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// A file that is still held or protected leaves the folder behind instead of failing a test
    /// that has passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task The_game_boots_through_the_loading_screen_into_the_level_background()
    {
        // The test never creates the shots subfolder, so a pass also shows that the game makes
        // missing folders for its screenshot.
        var shot = Path.Combine(_folder, "shots", "gameplay.png");
        var run = await RunGame(null, "--screenshot", shot, "--after", "6");

        AssertDrawn(run, shot, 540, 960);
        Assert.Contains("Screenshot saved", run.Output);
    }

    [WindowFact]
    public async Task A_first_run_that_needs_consent_holds_the_loading_screen_under_the_consent_dialog()
    {
        var shot = Path.Combine(_folder, "shots", "consent.png");
        var run = await RunGame(ConsentRequired, "--screenshot", shot, "--after", "2.5");

        AssertDrawn(run, shot, 540, 960);
    }

    private static readonly Dictionary<string, string> ConsentRequired = new() { ["ROOST_CONSENT_REQUIRED"] = "1" };

    private static void AssertDrawn(GameProcess.Run run, string shot, int width, int height)
    {
        // The exit code comes first and carries the child's output, so a crash is reported as such
        // and not as a missing or blank picture.
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
        var png = PngPixels.Read(shot);
        Assert.Equal(width, png.Width);
        Assert.Equal(height, png.Height);
        Assert.True(png.GreyDeviation() > 0.02, $"the frame looks blank (grey deviation {png.GreyDeviation():0.0000})");
        Assert.True(png.DistinctColours() > 32, $"the frame has only {png.DistinctColours()} colours");
    }

    [WindowFact]
    public async Task A_wide_window_shows_the_portrait_game_between_bars()
    {
        var shot = Path.Combine(_folder, "wide.png");
        var run = await RunGame(ConsentRequired, "--size", "800x500", "--screenshot", shot, "--after", "1");

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        var png = PngPixels.Read(shot);
        Assert.Equal(800, png.Width);
        Assert.Equal(500, png.Height);
        // 500 px high holds 1080×1920 at 500/1920: about 281 px wide, centred, dark bars either side.
        foreach (int x in new[] { 2, 200, 597, 797 })
            Assert.True(IsDarkColumn(png, x), $"column {x} should be a dark bar");
        // The picture spans roughly columns 259 to 540, so 400 lies well inside it, and one pixel
        // brighter than the limit anywhere in that column is enough.
        Assert.False(IsDarkColumn(png, 400), "the centre column should show the game");
    }

    /// <summary>
    /// A plain Fact, so it also runs where there is no display; the refusal must therefore come
    /// before the window is opened.
    /// </summary>
    [Fact]
    public async Task Unknown_arguments_are_refused_before_any_window_opens()
    {
        var run = await RunGame(null, "--no-such-flag");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no-such-flag", run.Output);
    }

    private static bool IsDarkColumn(PngPixels png, int x)
    {
        for (int y = 0; y < png.Height; y++)
        {
            int i = (y * png.Width + x) * 4;
            // One channel above 40 in any row makes the column not dark; alpha is ignored.
            if (png.Rgba[i] > 40 || png.Rgba[i + 1] > 40 || png.Rgba[i + 2] > 40) return false;
        }
        return true;
    }

    private Task<GameProcess.Run> RunGame(IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        GameProcess.RunAsync(_folder, environment, args);
}

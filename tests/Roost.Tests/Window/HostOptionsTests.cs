/*
 * Pins down the game's command line at two levels. The first two theories call
 * RaylibHostOptions.Parse directly and look at the returned options or the error text. The last
 * two start the game through GameProcess in the test's own folder and expect exit code 2, a single
 * line on standard error and no screenshot file. Case strings are split on spaces, so no argument
 * in them can itself contain one.
 */
using Roost.Platform.RaylibBackend;

namespace Roost.Tests.Window;

/// <summary>
/// The window's command line refuses numbers it cannot honour (a window the X server will not make, one
/// too big to read back, a screenshot time that never comes) with one line, before any window opens.
/// </summary>
public sealed class HostOptionsTests : WindowTestFolder
{
    public HostOptionsTests() : base("options") { }

    /// <summary>
    /// Several cases sit just past a limit whose last good value is in the next theory: 4097
    /// against 4096, 199 against 200, 3600.5 against 3600, 216001 against 216000. 2147483648 is one
    /// more than an int can hold, so it must be refused and not wrap round. A bare option stands
    /// for a missing value.
    /// </summary>
    [Theory]
    [InlineData("--size 99999x99999", "--size")]
    [InlineData("--size 16384x16384", "--size")]
    [InlineData("--size 4097x960", "--size")]
    [InlineData("--size 540x199", "--size")]
    [InlineData("--size 0x0", "--size")]
    [InlineData("--size -540x960", "--size")]
    [InlineData("--size +540x960", "--size")]
    [InlineData("--size 540x960x2", "--size")]
    [InlineData("--size 2147483648x960", "--size")]
    [InlineData("--size", "--size")]
    [InlineData("--after NaN", "--after")]
    [InlineData("--after Infinity", "--after")]
    [InlineData("--after -1", "--after")]
    [InlineData("--after 0", "--after")]
    [InlineData("--after 3600.5", "--after")]
    [InlineData("--after 1e308", "--after")]
    [InlineData("--after", "--after")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames 216001", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    public void Out_of_range_values_are_refused_with_one_line(string commandLine, string option)
    {
        var options = RaylibHostOptions.Parse(commandLine.Split(' '), out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.StartsWith(option, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// These cases lie on the limits themselves. An option that is not given keeps its default,
    /// which is why the --after cases expect 540 by 960 and the --size cases expect 1.0 seconds and
    /// no frame limit.
    /// </summary>
    [Theory]
    [InlineData("--size 200x200", 200, 200, 1.0, null)]
    [InlineData("--size 4096x4096", 4096, 4096, 1.0, null)]
    [InlineData("--size 800X500", 800, 500, 1.0, null)]
    [InlineData("--after 0.5 --frames 1", 540, 960, 0.5, 1)]
    [InlineData("--after 3600 --frames 216000", 540, 960, 3600.0, 216000)]
    public void Values_in_range_are_taken(string commandLine, int width, int height, double after, int? frames)
    {
        var options = RaylibHostOptions.Parse(commandLine.Split(' '), out var error);

        // The parser's error doubles as the failure message, so a refused case shows its reason.
        Assert.True(options is not null, error);
        Assert.Equal((width, height, after, frames), (options!.Width, options.Height, options.ScreenshotAfterSeconds, options.MaxFrames));
    }

    [Theory]
    [InlineData("--size", "99999x99999")]
    [InlineData("--size", "16384x16384")]
    [InlineData("--after", "NaN")]
    [InlineData("--level", "99999")]
    [InlineData("--level", "0")]
    [InlineData("--moves", "99999999")]
    public async Task The_program_refuses_a_bad_value_with_one_line_and_exit_code_2(string option, string value)
    {
        var shot = Path.Combine(_folder, "never.png");

        var run = await GameProcess.RunAsync(_folder, null, option, value, "--screenshot", shot);

        Assert.Equal(2, run.ExitCode);
        // Dropping empty entries keeps the line break at the end of the output from counting as a
        // second line.
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one line on standard error:\n" + run.Errors);
        Assert.Contains(option, lines[0]);
        Assert.Contains(value, lines[0]);
        Assert.False(File.Exists(shot));
    }

    [Theory]
    // what is given, the word the line must name
    [InlineData("--level 3 --level 4", "", "--level")]
    [InlineData("--show-popup shop --show-popup rate", "", "--show-popup")]
    [InlineData("--language Arabic", "", "--language")]
    [InlineData("--match-seconds 60", "", "--match-seconds")]
    [InlineData("--versus-autoplay", "", "--versus-autoplay")]
    [InlineData("--show-popup win-accum --versus-autoplay", "", "--versus-autoplay")]
    [InlineData("", "ROOST_OFFLINE=banana", "ROOST_OFFLINE")]
    [InlineData("", "ROOST_ASSETS=missing", "ROOST_ASSETS")]
    [InlineData("", "ROOST_ASSETS=file", "ROOST_ASSETS")]
    [InlineData("", "ROOST_ASSETS=empty", "ROOST_ASSETS")]
    public async Task Input_the_program_would_take_silently_is_refused_with_one_line_and_exit_code_2(string commandLine, string variable, string named)
    {
        var shot = Path.Combine(_folder, "never.png");
        var environment = new Dictionary<string, string>();
        if (variable.Length > 0)
        {
            var (name, value) = (variable.Split('=')[0], variable.Split('=')[1]);
            // For ROOST_ASSETS the word after the equals sign names a path in the test folder:
            // "file" becomes a plain file, "empty" an empty folder, and "missing" is never
            // created. ROOST_OFFLINE gets its word unchanged.
            string path = Path.Combine(_folder, value);
            if (value == "file") File.WriteAllText(path, "not a folder");
            if (value == "empty") Directory.CreateDirectory(path);
            environment[name] = name == "ROOST_ASSETS" ? path : value;
        }

        // Without RemoveEmptyEntries an empty command line would split into one empty argument,
        // and the environment cases would then test that instead of the variable.
        var run = await GameProcess.RunAsync(_folder, environment, [.. commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--screenshot", shot]);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one line on standard error:\n" + run.Errors);
        Assert.Contains(named, lines[0]);
        Assert.False(File.Exists(shot));
    }
}

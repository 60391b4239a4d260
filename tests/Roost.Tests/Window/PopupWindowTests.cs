namespace Roost.Tests.Window;

/// <summary>
/// Opens popups over the level in a real window with the developer flag <c>--show-popup</c> and looks at the
/// screenshots: the confirmation box's cream panel and green button, the waiting overlay's ring of birds.
/// </summary>
public sealed class PopupWindowTests : WindowTestFolder
{
    public PopupWindowTests() : base("popup") { }

    [WindowFact]
    public async Task The_confirm_box_shows_its_panel_and_yes_button_over_the_level()
    {
        var png = await Shot("confirm");

        var (r, g, b) = Pixel(png, 270, 390); // the panel between the ribbon and the message
        Assert.True(r > 200 && g > 180 && b > 140 && r > b, $"the panel centre is ({r},{g},{b}), not cream");
        (r, g, b) = Pixel(png, 230, 598);     // the yes button below the message
        Assert.True(g > r + 30 && g > b + 30, $"the yes button is ({r},{g},{b}), not green");
    }

    [WindowFact]
    public async Task The_waiting_overlay_circles_its_birds_in_the_middle_of_the_screen()
    {
        var png = await Shot("waiting");

        int bright = 0;
        for (int y = 340; y < 540; y++)
            for (int x = 170; x < 370; x++)
            {
                var (r, g, b) = Pixel(png, x, y);
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 130) bright++;
            }
        Assert.True(bright > 150, $"only {bright} bird-coloured pixels in the middle of the screen");
    }

    [WindowFact]
    public async Task The_iq_ranking_lists_sample_players_with_a_gold_first_row_and_the_own_row_pinned_in_blue()
    {
        var png = await Shot("iq-ranking");

        var (r, g, b) = Pixel(png, 330, 239);  // first place, between the name and the score
        Assert.True(r > 220 && g > 190 && b < 200 && r > b + 40, $"the first row is ({r},{g},{b}), not gold");
        (r, g, b) = Pixel(png, 452, 239);      // its IQ pill
        Assert.True(b > g + 40 && r > g, $"the score pill is ({r},{g},{b}), not purple");
        (r, g, b) = Pixel(png, 320, 772);      // the player's own row under the list
        Assert.True(b > r + 20 && b > 200, $"the own row is ({r},{g},{b}), not light blue");
    }

    [WindowFact]
    public async Task The_features_hub_shows_its_coloured_buttons_in_a_grid_over_the_level()
    {
        var png = await Shot("hub");

        var (r, g, b) = Pixel(png, 90, 300);   // versus, top left
        Assert.True(r > g + 60 && r > b + 60, $"the versus button is ({r},{g},{b}), not red");
        (r, g, b) = Pixel(png, 470, 300);      // IQ ranking, top right
        Assert.True(r > 200 && g > 120 && b < 110, $"the IQ ranking button is ({r},{g},{b}), not orange");
        (r, g, b) = Pixel(png, 90, 480);       // home decoration, middle left
        Assert.True(g > r + 30 && g > b + 30, $"the home decoration button is ({r},{g},{b}), not green");
    }

    [WindowFact]
    public async Task The_versus_win_popup_rests_its_cards_in_the_middle_with_the_green_win_over_the_red_lose()
    {
        var png = await Shot("versus-win");

        var (r, g, b) = Pixel(png, 440, 392);  // the player's result label, right on the upper card
        Assert.True(g > r + 40 && g > b + 40, $"the win label is ({r},{g},{b}), not green");
        (r, g, b) = Pixel(png, 440, 655);      // the opponent's, on the lower card
        Assert.True(r > g + 60 && r > b + 60, $"the lose label is ({r},{g},{b}), not red");
        (r, g, b) = Pixel(png, 100, 530);      // between the cards: the cream panel, no card left half way
        Assert.True(r > 200 && g > 180 && b > 140, $"between the cards is ({r},{g},{b}), not the panel");
    }

    [WindowFact]
    public async Task A_popup_opens_over_the_level_the_level_option_names()
    {
        var shot = Path.Combine(_folder, "shots", "settings-3264.png");
        var run = await GameProcess.RunAsync(_folder, null, "--level", "3264", "--show-popup", "settings", "--screenshot", shot, "--after", "3");
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.Contains("Preview: the campaign starts at level 3264", run.Output);
        Assert.Contains("Showing popup 'settings'", run.Output);
    }

    [Fact]
    public async Task An_unknown_popup_name_is_refused_before_any_window_opens()
    {
        var run = await GameProcess.RunAsync(_folder, null, "--show-popup", "no-such-popup");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--show-popup", run.Output);
    }

    private Task<PngPixels> Shot(string popup) => Shot(_folder, popup);

    /// <summary>The screenshot of a popup opened over the level with <c>--show-popup</c>, checked to be the window's.</summary>
    internal static async Task<PngPixels> Shot(string _folder, string popup)
    {
        var shot = Path.Combine(_folder, "shots", popup + ".png");
        var run = await GameProcess.RunAsync(_folder, null, "--show-popup", popup, "--screenshot", shot, "--after", "5");
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.Contains($"Showing popup '{popup}'", run.Output);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
        var png = PngPixels.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        return png;
    }

    private static (int r, int g, int b) Pixel(PngPixels png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return (png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]);
    }
}

namespace Roost.Tests.Window;

/// <summary>
/// The parts no game flow starts yet, switched on by their previews in a real window: a seasonal campaign's popup,
/// the product carousel and the seasonal dress-up of the level screen's buttons.
/// </summary>
public sealed class DormantPartsWindowTests : WindowTestFolder
{
    public DormantPartsWindowTests() : base("dormant") { }

    [WindowFact]
    public async Task The_christmas_campaign_opens_its_reindeer_popup_with_the_green_present()
    {
        var png = await PopupWindowTests.Shot(_folder, "seasonal-pack");

        var (r, g, b) = Pixel(png, 140, 512);  // the first item's buy button
        Assert.True(g > r + 30 && g > b + 30, $"the bird item's buy button is ({r},{g},{b}), not green");
        (r, g, b) = Pixel(png, 270, 330);      // the ribbon over the present
        Assert.True(r > g + 80 && r > b + 80, $"the present's ribbon is ({r},{g},{b}), not red");
    }

    [WindowFact]
    public async Task The_product_carousel_shows_its_first_product_with_the_next_arrow_and_a_green_buy_button()
    {
        var png = await PopupWindowTests.Shot(_folder, "review-carousel");

        var (r, g, b) = Pixel(png, 270, 665);  // the buy button
        Assert.True(g > r + 40 && g > b + 40, $"the buy button is ({r},{g},{b}), not green");
        (r, g, b) = Pixel(png, 470, 405);      // the next arrow's ring
        Assert.True(g > r + 60 && g > b + 60, $"the next arrow is ({r},{g},{b}), not green");
    }

    [WindowFact]
    public async Task The_christmas_theme_puts_a_santa_hat_on_the_shop_button()
    {
        var shot = Path.Combine(_folder, "shots", "theme.png");
        var run = await GameProcess.RunAsync(_folder, null, "--seasonal-theme", "christmas", "--screenshot", shot, "--after", "4");
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
        Assert.Contains("Seasonal theme Christmas: 4 decorations", run.Output);
        var png = PngPixels.Read(shot);

        // The hat over the shop button (it swings, so its red is counted over the corner it sits in).
        int red = 0;
        for (int y = 0; y < 45; y++)
            for (int x = 70; x < 150; x++)
            {
                var (r, g, b) = Pixel(png, x, y);
                if (r > g + 100 && r > b + 100) red++;
            }
        Assert.True(red > 150, $"only {red} red pixels over the shop button");
    }

    [Fact]
    public async Task An_unknown_season_is_refused_before_any_window_opens()
    {
        var run = await GameProcess.RunAsync(_folder, null, "--seasonal-theme", "easter");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--seasonal-theme", run.Output);
    }

    private static (int r, int g, int b) Pixel(PngPixels png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return (png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]);
    }
}

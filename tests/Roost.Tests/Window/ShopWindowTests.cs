/*
 * Looks for expected colours in fixed rectangles of screenshots taken by PopupWindowTests.Shot,
 * which also checks that the image is 540 by 960, the size these coordinates rely on.
 */
namespace Roost.Tests.Window;

/// <summary>The skin shop and a pack popup over the level in a real window (their preview names).</summary>
public sealed class ShopWindowTests : WindowTestFolder
{
    public ShopWindowTests() : base("shop") { }

    private static bool Orange(int r, int g, int b) => r > 220 && g is > 130 and < 225 && b < 130;
    private static bool Green(int r, int g, int b) => g > r + 30 && g > b + 40;
    private static bool Red(int r, int g, int b) => r > 190 && g < 110 && b < 110;

    [WindowFact]
    public async Task The_shop_opens_on_its_bird_tab_with_the_day_s_sale_priced_in_green()
    {
        var png = await PopupWindowTests.Shot(_folder, "shop");
        // The rectangle holds 105 × 95 = 9975 pixels, so about a third must be orange, which
        // leaves room for the tab's picture and edges.
        Assert.True(png.Count(45, 90, 150, 185, Orange) > 3000, "the selected bird tab is not lit");
        Assert.True(png.Count(80, 410, 470, 445, Green) > 1500, "no green price buttons in the sale row");
    }

    [WindowFact]
    public async Task The_starter_pack_popup_shows_its_sale_badge_and_its_green_buy_button()
    {
        var png = await PopupWindowTests.Shot(_folder, "pack-starter");
        Assert.True(png.Count(370, 190, 455, 275, Red) > 1500, "no sale badge");
        Assert.True(png.Count(160, 660, 380, 715, Green) > 5000, "no buy button");
    }
}

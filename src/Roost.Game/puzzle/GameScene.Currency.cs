using System.Numerics;
using Roost.Game.App;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

// The coin and gem counters of the level screen, either side of the IQ counter; each opens the currency shop
// on its own currency.
public sealed partial class GameScene
{
    public CurrencyCounter? gemCounter, coinCounter;
    public Button? gemShopBtn, coinShopBtn;

    /// <summary>Centre height of the counters: the IQ counter's.</summary>
    public const float CounterY = -238;

    private static void BuildCurrencyCounters(Transform hud, GameScene scene)
    {
        var gem = CurrencyCounter.Create("GemCounter", hud, gem: true, new Vector2(40, CounterY + 48));
        var coin = CurrencyCounter.Create("CoinCounter", hud, gem: false, Vector2.Zero);
        var coinRt = coin.GameObject.RectTransform!;
        coinRt.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        coinRt.AnchoredPosition = new Vector2(-40, CounterY + 48);
        scene.gemCounter = gem;
        scene.coinCounter = coin;
        scene.gemShopBtn = gem.AddPlus(() => scene.OpenCurrencyShop(CurrencyType.Gem));
        scene.coinShopBtn = coin.AddPlus(() => scene.OpenCurrencyShop(CurrencyType.Coin));
    }

    /// <summary>Opens the currency shop on a currency.</summary>
    public void OpenCurrencyShop(CurrencyType type)
    {
        Click();
        CurrencyShopBox.Setup(type).Show();
    }
}

using System.Globalization;
using System.Numerics;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// A coin or gem counter: icon and amount on a pill. It follows the profile through the currency events
/// and gives a little pop when the amount changes.
/// </summary>
public sealed class CurrencyCounter : Component
{
    public bool IsGem;
    public Text? Amount;
    private Action<object?>? _listener;

    public static CurrencyCounter Create(string name, Transform parent, bool gem, Vector2 anchoredPosition)
    {
        var pill = UiFactory.Image(name, parent, GameArt.Pill());
        pill.RaycastTarget = false;
        var rt = pill.RectTransform;
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = new Vector2(300, 96);
        rt.AnchoredPosition = anchoredPosition;
        var icon = UiFactory.Image("Icon", pill.Transform, gem ? GameArt.Gem() : GameArt.Coin());
        icon.RaycastTarget = false;
        icon.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        icon.RectTransform.SizeDelta = new Vector2(96, 96);
        icon.RectTransform.AnchoredPosition = new Vector2(24, 0);
        var amount = UiFactory.Label("Amount", pill.Transform, "", 52, Color.White, TextAnchor.MiddleCenter);
        amount.Font = GameFonts.Bold;
        amount.RectTransform.Stretch(80, 0, 16, 0);
        var counter = pill.GameObject.AddComponent<CurrencyCounter>();
        counter.IsGem = gem;
        counter.Amount = amount;
        counter.Refresh();
        return counter;
    }

    public int Value => IsGem ? UseProfile.Gem : UseProfile.Coin;

    /// <summary>
    /// Makes the whole counter a button with a green plus at its right end (the way to the shop); the amount
    /// moves left to make room. Returns the button.
    /// </summary>
    public Button AddPlus(Action onClick)
    {
        var pill = GameObject.GetComponent<Image>();
        if (pill is not null) pill.RaycastTarget = true;
        var plus = UiFactory.Image("Plus", Transform, GameArt.PlusBadge());
        // The plus takes taps itself: it sticks out of the pill, and a pressed pill shrinks towards its corner,
        // so the pill alone would miss a tap released on the plus.
        plus.RaycastTarget = true;
        plus.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        plus.RectTransform.SizeDelta = new Vector2(84, 84);
        plus.RectTransform.AnchoredPosition = new Vector2(-8, 0);
        if (Amount.IsAlive()) Amount.RectTransform.Stretch(80, 0, 62, 0);
        var button = GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = pill;
        button.OnClick.AddListener(onClick);
        return button;
    }

    public void Refresh()
    {
        if (Amount.IsAlive()) Amount.Value = Value.ToString("#,0", CultureInfo.CurrentCulture);
    }

    protected override void OnEnable()
    {
        _listener = _ =>
        {
            Refresh();
            if (!Transform.IsDestroyed)
            {
                Transform.KillTweens(complete: true);
                Transform.TweenPunchScale(new Vector3(0.12f, 0.12f, 0), 0.3f, 6).SetUnscaled();
            }
        };
        EventDispatcher.RegisterListener(IsGem ? EventID.CHANGE_GEM : EventID.CHANGE_COIN, _listener);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_listener is not null && EventDispatcher.HasInstance)
            EventDispatcher.RemoveListener(IsGem ? EventID.CHANGE_GEM : EventID.CHANGE_COIN, _listener);
    }
}

/*
 * Draws full-screen ads and banner strips with the game's own UI. AdmobAds.Init gives the
 * presenter to a local ad service that has none; a full-screen request then goes to
 * AdOverlay.Build, which lays out a canvas, attaches the component and starts the countdown.
 * Update counts down, Refresh turns the time left into the label and, at zero, the close button,
 * and a press runs Close, which answers the request. Banners need no component: the presenter
 * keeps one canvas object per format and SetBanner creates or destroys it.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Services.Ads;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// How the desktop build shows an ad: a friendly card over a dark backdrop, a short countdown on the
/// unscaled clock, and a close button once it has run out. Banners are a slim strip at the bottom.
/// Both live across scene loads, so a scene change cannot swallow an ad's close.
/// </summary>
public sealed class AdOverlay : Component
{
    public const string OVERLAY_NAME = "AdOverlay";
    public const string CLOSE_BUTTON_NAME = "AdCloseButton";
    /// <summary>
    /// Banner strips use one less, 29999, so a banner never ties with a full-screen ad on the same
    /// layer.
    /// </summary>
    public const int SORTING_ORDER = 30000;

    private static AdOverlayPresenter? _presenter;

    /// <summary>
    /// Static state outlives an engine, so a newly created one drops the cached presenter, whose
    /// banner table would still hold the previous engine's objects.
    /// </summary>
    static AdOverlay()
    {
        Engine.Created += _ => _presenter = null;
    }

    /// <summary>The presenter the local ad service draws with.</summary>
    public static IAdPresenter Presenter => _presenter ??= new AdOverlayPresenter();

    private Text? _countdown;
    private GameObject? _closeButton;
    private float _secondsLeft;
    /// <summary>
    /// -1 is a second that Refresh never computes, so its first call writes the label whatever the
    /// time left.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Doubles as the once-only guard: Close sets it to null before calling it.
    /// </summary>
    private Action? _onClosed;

    /// <summary>Seconds until the close button appears; 0 once it is there.</summary>
    public float SecondsLeft => _secondsLeft;

    internal static AdOverlay Build(AdFormat format, float seconds, Action onClosed)
    {
        var canvas = Canvas.Create(OVERLAY_NAME, "Top", SORTING_ORDER);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;

        var backdrop = UiFactory.Image("AdBackdrop", root, null, new Color(0.04f, 0.06f, 0.1f, 0.86f));
        backdrop.RectTransform.Stretch();

        var card = UiFactory.Image("AdCard", root, GameArt.Panel());
        card.RectTransform.Place(new Vector2(0, 40), new Vector2(820, 1120));

        var tag = UiFactory.Image("AdTag", card.Transform, GameArt.Pill());
        tag.RectTransform.Place(new Vector2(-300, 480), new Vector2(130, 70));
        var tagText = UiFactory.Label("AdTagText", tag.Transform, Localization.Get(LocalizationKey.AD_TAG), 40, Color.White);
        tagText.Font = GameFonts.Bold;
        tagText.RectTransform.Stretch();

        int colour = Random.Shared.Next(GameArt.BirdColors.Length);
        var bird = UiFactory.Image("AdBird", card.Transform, GameArt.Bird(colour));
        // The picture is decoration and must not catch clicks.
        bird.RaycastTarget = false;
        bird.RectTransform.Place(new Vector2(0, 150), new Vector2(440, 440));

        string headline = format switch
        {
            AdFormat.RewardedVideo => Localization.Get(LocalizationKey.AD_REWARDED),
            AdFormat.AppOpen => Localization.Get(LocalizationKey.AD_APP_OPEN),
            _ => Localization.Get(LocalizationKey.AD_INTERSTITIAL),
        };
        var title = UiFactory.Label("AdTitle", card.Transform, headline, 54, Color.Hex("#5A3D1E"));
        title.Font = GameFonts.Bold;
        title.RectTransform.Place(new Vector2(0, -170), new Vector2(720, 160));

        var countdown = UiFactory.Label("AdCountdown", card.Transform, "", 72, Color.Hex("#2B5F86"));
        countdown.Font = GameFonts.Bold;
        countdown.RectTransform.Place(new Vector2(0, -340), new Vector2(400, 110));

        var close = UiFactory.Button(CLOSE_BUTTON_NAME, card.Transform, Localization.Get(LocalizationKey.AD_CLOSE), new Vector2(400, 140), Color.Hex("#6CC04A"));
        close.RectTransform.AnchoredPosition = new Vector2(0, -440);
        close.GameObject.SetActive(false);

        // Attached to the canvas's own object, so destroying that object in Close takes the whole
        // ad with it.
        var view = canvas.GameObject.AddComponent<AdOverlay>();
        view._countdown = countdown;
        view._closeButton = close.GameObject;
        // A negative duration counts as 0.
        view._secondsLeft = MathF.Max(0f, seconds);
        view._onClosed = onClosed;
        close.OnClick.AddListener(view.Close);
        // Needed before the first frame: 5 seconds shows "5" at once, and 0 seconds shows the
        // close button here, because Update returns early at zero and would not refresh.
        view.Refresh();
        return view;
    }

    protected override void Update()
    {
        if (_secondsLeft <= 0) return;
        // Unscaled time keeps the countdown running while the game's time scale is 0; the clamp
        // makes the last step land exactly on 0.
        _secondsLeft = MathF.Max(0f, _secondsLeft - Time.UnscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        // Rounding up keeps a number on screen until time is out: 4.2 left reads 5, 4.0 reads 4,
        // 0.3 reads 1, and 0 clears the label.
        bool done = _secondsLeft <= 0;
        // The label changes once a second; the text is made only then.
        int second = done ? 0 : (int)MathF.Ceiling(_secondsLeft);
        if (_countdown is not null && second != _shownSecond)
        {
            _shownSecond = second;
            _countdown.Value = done ? "" : second.ToString(CultureInfo.InvariantCulture);
        }
        if (done && _closeButton is not null && !_closeButton.ActiveSelf) _closeButton.SetActive(true);
    }

    /// <summary>The close button: the overlay goes, then the ad service hears of the close (once).</summary>
    public void Close()
    {
        // Close is public, so the wait is enforced here as well as by the hidden button.
        if (_secondsLeft > 0) return;
        var onClosed = _onClosed;
        // Cleared before the call, so a second press, or a callback that calls Close again, stops
        // at the null check.
        _onClosed = null;
        if (onClosed is null) return;
        Destroy(GameObject);
        onClosed();
    }
}

/// <summary>Draws the full-screen ads and the banner strips for the local ad service.</summary>
internal sealed class AdOverlayPresenter : IAdPresenter
{
    /// <summary>
    /// An entry can outlast its object, so lookups also check that the object is alive.
    /// </summary>
    private readonly Dictionary<AdFormat, GameObject> _banners = new();

    public void ShowFullScreen(AdFormat format, string placement, float seconds, Action onClosed) =>
        AdOverlay.Build(format, seconds, onClosed);

    public void SetBanner(AdFormat format, bool visible)
    {
        if (!visible)
        {
            // The entry goes even when its object is already dead; hiding a format that has no
            // banner does nothing.
            if (_banners.Remove(format, out var old) && old.IsAlive()) EngineObject.Destroy(old);
            return;
        }
        // Showing a living banner again keeps it as it is; a dead entry falls through and is
        // replaced below.
        if (_banners.TryGetValue(format, out var existing) && existing.IsAlive()) return;

        var canvas = Canvas.Create("AdBanner_" + format, "Top", AdOverlay.SORTING_ORDER - 1);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        float height = format == AdFormat.CollapsibleBanner ? 260 : 150;
        var strip = UiFactory.Image("AdBannerStrip", canvas.Transform, null, Color.Hex("#FFF6E3"));
        // Anchored along the bottom edge from left to right, so the zero width in SizeDelta means
        // full width.
        strip.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        strip.RectTransform.SizeDelta = new Vector2(0, height);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;
        var bird = UiFactory.Image("AdBannerBird", strip.Transform, GameArt.Bird(Random.Shared.Next(GameArt.BirdColors.Length)));
        bird.RaycastTarget = false;
        bird.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        // The bird scales with the strip: 120 units for a height of 150, 230 for 260.
        bird.RectTransform.SizeDelta = new Vector2(height - 30, height - 30);
        bird.RectTransform.AnchoredPosition = new Vector2(24, 0);
        var text = UiFactory.Label("AdBannerText", strip.Transform, Localization.Get(LocalizationKey.AD_BANNER), 40, Color.Hex("#5A3D1E"));
        // The inset clears the bird: at height 150 it ends at 24 + 120 = 144 and the inset is 160;
        // at 260 it is 254 against 270.
        text.RectTransform.Stretch(height + 10, 0, 20, 0);
        _banners[format] = canvas.GameObject;
    }
}

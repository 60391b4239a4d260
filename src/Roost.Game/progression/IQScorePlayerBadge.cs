using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// One player's badge in the IQ climb of the win popup: avatar with the country flag, name and IQ score.
/// Pictures come through the online picture cache; until one arrives the built-in bird avatar shows.
/// </summary>
public sealed class IQScorePlayerBadge : Component
{
    public static readonly Vector2 Size = new(180, 116);

    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;
    public Text? playerName;
    public Image? ava;
    public Image? flag;
    public Text? iqScore;
    /// <summary>The running count-up.</summary>
    public Tween? tween1;
    /// <summary>The value the count-up shows last; 0 for a new badge.</summary>
    public int tempPercent;

    /// <summary>
    /// The picture cache: (address, as an avatar, on picture) → a handle that cancels the fetch. Errors are the
    /// cache's to swallow. Without one nothing is fetched and the current pictures stay. By default the
    /// online services' picture cache.
    /// </summary>
    public static Func<string, bool, Action<Texture2D>, IDisposable?>? DownloadOrCache { get; set; } = Context.DownloadOrCache;

    static IQScorePlayerBadge()
    {
        Engine.Created += _ => DownloadOrCache = Context.DownloadOrCache;
    }

    /// <summary>The built-in avatar: a happy bird.</summary>
    public static Sprite BuiltInAvatar() => GameArt.Bird(3, BirdFrame.Happy);

    public void SetUI(IQPlayerBadgeData? data)
    {
        if (data is null)
        {
            Log.Warning("IQ badge given no player; shown as a placeholder");
            SetFakeUI();
            return;
        }
        if (playerName.IsAlive()) playerName.Value = data.playerName ?? "";
        SetUpAvatar(data.linkAvatar ?? "");
        SetUpFlag(data.linkFlag ?? "");
        SetScoreText(data.score);
    }

    /// <summary>The placeholder: built-in avatar, the player's own flag, score 0; the name stays as laid out.</summary>
    public void SetFakeUI()
    {
        ShowAvatar(BuiltInAvatar());
        SetUpFlag(OwnFlagLink());
        if (iqScore.IsAlive()) iqScore.Value = "0";
    }

    /// <summary>The player's own badge: the stored IQ score, the player's avatar and flag; the name stays as laid out.</summary>
    public void SetCurrPlayer()
    {
        SetScoreText(UseProfile.IQScore);
        var snapshot = GameController.Instance?.playerData;
        SetUpAvatar(snapshot?.linkAvatar ?? UseProfile.AvatarLink);
        SetUpFlag(OwnFlagLink());
    }

    /// <summary>
    /// Counts the score text up from <see cref="tempPercent"/> to <paramref name="target"/> in a second. A count-up
    /// still running jumps to its end first (its own completion action is dropped).
    /// </summary>
    public void DOAnimScore(int target, Action? onComplete)
    {
        if (tween1 is { IsActive: true } running)
        {
            running.Kill();
            tempPercent = _countTarget;
            SetScoreText(tempPercent);
        }
        _countTarget = target;
        float value = tempPercent;
        SetScoreText(tempPercent);
        tween1 = Tweens.To(() => value, v =>
            {
                value = v;
                SetScoreText((int)MathF.Round(v));
            }, target, IQScorePassController.CountUpSeconds)
            .SetUnscaled().SetTarget(this)
            .OnComplete(() =>
            {
                tempPercent = target;
                SetScoreText(target);
                tween1 = null;
                onComplete?.Invoke();
            });
    }

    private int _countTarget;

    /// <summary>Shows the built-in avatar at once, then the picture behind the link when it arrives.</summary>
    public void SetUpAvatar(string link)
    {
        ShowAvatar(BuiltInAvatar());
        avatarDownload?.Dispose();
        avatarDownload = null;
        if (string.IsNullOrEmpty(link)) return;
        avatarDownload = RankingPictures.Fetch(this, link, true, texture => ShowAvatar(new Sprite(texture)));
    }

    /// <summary>An empty link hides the flag; otherwise the picture shows when it arrives (a failure keeps the old one).</summary>
    public void SetUpFlag(string link)
    {
        flagDownload?.Dispose();
        flagDownload = null;
        if (!flag.IsAlive()) return;
        if (string.IsNullOrEmpty(link))
        {
            flag.GameObject.SetActive(false);
            return;
        }
        // Nothing to show until a first picture has arrived.
        flag.GameObject.SetActive(flag.Sprite is not null);
        flagDownload = RankingPictures.Fetch(this, link, false, texture =>
        {
            if (!flag.IsAlive()) return;
            flag.Sprite = new Sprite(texture);
            flag.GameObject.SetActive(true);
        });
    }

    /// <summary>Sets the badge's uniform scale.</summary>
    public void Scale(float factor) => Transform.LocalScale = new Vector3(factor, factor, 1);

    private void ShowAvatar(Sprite sprite)
    {
        if (ava.IsAlive()) ava.Sprite = sprite;
    }

    private void SetScoreText(int value)
    {
        if (iqScore.IsAlive()) iqScore.Value = string.Format(CultureInfo.InvariantCulture, "{0}", value);
    }

    private static string OwnFlagLink() => GameController.Instance?.playerData?.flagLink ?? UseProfile.FlagLink;

    protected override void OnDestroy()
    {
        tween1?.Kill();
        avatarDownload?.Dispose();
        flagDownload?.Dispose();
    }

    // ---- layout ----

    /// <summary>A badge card: avatar in a round frame with the flag at its corner; the name over the score beside it.</summary>
    public static IQScorePlayerBadge Create(string name, Transform parent, string placedName, bool isPlayer, bool isGold = false)
    {
        var card = UiFactory.Image(name, parent, GameArt.Panel(), isGold ? Color.Hex("#FFD24A") : isPlayer ? Color.Hex("#BFE8FF") : Color.White);
        card.RaycastTarget = false;
        var rt = card.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = Size;

        var frame = UiFactory.Image("AvatarFrame", card.Transform, GameArt.Button(isGold ? Color.Hex("#FFE38A") : Color.Hex("#9CCBFF")));
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(-46, 4), new Vector2(76, 72));
        var ava = UiFactory.Image("Avatar", frame.Transform, BuiltInAvatar());
        ava.RaycastTarget = false;
        ava.PreserveAspect = true;
        ava.RectTransform.Stretch(4, 4, 4, 2);

        var flag = UiFactory.Image("Flag", card.Transform, null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.RectTransform.Place(new Vector2(-20, -30), new Vector2(36, 26));
        flag.GameObject.SetActive(false);

        var label = UiFactory.Label("Name", card.Transform, placedName, 24, isGold ? Color.Hex("#7A3B12") : Color.Hex("#6B4423"));
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 14;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(38, 20), new Vector2(92, 32));

        var score = UiFactory.Label("Score", card.Transform, "0", 34, Color.White);
        score.Font = GameFonts.Bold;
        score.OutlineColor = isGold ? Color.Hex("#8A4E0E") : Color.Hex("#3B2A7A");
        score.OutlineWidth = 3;
        score.BestFit = true;
        score.MinSize = 16;
        score.Wrap = false;
        score.RectTransform.Place(new Vector2(38, -18), new Vector2(92, 40));

        if (isGold)
        {
            var star = UiFactory.Image("Star", card.Transform, GameArt.Star());
            star.RaycastTarget = false;
            star.RectTransform.Place(new Vector2(-74, 46), new Vector2(46, 46));
        }

        var badge = card.GameObject.AddComponent<IQScorePlayerBadge>();
        badge.playerName = label;
        badge.ava = ava;
        badge.flag = flag;
        badge.iqScore = score;
        return badge;
    }
}

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The IQ climb on the win popup: the player's badge counts up to the new IQ score, then overtakes the three
/// players ranked just below, one by one with a rising chime, and ends on a gold badge in first place.
/// It plays only online and only when three such players are known; otherwise the bar stays hidden and the
/// popup moves its completion content up into the space.
/// </summary>
public sealed class IQScorePassController : Component
{
    public const float CountUpSeconds = 1f;
    public const float MoveSeconds = 0.25f;
    public const float GoldUpSeconds = 0.2f, GoldHoldSeconds = 0.1f, GoldDownSeconds = 0.12f;
    public const float GoldScale = 1.2f;
    /// <summary>Size of the bar that holds the badges.</summary>
    public static readonly Vector2 BarSize = new(790, 130);

    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;
    public RectTransform? passBar;
    public IQScorePlayerBadge? player1, player2, player3;
    /// <summary>The player's own badge.</summary>
    public IQScorePlayerBadge? player4;
    /// <summary>The player's badge in gold, shown in first place at the end.</summary>
    public IQScorePlayerBadge? goldBadge;
    /// <summary>The level's points, written by the win popup (see <see cref="ShowLevelPoints"/>).</summary>
    public Text? iqScoreText;
    public AudioClip? soundUp1, soundUp2, soundUp3;
    public Vector3 originalPos1, originalPos2, originalPos3, originalPos4;
    /// <summary>The popup the climb belongs to.</summary>
    public Component? controller;

    /// <summary>The popup's answer to a hidden bar: move its completion content up.</summary>
    public Action? moveUpCompleteContent;

    /// <summary>The counter whose players are climbed past; the level's own unless set.</summary>
    public IQScoreController? levelScore;

    /// <summary>0 before the climb; 1 to 5 while that step runs; 6 once it is over (or was skipped).</summary>
    public int Step { get; private set; }

    /// <summary>Raised as each step starts, with its number.</summary>
    public event Action<int>? StepStarted;

    private bool _initialised;
    private bool _movedUp;

    private IQScoreController? Level => levelScore.IsAlive() ? levelScore : IQScoreController.Current;

    /// <summary>Once per popup instance: fills the badges and takes their places, or hides the bar offline.</summary>
    public void Init(Component? owner, Action? moveUp = null)
    {
        controller = owner;
        moveUpCompleteContent = moveUp;
        if (!IQScoreController.IsOnline)
        {
            HideBar();
            MoveUp();
            return;
        }
        InitPlayersAround();
        originalPos1 = Place(player1);
        originalPos2 = Place(player2);
        originalPos3 = Place(player3);
        originalPos4 = Place(player4);
        if (goldBadge.IsAlive() && goldBadge.GameObject.RectTransform is { } gold)
            gold.AnchoredPosition = new Vector2(originalPos1.X, originalPos1.Y);
        HideBar();
        _initialised = true;
    }

    /// <summary>The three players below the player on the first three badges; placeholders where none is known.</summary>
    public void InitPlayersAround()
    {
        var level = Level;
        var around = level?.aroundPlayers ?? new List<IQPlayerBadgeData>();
        if (around.Count == 0) level?.GetPlayersAround();
        Fill(player1, around, 0);
        Fill(player2, around, 1);
        Fill(player3, around, 2);
        if (around.Count < IQScoreController.PlayersToPass) HideBar();
    }

    /// <summary>Writes the level's points into the points label ("+12").</summary>
    public void ShowLevelPoints(int points)
    {
        if (iqScoreText.IsAlive()) iqScoreText.Value = "+" + points.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The climb, after the popup added the level's points to the stored IQ score. Online only.</summary>
    public void StartAnim()
    {
        if (!IQScoreController.IsOnline) return;
        if (Step is > 0 and < 6)
        {
            Log.Info("The IQ climb is already running");
            return;
        }
        if (!_initialised)
        {
            Log.Warning("The IQ climb was started before its set-up; hidden");
            Finish(hide: true);
            return;
        }
        if ((Level?.aroundPlayers.Count ?? 0) < IQScoreController.PlayersToPass
            || !player1.IsAlive() || !player2.IsAlive() || !player3.IsAlive() || !player4.IsAlive())
        {
            Finish(hide: true);
            return;
        }
        Begin(1);
        passBar?.GameObject.SetActive(true);
        goldBadge?.GameObject.SetActive(false);
        player4.SetCurrPlayer();
        goldBadge?.SetCurrPlayer();
        player4.DOAnimScore(UseProfile.IQScore, () =>
        {
            Pass(2, originalPos3, player3, originalPos4, soundUp1, () =>
                Pass(3, originalPos2, player2, originalPos3, soundUp2, () =>
                    Pass(4, originalPos1, player1, originalPos2, soundUp3, Gold)));
        });
    }

    // The player's badge moves up one place while the one it overtakes moves down into its old place.
    private void Pass(int step, Vector3 to, IQScorePlayerBadge passed, Vector3 passedTo, AudioClip? sound, Action next)
    {
        if (IsDestroyed || !player4.IsAlive()) return;
        Begin(step);
        Move(passed, passedTo);
        Move(player4, to).OnComplete(() =>
        {
            MusicManager.Instance?.PlayOneShot(sound, MusicManager.SourceAudio.Effect);
            next();
        });
    }

    private void Gold()
    {
        Begin(5);
        if (!goldBadge.IsAlive())
        {
            Finish(hide: false);
            return;
        }
        var gold = goldBadge.Transform;
        goldBadge.GameObject.SetActive(true);
        gold.KillTweens();
        Tweens.Sequence()
            .Append(gold.TweenScale(GoldScale, GoldUpSeconds))
            .AppendInterval(GoldHoldSeconds)
            .Append(gold.TweenScale(1f, GoldDownSeconds))
            .SetUnscaled().SetTarget(gold)
            .OnComplete(() => Finish(hide: false));
    }

    private static Tween Move(IQScorePlayerBadge badge, Vector3 to)
    {
        var rt = badge.RectTransform;
        rt.KillTweens();
        return rt.TweenAnchorPos(new Vector2(to.X, to.Y), MoveSeconds).SetUnscaled().SetTarget(rt);
    }

    private void Begin(int step)
    {
        Step = step;
        var started = StepStarted;
        if (started is null) return;
        try { started(step); }
        catch (Exception ex) { Log.Exception(ex, "IQ climb step listener"); }
    }

    private void Finish(bool hide)
    {
        if (hide)
        {
            MoveUp();
            HideBar();
        }
        Step = 6;
    }

    // The popup's content moves up once per instance, however often the bar is found empty.
    private void MoveUp()
    {
        if (_movedUp) return;
        _movedUp = true;
        try { moveUpCompleteContent?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Win popup content move"); }
    }

    private void HideBar() => passBar?.GameObject.SetActive(false);

    private static Vector3 Place(IQScorePlayerBadge? badge) =>
        badge.IsAlive() && badge.GameObject.RectTransform is { } rt ? new Vector3(rt.AnchoredPosition, 0) : Vector3.Zero;

    private static void Fill(IQScorePlayerBadge? badge, List<IQPlayerBadgeData> around, int index)
    {
        if (!badge.IsAlive()) return;
        if (around.Count > index) badge.SetUI(around[index]);
        else badge.SetFakeUI();
    }

    protected override void OnDestroy()
    {
        avatarDownload?.Dispose();
        flagDownload?.Dispose();
    }

    // ---- layout ----

    /// <summary>
    /// Builds the climb in <paramref name="parent"/>: the bar of four badges (the player's own on the right),
    /// the gold badge over first place, and the level's points over the player's badge. The bar starts hidden.
    /// </summary>
    public static IQScorePassController Create(Transform parent, Vector2 anchoredPosition)
    {
        var rootGo = GameObject.CreateUI("IQScorePass", parent);
        var root = rootGo.RectTransform!;
        root.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        root.SizeDelta = BarSize;
        root.AnchoredPosition = anchoredPosition;
        var pass = rootGo.AddComponent<IQScorePassController>();

        var bar = UiFactory.Image("PassBar", root, GameArt.Pill(), new Color(0.45f, 0.36f, 0.85f, 0.35f));
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch();
        pass.passBar = bar.RectTransform;

        string other = Localization.TryGet(LocalizationKey.PLAYER, out var p) ? p : "Player";
        string you = UseProfile.NamePlayer is { Length: > 0 } n ? n : Localization.TryGet(LocalizationKey.YOU, out var y) ? y : "You";
        const float Spacing = 194f;
        pass.player1 = Badge("Player1", bar.Transform, other, false, -1.5f * Spacing);
        pass.player2 = Badge("Player2", bar.Transform, other, false, -0.5f * Spacing);
        pass.player3 = Badge("Player3", bar.Transform, other, false, 0.5f * Spacing);
        pass.player4 = Badge("Player4", bar.Transform, you, true, 1.5f * Spacing);
        pass.goldBadge = Badge("GoldBadge", bar.Transform, you, true, -1.5f * Spacing, gold: true);
        pass.goldBadge.GameObject.SetActive(false);

        var points = UiFactory.Label("LevelPoints", bar.Transform, "", 44, Color.Hex("#FFE066"));
        points.Font = GameFonts.Bold;
        points.OutlineColor = Color.Hex("#3B2A7A");
        points.OutlineWidth = 4;
        points.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0));
        points.RectTransform.SizeDelta = new Vector2(180, 56);
        points.RectTransform.AnchoredPosition = new Vector2(-4, -10);
        pass.iqScoreText = points;

        pass.soundUp1 = MusicManager.LoadClip(SoundFiles.NoteDo);
        pass.soundUp2 = MusicManager.LoadClip(SoundFiles.NoteLa);
        pass.soundUp3 = MusicManager.LoadClip(SoundFiles.Correct);
        return pass;
    }

    private static IQScorePlayerBadge Badge(string name, Transform bar, string placedName, bool isPlayer, float x, bool gold = false)
    {
        var badge = IQScorePlayerBadge.Create(name, bar, placedName, isPlayer, gold);
        badge.RectTransform.AnchoredPosition = new Vector2(x, 0);
        return badge;
    }
}

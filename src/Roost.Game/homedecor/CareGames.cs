/*
 * Builds and runs the bird-care popups: three small games, their result popup, the menu that sells
 * a start for one ticket, and a free popup for watching a bird. The menu spends a ticket, and once
 * that is confirmed it opens a game, whose Setup creates a CareGameRun and calls the game's
 * StartRun. The game feeds taps and time into that run, and the run's Ended event opens the result
 * popup, which pays out the count and may call Retry for another ticket. Late callbacks from
 * tweens and taps must therefore check that their run is still the current, unfinished one.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Pictures of the care games, painted once per run.</summary>
internal static class CareGameArt
{
    /// <summary>
    /// The key carries i, so each index has its own picture, while the crest colour wraps round the
    /// palette through the remainder.
    /// </summary>
    public static Sprite Feather(int i) => CareBoxParts.Paint("game-feather-" + i, () =>
    {
        var c = new PixelCanvas(96, 128);
        var col = DecorPainter.CareBirdColors[i % DecorPainter.CareBirdColors.Length].crest;
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 48, 62, 22, 52, 0.35f), new RectF(10, 4, 76, 120), Brush.Ink(col), 4, Brush.BallFill(col, 40, 40, 60));
        c.DrawLine(new Vector2(36, 110), new Vector2(60, 16), 4, Brush.Shade(col, 0.6f));
        for (int k = 0; k < 4; k++) c.DrawLine(new Vector2(44 + k * 4, 40 + k * 16), new Vector2(70, 34 + k * 16), 3, Brush.Tint(col, 0.4f));
        return c;
    });

    /// <summary>
    /// Twelve teeth stand 11 apart, from x = 16 to 137, and each is 6 wide, so the last ends at
    /// 143, inside the back that spans 10 to 150. They start at y = 38, just above the back's lower
    /// edge at 40, so no gap shows.
    /// </summary>
    public static Sprite Comb() => CareBoxParts.Paint("game-comb", () =>
    {
        var c = new PixelCanvas(160, 96);
        var pink = Color.Hex("#F7A1C4");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(10, 10, 140, 30), 12), new RectF(6, 6, 148, 38), Brush.Ink(pink), 4, pink);
        for (int k = 0; k < 12; k++) c.FillRoundedRect(new RectF(16 + k * 11, 38, 6, 46), 3, Brush.Shade(pink, 0.85f));
        return c;
    });

    /// <summary>
    /// Only a right note takes its colour from variant. A wrong one is grey under a red cross
    /// whatever the variant, so the player can tell the two apart in all four colours.
    /// </summary>
    public static Sprite Note(bool right, int variant) => CareBoxParts.Paint($"game-note-{right}-{variant}", () =>
    {
        var c = new PixelCanvas(112, 128);
        Color[] colors = [Color.Hex("#FF5C82"), Color.Hex("#3D9BE9"), Color.Hex("#49B65A"), Color.Hex("#F5A023")];
        var col = right ? colors[variant % colors.Length] : Color.Hex("#5A5A66");
        var ink = Brush.Ink(col);
        c.DrawLine(new Vector2(70, 20), new Vector2(70, 92), 9, ink);
        c.FillPolygon([new Vector2(66, 16), new Vector2(104, 30), new Vector2(104, 50), new Vector2(70, 38)], ink);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 52, 96, 26, 19, -0.4f), Brush.Around(52, 96, 30), ink, 4, Brush.BallFill(col, 44, 88, 26));
        if (!right)
        {
            c.DrawLine(new Vector2(20, 20), new Vector2(92, 108), 10, Color.Hex("#E8473F"));
            c.DrawLine(new Vector2(92, 20), new Vector2(20, 108), 10, Color.Hex("#E8473F"));
        }
        return c;
    });

    /// <summary>
    /// The shape function gives a signed distance: below zero is inside, so "distance to the centre
    /// minus 40" is a disc of radius 40. The area passed next to it reaches 44, which leaves room
    /// for the outline of 4.
    /// </summary>
    public static Sprite Marker(bool missed) => CareBoxParts.Paint("game-marker-" + missed, () =>
    {
        var c = new PixelCanvas(96, 96);
        var col = missed ? Color.Hex("#E8473F") : Color.Hex("#D9C7A8");
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(48, 48)) - 40, Brush.Around(48, 48, 44), Brush.Ink(col), 4, Brush.BallFill(col, 40, 38, 44));
        if (missed)
        {
            c.DrawLine(new Vector2(30, 30), new Vector2(66, 66), 9, Color.White);
            c.DrawLine(new Vector2(66, 30), new Vector2(30, 66), 9, Color.White);
        }
        return c;
    });

    public static Sprite Bar() => CareBoxParts.Paint("game-bar", () =>
    {
        var c = new PixelCanvas(600, 80);
        var wood = Color.Hex("#C8A27A");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(6, 14, 588, 52), 26), new RectF(2, 10, 596, 60), Brush.Ink(wood), 5,
            Brush.VerticalFill(Brush.Tint(wood, 0.35f), wood, 14, 66));
        return c;
    });

    /// <summary>
    /// The picture is 170 wide, twice ShowerRules.HitRange, so what the player sees matches what
    /// counts as a hit. Change the two together.
    /// </summary>
    public static Sprite Target() => CareBoxParts.Paint("game-target", () =>
    {
        var c = new PixelCanvas(170, 70);
        var green = Color.Hex("#49B65A");
        c.FillRoundedRect(new RectF(2, 6, 166, 58), 24, green.WithAlpha(0.85f));
        c.StrokeRoundedRect(new RectF(2, 6, 166, 58), 24, 4, Brush.Ink(green));
        return c;
    });

    /// <summary>
    /// The smaller of two signed distances is the union of the shapes: here a disc of radius 16 and
    /// a triangle whose tip makes the top of the drop.
    /// </summary>
    public static Sprite Drop() => CareBoxParts.Paint("game-drop", () =>
    {
        var c = new PixelCanvas(48, 64);
        var blue = Color.Hex("#5DADE2");
        Brush.Outlined(c, (x, y) => MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(24, 42)) - 16,
            Brush.Polygon([new Vector2(10, 36), new Vector2(24, 4), new Vector2(38, 36)], x, y)), new RectF(4, 2, 40, 60), Brush.Ink(blue), 3, Brush.BallFill(blue, 20, 36, 18));
        return c;
    });

    /// <summary>
    /// The larger of two signed distances is the overlap of the shapes. The term 80 - y is negative
    /// only below y = 80, so it cuts the ellipse, which would begin at y = 60, to a flat top.
    /// </summary>
    public static Sprite ShowerHead() => CareBoxParts.Paint("game-shower", () =>
    {
        var c = new PixelCanvas(220, 160);
        var steel = Color.Hex("#B0BEC5");
        c.DrawLine(new Vector2(20, 10), new Vector2(110, 10), 14, Brush.Shade(steel, 0.8f));
        c.DrawLine(new Vector2(110, 10), new Vector2(110, 60), 14, Brush.Shade(steel, 0.8f));
        Brush.Outlined(c, (x, y) => Math.Max(Brush.Ellipse(x, y, 110, 110, 90, 50), 80 - y), new RectF(14, 56, 192, 100), Brush.Ink(steel), 5, Brush.BallFill(steel, 90, 90, 90));
        for (int k = 0; k < 6; k++) c.FillCircle(50 + k * 24, 140, 5, Color.Hex("#5DADE2"));
        return c;
    });

    /// <summary>One sliding door of the shower: frosted glass in a rounded wooden frame, a handle on its inner edge.</summary>
    public static Sprite Door(bool left) => CareBoxParts.Paint("game-door-" + (left ? "left" : "right"), () =>
    {
        // The canvas has the same 240 by 560 size that the shower popup gives the door, so the
        // picture is not stretched.
        var c = new PixelCanvas(240, 560);
        var wood = Color.Hex("#C8A27A");
        var glass = Color.Hex("#BFE6F7");
        var frame = new RectF(6, 6, 228, 548);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, frame, 26), new RectF(2, 2, 236, 556), Brush.Ink(wood), 5,
            Brush.VerticalFill(Brush.Tint(wood, 0.25f), wood, 6, 554));
        var pane = new RectF(26, 26, 188, 508);
        c.FillRoundedRect(pane, 16, (x, y) => Color.Lerp(Brush.Tint(glass, 0.35f), glass, Math.Clamp((y - 26) / 508f, 0, 1)).WithAlpha(0.92f));
        // Steam on the glass and a shine.
        for (int k = 0; k < 5; k++) c.FillEllipse(60 + (k * 37) % 120, 90 + k * 88, 26, 18, new Color(1, 1, 1, 0.35f));
        c.DrawLine(new Vector2(52, 60), new Vector2(52, 300), 10, new Color(1, 1, 1, 0.55f));
        c.DrawLine(new Vector2(78, 60), new Vector2(78, 180), 6, new Color(1, 1, 1, 0.4f));
        // The two handle positions mirror each other on the 240-wide canvas (240 - 36 = 204),
        // which puts each handle beside the edge where the doors meet.
        float hx = left ? 204 : 36;
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(hx - 9, 230, 18, 100), 9), new RectF(hx - 13, 226, 26, 108),
            Color.Hex("#6B7B85"), 3, Color.Hex("#D5DEE3"));
        return c;
    });

    /// <summary>The rail the shower doors slide on.</summary>
    public static Sprite Rail() => CareBoxParts.Paint("game-door-rail", () =>
    {
        var c = new PixelCanvas(640, 48);
        var steel = Color.Hex("#B0BEC5");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(6, 10, 628, 28), 14), new RectF(2, 6, 636, 36), Brush.Ink(steel), 4,
            Brush.VerticalFill(Brush.Tint(steel, 0.4f), steel, 10, 38));
        return c;
    });

    /// <summary>
    /// Taking the larger of the card's distance and the negated distance to two discs cuts the
    /// discs out. They have radius 12 and sit at the middle of the left and right edges, which
    /// makes the ticket's notches.
    /// </summary>
    public static Sprite Ticket() => CareBoxParts.Paint("game-ticket", () =>
    {
        var c = new PixelCanvas(128, 96);
        var gold = Color.Hex("#FFC933");
        Brush.Outlined(c, (x, y) => Math.Max(PixelCanvas.RoundedRectDistance(x, y, new RectF(8, 14, 112, 68), 10),
            -Math.Min(Vector2.Distance(new Vector2(x, y), new Vector2(8, 48)) - 12, Vector2.Distance(new Vector2(x, y), new Vector2(120, 48)) - 12)),
            new RectF(4, 10, 120, 76), Brush.Ink(gold), 4, Brush.BallFill(gold, 50, 36, 70));
        c.FillPolygon(Brush.Star(64, 48, 20, 9), Color.Hex("#FF5C82"));
        return c;
    });
}

/// <summary>The common frame of the three care-game popups: the bird, the timer, the count, the misses, the close button.</summary>
public abstract class CareGameBox : BaseBox
{
    public int idBird;
    /// <summary>
    /// Null until the first InitState and replaced by a new object for each run, so a delayed
    /// callback can compare references to learn whether its run is still current.
    /// </summary>
    public CareGameRun? run;
    public BirdAction? currentBird;
    public RectTransform? post, playArea;
    public Text? tvHappyScore, tvCoolDown;
    public RectTransform? iconHappyScore;
    /// <summary>
    /// Stays empty in a game built without markers, so code that fills a marker has to check the
    /// index first.
    /// </summary>
    public List<Image> lsSteps = new();
    public Button? btnClose;
    /// <summary>
    /// The result popup reads this to choose the winning animation.
    /// </summary>
    public abstract MiniGameHomeDecorName GameName { get; }
    protected abstract float RunSeconds { get; }
    protected abstract string IdleLoop { get; }
    protected virtual Vector2 BirdAt => Vector2.Zero;

    /// <summary>Runs started by this popup (tests read it).</summary>
    public int RunsStarted { get; private set; }

    /// <summary>
    /// Puts the whole popup back to its starting state, for the first run and for a retry alike.
    /// StartRun comes last because the games rely on the new run and the newly staged bird being in
    /// place.
    /// </summary>
    public void InitState(int id)
    {
        idBird = id;
        RunsStarted++;
        // A lost run may have left the button disabled through MarkMiss, so each new run has to
        // enable it again.
        if (btnClose.IsAlive()) btnClose.Interactable = true;
        run = new CareGameRun(RunSeconds);
        // Each run gets its own subscription, and the run raises Ended a single time, so one
        // result popup is set up per run. That matters because setting it up is what pays the
        // count out.
        run.Ended += (result, count) => EndMiniGameHomeDecorBox.Setup(idBird, count, result, this).Show();
        // The previous bird is handed over along with the new id, and the field takes whatever
        // bird is now on the stage. It may be null, hence the checks that follow.
        currentBird = CareBoxParts.Stage(post, currentBird, id, 1.3f);
        if (currentBird is not null) currentBird.RectTransform.AnchoredPosition = BirdAt;
        currentBird?.HandelActionBirdLoop(IdleLoop);
        foreach (var s in lsSteps) s.Sprite = CareGameArt.Marker(false);
        ShowCount();
        ShowTime();
        StartRun();
    }

    /// <summary>
    /// Called at the end of InitState, when run, currentBird, the markers and the labels already
    /// belong to the new run. It must also clear whatever the game kept from the run before.
    /// </summary>
    protected abstract void StartRun();

    /// <summary>
    /// Reads the current run at the moment of the call, so a heart that lands after a retry shows
    /// the new run's count and not the old one.
    /// </summary>
    protected void ShowCount()
    {
        if (tvHappyScore.IsAlive()) tvHappyScore.Value = (run?.Count ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowTime()
    {
        if (tvCoolDown.IsAlive() && run is not null) tvCoolDown.Value = TimeManager.ShowTime2(run.SecondsLeft);
    }

    /// <summary>A miss fills the next marker; the third ends the run and blocks the close button.</summary>
    protected void MarkMiss()
    {
        // Miss returns false once the run is over, so a late tap gives no marker and no sound. On
        // the third miss it raises Ended before it returns, so the result popup is already set up
        // when the lines below run.
        if (run is null || !run.Miss()) return;
        // Misses has already been raised, so the first miss (Misses = 1) fills marker 0 and the
        // third fills marker 2.
        int i = run.Misses - 1;
        if (i >= 0 && i < lsSteps.Count)
        {
            lsSteps[i].Sprite = CareGameArt.Marker(true);
            lsSteps[i].Transform.TweenPunchScale(new Vector3(0.4f, 0.4f, 0), 0.3f).SetUnscaled();
        }
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Wrong));
        if (run.IsOver && btnClose.IsAlive()) btnClose.Interactable = false;
    }

    /// <summary>A heart flies from <paramref name="from"/> to the score icon, which pulses.</summary>
    protected void SpawnHeat(Vector3 from, int amount)
    {
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Correct));
        // The caller has already added the points to the run. Without a play area or a score icon
        // only the flight and the label update are left out, and the count itself is not affected.
        if (playArea is null || !iconHappyScore.IsAlive()) return;
        var heart = UiFactory.Image("Heart", playArea, RoomArt.Heart());
        heart.RaycastTarget = false;
        heart.RectTransform.SizeDelta = new Vector2(90, 90);
        heart.Transform.Position = from;
        var label = UiFactory.Label("Amount", heart.Transform, "+" + amount, 40, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = Color.Hex("#B0204A");
        label.OutlineWidth = 4;
        label.RectTransform.Place(new Vector2(0, 60), new Vector2(120, 60));
        // The label is refreshed only when the heart lands, half a second after the points were
        // added, so the number on screen may briefly trail run.Count.
        heart.Transform.TweenMove(iconHappyScore!.Position, 0.5f).SetEase(Ease.InQuad).SetUnscaled().OnComplete(() =>
        {
            if (heart.IsAlive()) EngineObject.Destroy(heart.GameObject);
            if (!iconHappyScore.IsAlive()) return;
            // Completing a pulse that is still running brings the icon back to its resting scale.
            // Otherwise hearts landing close together would start a new punch from a scale that is
            // already distorted.
            iconHappyScore!.KillTweens(complete: true);
            iconHappyScore.TweenPunchScale(new Vector3(0.5f, 0.5f, 0), 0.4f, 6).SetUnscaled();
            ShowCount();
        });
    }

    protected override void Update()
    {
        base.Update();
        // Time counts only while the popup is active. A run that was set up but not yet shown
        // therefore loses no seconds.
        if (run is null || run.IsOver || !GameObject.ActiveInHierarchy) return;
        // Unscaled time keeps the timer going whatever the game's time scale is. The tick that
        // reaches 0 does not end the run. The next one does, so the label gets to show zero before
        // the result appears.
        run.Tick(Time.UnscaledDeltaTime);
        ShowTime();
    }

    /// <summary>
    /// Leaves the popup open. Ending the run as a loss brings up the result popup, and its buttons
    /// then close both or start again. Once the run is over, Leave does nothing.
    /// </summary>
    public void HandleButtonBack()
    {
        MusicManager.Instance?.PlayClickSound();
        run?.Leave();
    }

    /// <summary>A new run for the same bird in this popup.</summary>
    public virtual void Retry() => InitState(idBird);

    protected override void OnDisable()
    {
        base.OnDisable();
        // However the popup goes away, an unfinished run ends here as a loss, so its count is
        // still paid. When the result popup closes this one, the run is already over and this call
        // has no effect.
        run?.Leave();
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The shared layout: timer and score at the top, the stage, the markers, the close button.</summary>
    protected static (T box, PopupParts parts) Frame<T>(string name, string titleKey, bool markers) where T : CareGameBox, new()
    {
        // The standard close button is turned off because closing has to go through
        // HandleButtonBack, which ends the run first.
        var (box, parts) = PopupLayout.Create<T>(name, titleKey, new Vector2(1000, 1600), closeButton: false);
        var body = parts.Body;
        box.btnClose = CareBoxParts.CloseButton(parts.Panel);
        box.btnClose.OnClick.AddListener(box.HandleButtonBack);

        var timer = UiFactory.Image("Timer", body, GameArt.Pill());
        timer.RectTransform.Place(new Vector2(-250, 640), new Vector2(260, 96));
        var clock = UiFactory.Image("Clock", timer.Transform, GameArt.Icon(ArtIcon.Clock));
        clock.RectTransform.Place(new Vector2(-90, 0), new Vector2(80, 80));
        box.tvCoolDown = UiFactory.Label("Time", timer.Transform, "", 46, Color.White);
        box.tvCoolDown.Font = GameFonts.Bold;
        box.tvCoolDown.RectTransform.Place(new Vector2(30, 0), new Vector2(180, 80));
        var score = UiFactory.Image("Score", body, GameArt.Pill());
        score.RectTransform.Place(new Vector2(250, 640), new Vector2(260, 96));
        var heart = UiFactory.Image("Heart", score.Transform, RoomArt.Heart());
        heart.RectTransform.Place(new Vector2(-90, 0), new Vector2(84, 84));
        box.iconHappyScore = heart.RectTransform;
        box.tvHappyScore = UiFactory.Label("Count", score.Transform, "0", 46, Color.White);
        box.tvHappyScore.Font = GameFonts.Bold;
        box.tvHappyScore.RectTransform.Place(new Vector2(30, 0), new Vector2(180, 80));

        // The play area holds the bird and whatever the games spawn. It fills the body, so
        // positions inside it are measured from the body's middle.
        var area = GameObject.CreateUI("PlayArea", body).RectTransform!;
        area.Stretch();
        box.playArea = area;
        var stage = GameObject.CreateUI("Post", area).RectTransform!;
        stage.Place(new Vector2(0, 120), new Vector2(400, 400));
        box.post = stage;
        // Only games that call MarkMiss need markers. They stand at x = -330, -230 and -130, one
        // for each allowed miss.
        if (markers)
            for (int i = 0; i < CareGameRun.MaxMisses; i++)
            {
                var m = UiFactory.Image("Step" + i, body, CareGameArt.Marker(false));
                m.RectTransform.Place(new Vector2(-330 + i * 100, 530), new Vector2(80, 80));
                m.RaycastTarget = false;
                box.lsSteps.Add(m);
            }
        return (box, parts);
    }
}

/// <summary>Grooming: ruffled feathers around the bird; a tap sends a comb across one, smoothing it for a point.</summary>
public sealed class MakeUpRoomBox : CareGameBox
{
    public const string ResourcePath = "UI/Popups/MakeUpRoomBox";
    /// <summary>
    /// A feather pays only after the comb has crossed it, so CombSeconds is also the delay between
    /// a tap and its point.
    /// </summary>
    public const float Seconds = 30f, CombSeconds = 1f;
    /// <summary>
    /// Feather i belongs to bone i of the bird, so the order of this list must not change after it
    /// is built.
    /// </summary>
    public List<Button> lsButton = new();
    /// <summary>The feathers ride on the bird's bones while a run is on (feather i on bone i).</summary>
    public bool isFollowBone;
    public override MiniGameHomeDecorName GameName => MiniGameHomeDecorName.MakeUp;
    protected override float RunSeconds => Seconds;
    protected override string IdleLoop => CareBirdAnimations.HairIdle;
    protected override Vector2 BirdAt => new(-45, -5);

    /// <summary>
    /// The run is created here, before the caller shows the popup. Its timer waits until the popup
    /// is active.
    /// </summary>
    public static MakeUpRoomBox Setup(int idBird)
    {
        var box = SetupBox<MakeUpRoomBox>(ResourcePath, BuildResource);
        box.InitState(idBird);
        return box;
    }

    /// <summary>
    /// Brings back all feathers, including those hidden or left disabled by a comb that was under
    /// way when the last run ended.
    /// </summary>
    protected override void StartRun()
    {
        for (int i = 0; i < lsButton.Count; i++)
        {
            // Above the bird, which is made anew for every run.
            lsButton[i].Transform.SetAsLastSibling();
            ShowFeather(lsButton[i], i);
        }
        isFollowBone = true;
        if (currentBird is not null)
        {
            // Removing the handler first keeps it attached once, even if the stage hands back a
            // bird that already has it. Removing a handler that isn't there does nothing.
            currentBird.Posed -= OnBirdPosed;
            currentBird.Posed += OnBirdPosed;
        }
        // Places the feathers at once, so they don't wait at their old positions for the bird's
        // next pose.
        FollowBones();
    }

    /// <summary>
    /// Runs after the bird is posed, so the feathers take the bones' newest positions and don't
    /// trail behind the animation.
    /// </summary>
    private void OnBirdPosed()
    {
        if (isFollowBone && GameObject.ActiveInHierarchy) FollowBones();
    }

    /// <summary>Every feather moves onto its bone of the bird as the bird is posed now.</summary>
    public void FollowBones()
    {
        if (currentBird is not { } bird) return;
        // The buttons are made from the shared bone list while the bird brings its own bones, so
        // the shorter of the two sets the limit. A feather without a bone stays where it is.
        int n = Math.Min(lsButton.Count, bird.bone.Count);
        for (int i = 0; i < n; i++)
            if (bird.bone[i].IsAlive()) lsButton[i].Transform.Position = bird.bone[i].Position;
    }

    protected override void OnDisable()
    {
        // Switched off before the base call, which may end the run and open the result popup. From
        // here on a posed bird no longer moves the feathers, until StartRun switches it on again.
        isFollowBone = false;
        base.OnDisable();
    }

    /// <summary>
    /// Undoes both things a combing does to a feather, the disabling and the hiding, and lets it
    /// grow from nothing to full size in half a second.
    /// </summary>
    private static void ShowFeather(Button b, int i)
    {
        b.GameObject.SetActive(true);
        b.Interactable = true;
        b.Transform.LocalScale = Vector3.Zero;
        b.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled();
        _ = i;
    }

    /// <summary>The comb crosses the feather; on arrival the feather is smoothed and one feather (maybe the same) shows again.</summary>
    public void TapFeather(Button feather)
    {
        // The feather stays disabled while its comb is moving, so a second tap on it can't earn a
        // second point. Other feathers can be tapped meanwhile, each with its own comb.
        if (run is null || run.IsOver || !feather.Interactable) return;
        feather.Interactable = false;
        // The comb crosses diagonally through the feather's position at the time of the tap, from
        // 60 left and 40 up to 60 right and 40 down. It does not follow the feather if the bone
        // moves on.
        var start = feather.Transform.Position + new Vector3(-60, 40, 0);
        var end = feather.Transform.Position + new Vector3(60, -40, 0);
        var comb = UiFactory.Image("Comb", playArea!, CareGameArt.Comb());
        comb.RaycastTarget = false;
        comb.RectTransform.SizeDelta = new Vector2(150, 90);
        comb.Transform.Position = start;
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Friction));
        // The comb needs a second to arrive, and by then the run may be over or replaced by a
        // retry. Keeping the run from the time of the tap lets the callback notice that.
        var thisRun = run;
        comb.Transform.TweenMove(end, CombSeconds).SetUnscaled().OnComplete(() =>
        {
            if (comb.IsAlive()) EngineObject.Destroy(comb.GameObject);
            // The comb goes in any case, but the rest needs the same run, still going. The
            // reference is compared first, so a comb from an old run adds nothing to the new one.
            // Score itself refuses when the run has ended.
            if (!ReferenceEquals(thisRun, run) || !thisRun.Score(1)) return;
            currentBird?.HandleActionBirdWithParam(CareBirdAnimations.HairShaking, null, CareBirdAnimations.HairIdle);
            if (feather.IsAlive())
            {
                // The heart starts at the feather, so this comes before the feather is hidden.
                SpawnHeat(feather.Transform.Position, 1);
                feather.GameObject.SetActive(false);
            }
            RandomOn();
        });
    }

    /// <summary>
    /// Picks among all feathers, shown or hidden. A hidden one grows back, while one already
    /// showing is only turned, so the number on screen can shrink during a run. The picked feather
    /// is showing afterwards, so the bird is not left without any.
    /// </summary>
    private void RandomOn()
    {
        if (lsButton.Count == 0) return;
        int i = System.Random.Shared.Next(lsButton.Count);
        var b = lsButton[i];
        if (!b.GameObject.ActiveSelf) ShowFeather(b, i);
        // The turn is a whole number of degrees from -180 to 179, as the upper bound of Next is
        // exclusive, converted to radians for the quaternion.
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, System.Random.Shared.Next(-180, 180) * MathF.PI / 180f);
    }

    internal static GameObject BuildResource()
    {
        // Grooming has no wrong taps, so it gets no markers. A run ends only through the timer or
        // by leaving.
        var (box, parts) = Frame<MakeUpRoomBox>("MakeUpRoomBox", LocalizationKey.DECOR_GAME_GROOM, markers: false);
        // One feather is made for each name in the bone list, and its index is what FollowBones
        // later uses to pair it with a bone.
        for (int i = 0; i < CareBirdAnimations.Bones.Count; i++)
        {
            var img = UiFactory.Image("Feather" + i, box.post!, CareGameArt.Feather(i));
            img.RectTransform.Place(Vector2.Zero, new Vector2(96, 128));
            var b = img.GameObject.AddComponent<Button>();
            b.Transition = SelectableTransition.Scale;
            b.TargetGraphic = img;
            var btn = b;
            b.OnClick.AddListener(() => box.TapFeather(btn));
            box.lsButton.Add(b);
        }
        var hint = CareBoxParts.Label(parts.Body, "Hint", 42, new Vector2(0, -420), new Vector2(860, 140));
        hint.Value = Localization.Get(LocalizationKey.DECOR_GAME_GROOM_HINT);
        hint.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_GAME_GROOM_HINT;
        return parts.Root;
    }
}

/// <summary>Music: notes drift up beside the dancing bird; right ones score 2, a third wrong one ends the run.</summary>
public sealed class PlayRoomBox : CareGameBox
{
    public const string ResourcePath = "UI/Popups/PlayRoomBox";
    public const float Seconds = 30f, DriftSeconds = 5f;
    /// <summary>
    /// Used both for the points added and for the number on the flying heart, so the two agree.
    /// </summary>
    public int rewardHappyScore = 2;
    public override MiniGameHomeDecorName GameName => MiniGameHomeDecorName.Dance;
    protected override float RunSeconds => Seconds;
    protected override string IdleLoop => CareBirdAnimations.DanceIdle;
    /// <summary>
    /// Seconds until the next note. Update counts it down in unscaled time and draws a new wait
    /// each time it runs out.
    /// </summary>
    private float _nextNote;
    /// <summary>
    /// Number of the current run. Each note keeps the value it was spawned with, so a note left
    /// over from an earlier run can be told apart.
    /// </summary>
    private int _runToken;

    public static PlayRoomBox Setup(int idBird)
    {
        var box = SetupBox<PlayRoomBox>(ResourcePath, BuildResource);
        box.InitState(idBird);
        return box;
    }

    /// <summary>
    /// Raising the token cuts off notes still drifting from the last run: they finish their way,
    /// but a tap on them no longer scores or misses. The first note comes after 0.4 seconds.
    /// </summary>
    protected override void StartRun()
    {
        _runToken++;
        _nextNote = 0.4f;
        MusicManager.Instance?.PlayBGHomeDecor(MusicManager.LoadClip(SoundFiles.MusicDance));
    }

    protected override void Update()
    {
        base.Update();
        // Checked again after the base call, because that call ticks the timer and may have just
        // ended the run.
        if (run is null || run.IsOver || !GameObject.ActiveInHierarchy) return;
        _nextNote -= Time.UnscaledDeltaTime;
        if (_nextNote > 0) return;
        // The wait lies between 0.2 and 2 seconds. A random value of 0.5, for example, gives 0.2 +
        // 0.9 = 1.1 seconds.
        _nextNote = 0.2f + (float)System.Random.Shared.NextDouble() * 1.8f;
        // Next(4) gives 0 to 3 and only 0 makes a wrong note, so about one note in four is wrong.
        SpawnNote(System.Random.Shared.Next(4) != 0);
    }

    /// <summary>A note appears beside the bird and drifts to the top; untapped, it simply goes.</summary>
    public Button SpawnNote(bool right)
    {
        var img = UiFactory.Image(right ? "RightNote" : "WrongNote", playArea!, CareGameArt.Note(right, System.Random.Shared.Next(4)));
        // The start lies anywhere from 260 left to 260 right of the middle. The drift below adds
        // up to 100 to either side while the note climbs from -300 to 480.
        float x = -260 + (float)System.Random.Shared.NextDouble() * 520;
        img.RectTransform.Place(new Vector2(x, -300), new Vector2(112, 128));
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = img;
        int token = _runToken;
        b.OnClick.AddListener(() =>
        {
            // The end of the drift and a tap both remove the note, so whichever comes second has
            // to find it gone and stop.
            if (!img.IsAlive()) return;
            EngineObject.Destroy(img.GameObject);
            // The note disappears on any tap, but only one that belongs to the current run is
            // judged.
            if (token != _runToken) return;
            if (right) RightTap(img.Transform.Position);
            else WrongTap();
        });
        img.RectTransform.TweenAnchorPos(new Vector2(x + (float)(System.Random.Shared.NextDouble() - 0.5) * 200, 480), DriftSeconds).SetEase(Ease.Linear).SetUnscaled()
            .OnComplete(() =>
            {
                if (img.IsAlive()) EngineObject.Destroy(img.GameObject);
            });
        return b;
    }

    private void RightTap(Vector3 at)
    {
        // Score refuses once the run is over, so a note tapped behind the result gives no points,
        // sound or heart.
        if (run is null || !run.Score(rewardHappyScore)) return;
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(System.Random.Shared.Next(2) == 0 ? SoundFiles.NoteDo : SoundFiles.NoteLa));
        currentBird?.HandleActionBirdWithParam(CareBirdAnimations.Dance, null, CareBirdAnimations.DanceIdle);
        SpawnHeat(at, rewardHappyScore);
    }

    private void WrongTap()
    {
        // Checked before the animation, so a late wrong tap doesn't make the bird angry after the
        // run has ended.
        if (run is null || run.IsOver) return;
        currentBird?.HandleActionBirdWithParam(CareBirdAnimations.ShowerAngry, null, CareBirdAnimations.DanceIdle);
        MarkMiss();
    }

    protected override void OnDisable()
    {
        // The base call ends an unfinished run first. Then the dance music started by StartRun
        // gives way to the normal background music.
        base.OnDisable();
        MusicManager.Instance?.PlayBGMusic();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = Frame<PlayRoomBox>("PlayRoomBox", LocalizationKey.DECOR_GAME_MUSIC, markers: true);
        var hint = CareBoxParts.Label(parts.Body, "Hint", 42, new Vector2(0, -560), new Vector2(860, 140));
        hint.Value = Localization.Get(LocalizationKey.DECOR_GAME_MUSIC_HINT);
        hint.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_GAME_MUSIC_HINT;
        return parts.Root;
    }
}

/// <summary>Shower: a dot sweeps along a bar; a stop inside the target scores 3 and quickens the sweep, a third miss ends the run.</summary>
public sealed class BathRoomBox : CareGameBox
{
    public const string ResourcePath = "UI/Popups/BathRoomBox";
    public const float Seconds = 22f;
    public RectTransform? dot, target, bar;
    public Button? stopBtn;
    /// <summary>The sliding doors and where they stand closed (both at the middle) and open.</summary>
    public RectTransform? doorLeft, doorRight, postMid, postLeft, postRight;
    public const float DoorDelay = 1f, DoorSeconds = 1f;
    /// <summary>
    /// Seconds for one sweep from end to end, so a smaller value means a faster dot. Hits take it
    /// from 1 to 0.9, 0.8 and about 0.7, where it stays.
    /// </summary>
    public float speedDot = ShowerRules.StartSpeed;
    public override MiniGameHomeDecorName GameName => MiniGameHomeDecorName.TakeAShower;
    protected override float RunSeconds => Seconds;
    protected override string IdleLoop => CareBirdAnimations.ShowerIdle;
    protected override Vector2 BirdAt => new(0, -20);
    /// <summary>
    /// The leg of the sweep now under way. It is replaced at each turn, so killing it stops the dot
    /// wherever it is.
    /// </summary>
    private Tween? _sweep;
    /// <summary>
    /// Set when the third miss ends the run. It keeps a finished leg from starting the next one.
    /// </summary>
    private bool _stopped;

    public static BathRoomBox Setup(int idBird)
    {
        var box = SetupBox<BathRoomBox>(ResourcePath, BuildResource);
        box.InitState(idBird);
        return box;
    }

    /// <summary>
    /// Speed, flag and position are reset before HandleDot, which reads the speed for its first leg
    /// and does nothing while the flag is set.
    /// </summary>
    protected override void StartRun()
    {
        OpenDoors();
        speedDot = ShowerRules.StartSpeed;
        _stopped = false;
        if (dot.IsAlive()) dot.AnchoredPosition = new Vector2(ShowerRules.LimitDotLeft, 0);
        // Next serves directly as the random source. Its upper bound is exclusive, and
        // RandomTarget allows for that by passing TargetMax + 1, so 235 can come up too.
        if (target.IsAlive()) target.AnchoredPosition = new Vector2(ShowerRules.RandomTarget(System.Random.Shared.Next), 0);
        // A sweep may still be running from the last run. Without stopping it, two sweeps would
        // pull the same dot and each would keep restarting itself.
        _sweep?.Kill();
        dot?.KillTweens();
        HandleDot();
    }

    /// <summary>The doors close at the middle, then after a second slide apart, a second each.</summary>
    public void OpenDoors()
    {
        // All five parts are needed, so if one is missing the doors stay as they are. The game
        // itself runs on without them.
        if (!doorLeft.IsAlive() || !doorRight.IsAlive() || !postMid.IsAlive() || !postLeft.IsAlive() || !postRight.IsAlive()) return;
        foreach (var (door, open) in new[] { (doorLeft!, postLeft!), (doorRight!, postRight!) })
        {
            // A quick retry can come while the doors are still sliding, and the old slide would
            // otherwise pull them away from the closed position set next.
            door.KillTweens();
            door.AnchoredPosition = postMid!.AnchoredPosition;
            // Only the x comes from the open post, while the height stays that of the middle post,
            // so the doors move level. The run's timer does not wait for them.
            door.TweenAnchorPos(new Vector2(open.AnchoredPosition.X, postMid.AnchoredPosition.Y), DoorSeconds)
                .SetDelay(DoorDelay).SetEase(Ease.InOutSine).SetUnscaled();
        }
    }

    /// <summary>
    /// Goes right, then left, and then calls itself again, so the sweep has no fixed end. Each leg
    /// reads speedDot as it starts, so a hit quickens the next leg and not the one under way.
    /// </summary>
    private void HandleDot()
    {
        if (!dot.IsAlive() || _stopped) return;
        // The dot covers 544 units, from -269 to 275, in speedDot seconds at an even pace. At the
        // starting speed that is one second.
        _sweep = dot.TweenAnchorPos(new Vector2(ShowerRules.LimitDotRight, 0), speedDot).SetEase(Ease.Linear).SetUnscaled().OnComplete(() =>
        {
            if (!dot.IsAlive() || _stopped) return;
            _sweep = dot.TweenAnchorPos(new Vector2(ShowerRules.LimitDotLeft, 0), speedDot).SetEase(Ease.Linear).SetUnscaled().OnComplete(HandleDot);
        });
    }

    /// <summary>
    /// Judges the dot where it is at the time of the tap, without halting it. Only the third miss
    /// stops the sweep.
    /// </summary>
    public void HandleOnClickStop()
    {
        if (run is null || run.IsOver || !dot.IsAlive() || !target.IsAlive()) return;
        float d = dot.AnchoredPosition.X, c = target.AnchoredPosition.X;
        // Both bounds are exclusive. With the target at 100, a dot at 16 or 184 hits, while one at
        // exactly 15 or 185 misses.
        if (ShowerRules.IsHit(d, c))
        {
            speedDot = ShowerRules.NextSpeed(speedDot);
            // The target glides to its new place in 0.2 seconds. A tap during the glide is
            // measured against where the target is just then, not where it is going.
            target.TweenAnchorPos(new Vector2(ShowerRules.RandomTarget(System.Random.Shared.Next), 0), 0.2f).SetUnscaled();
            run.Score(3);
            currentBird?.HandleActionBirdWithParam(CareBirdAnimations.ShowerShaking, null, CareBirdAnimations.ShowerIdle);
            SpawnHeat(dot.Position, 3);
        }
        else
        {
            currentBird?.HandleActionBirdWithParam(CareBirdAnimations.ShowerAngry, null, CareBirdAnimations.ShowerIdle);
            MarkMiss();
            // MarkMiss may have ended the run just now, in which case the result popup is already
            // set up. Setting the flag and killing the leg freezes the dot where the last miss
            // happened.
            if (run.IsOver)
            {
                _stopped = true;
                _sweep?.Kill();
            }
        }
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = Frame<BathRoomBox>("BathRoomBox", LocalizationKey.DECOR_GAME_SHOWER, markers: true);
        var body = parts.Body;
        var head = UiFactory.Image("ShowerHead", box.playArea!, CareGameArt.ShowerHead());
        head.RectTransform.Place(new Vector2(20, 420), new Vector2(220, 160));
        head.RaycastTarget = false;
        // Seven drops stand 24 apart, from x = -60 to 84. Their fall takes 0.7, 0.85 or 1 second
        // by i % 3, so they don't drop in step. The loops are endless and start here, so StartRun
        // doesn't touch them.
        for (int i = 0; i < 7; i++)
        {
            var drop = UiFactory.Image("Drop", box.playArea!, CareGameArt.Drop());
            drop.RaycastTarget = false;
            var start = new Vector2(-60 + i * 24, 330);
            drop.RectTransform.Place(start, new Vector2(30, 40));
            drop.RectTransform.TweenAnchorPos(start + new Vector2(0, -260), 0.7f + i % 3 * 0.15f).SetEase(Ease.InQuad).SetLoops(-1).SetUnscaled();
        }
        // The shower's sliding doors, in front of the bird: closed at the start of a run, then they part.
        var doorAt = new Vector2(0, 150);
        // Makes an empty object that only marks a position, so OpenDoors can read the closed and
        // open places from the layout.
        RectTransform Post(string name, Vector2 at)
        {
            var rt = GameObject.CreateUI(name, box.playArea!).RectTransform!;
            rt.Place(at, new Vector2(10, 10));
            return rt;
        }
        box.postMid = Post("PostMid", doorAt);
        // The doors are 240 wide and move 230, so each clears the middle by nearly its full width.
        box.postLeft = Post("PostLeft", doorAt + new Vector2(-230, 0));
        box.postRight = Post("PostRight", doorAt + new Vector2(230, 0));
        foreach (bool left in new[] { true, false })
        {
            var door = UiFactory.Image(left ? "DoorLeft" : "DoorRight", box.playArea!, CareGameArt.Door(left));
            door.RaycastTarget = false;
            door.RectTransform.SizeDelta = new Vector2(240, 560);
            // The left door is held by its right edge and the right door by its left edge. Placed
            // at the same point they meet there without overlapping, and OpenDoors relies on this
            // when it sends both to the middle post.
            door.RectTransform.Pivot = new Vector2(left ? 1 : 0, 0.5f);
            door.RectTransform.AnchoredPosition = doorAt;
            if (left) box.doorLeft = door.RectTransform;
            else box.doorRight = door.RectTransform;
        }
        var rail = UiFactory.Image("DoorRail", box.playArea!, CareGameArt.Rail());
        // At 980 wide the rail reaches 490 to each side. An open door ends at 230 + 240 = 470, so
        // it still hangs under the rail.
        rail.RectTransform.Place(doorAt + new Vector2(0, 290), new Vector2(980, 48));
        rail.RaycastTarget = false;
        var barImg = UiFactory.Image("Bar", body, CareGameArt.Bar());
        barImg.RectTransform.Place(new Vector2(0, -240), new Vector2(600, 80));
        barImg.RaycastTarget = false;
        box.bar = barImg.RectTransform;
        // Target and dot are both children of the bar and placed from its middle, so their x
        // values can be compared directly in HandleOnClickStop.
        var tgt = UiFactory.Image("Target", barImg.Transform, CareGameArt.Target());
        tgt.RectTransform.Place(Vector2.Zero, new Vector2(170, 70));
        tgt.RaycastTarget = false;
        box.target = tgt.RectTransform;
        var dotImg = UiFactory.Image("Dot", barImg.Transform, RoomArt.Round("dot", Color.Hex("#F5C432")));
        dotImg.RectTransform.Place(new Vector2(ShowerRules.LimitDotLeft, 0), new Vector2(70, 70));
        dotImg.RaycastTarget = false;
        box.dot = dotImg.RectTransform;
        box.stopBtn = PopupLayout.StyledButton(body, "StopButton", LocalizationKey.DECOR_GAME_STOP, ButtonStyle.Blue, new Vector2(0, -400), new Vector2(360, 140));
        box.stopBtn.OnClick.AddListener(box.HandleOnClickStop);
        var hint = CareBoxParts.Label(body, "Hint", 40, new Vector2(0, -560), new Vector2(860, 120));
        hint.Value = Localization.Get(LocalizationKey.DECOR_GAME_SHOWER_HINT);
        hint.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_GAME_SHOWER_HINT;
        return parts.Root;
    }
}

/// <summary>The end of a care game: "Complete" or "Failed", the hearts earned (paid once per run), OK, back and retry.</summary>
public sealed class EndMiniGameHomeDecorBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/EndMiniGameHomeDecorBox";
    public Button? btnOK, btnRetry, btnBack;
    public Text? tvTitle, tvNumHeart;
    public RectTransform? postBird;
    /// <summary>
    /// The game that ended. It stays open behind this popup so that a retry can reuse it, and may
    /// be null, in which case only this popup closes.
    /// </summary>
    public CareGameBox? miniGameBox;
    public BirdAction? prefabBird2;
    public int idBird;

    /// <summary>
    /// Must be called once per finished run, because filling the popup also pays out the hearts.
    /// </summary>
    public static EndMiniGameHomeDecorBox Setup(int idBird, int num, TypeEndMiniGameBox type, CareGameBox? game)
    {
        var box = SetupBox<EndMiniGameHomeDecorBox>(ResourcePath, BuildResource, b => b.Init());
        box.InitState(idBird, num, type, game);
        return box;
    }

    /// <summary>
    /// Attaches the button handlers. It is kept apart from InitState, which runs for each result
    /// and would otherwise add the handlers again.
    /// </summary>
    private void Init()
    {
        btnOK?.OnClick.AddListener(CloseBoth);
        btnBack?.OnClick.AddListener(CloseBoth);
        btnRetry?.OnClick.AddListener(HandleRetry);
    }

    public void InitState(int id, int num, TypeEndMiniGameBox type, CareGameBox? game)
    {
        idBird = id;
        miniGameBox = game;
        bool win = type == TypeEndMiniGameBox.Win;
        if (tvTitle.IsAlive()) tvTitle.Value = Localization.Get(win ? LocalizationKey.DECOR_GAME_COMPLETE : LocalizationKey.DECOR_GAME_FAILED);
        if (tvNumHeart.IsAlive()) tvNumHeart.Value = "+ " + num;
        // A win offers only OK. A loss offers back and retry instead, so a won run can't be
        // repeated from here.
        btnOK?.GameObject.SetActive(win);
        btnBack?.GameObject.SetActive(!win);
        btnRetry?.GameObject.SetActive(!win);
        prefabBird2 = CareBoxParts.Stage(postBird, prefabBird2, id, 1.0f);
        // A loss shows the angry bird in all three games. A win shows the dance ending for the
        // music game and the clean bird for the other two, or when no game was given.
        string loop = !win ? CareBirdAnimations.ShowerAngry
            : game?.GameName == MiniGameHomeDecorName.Dance ? CareBirdAnimations.DanceWin : CareBirdAnimations.ShowerClear;
        prefabBird2?.HandelActionBirdLoop(loop);
        if (win) MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.CollectReward));
        // Paid whatever the result, so a lost run keeps what it earned: three right notes before
        // the third miss still pay 6. A count of 0 only sends the current total.
        BirdCareTickets.PayOut(num);
    }

    /// <summary>
    /// The game popup is closed as well. Its run is over by now, so closing it doesn't bring up
    /// another result.
    /// </summary>
    private void CloseBoth()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
        miniGameBox?.Close();
    }

    public void HandleRetry()
    {
        MusicManager.Instance?.PlayClickSound();
        // Checked first, so that running out leads to the shop. With at least one ticket left,
        // Spend goes ahead and answers through one of its two callbacks.
        if (BirdCareTickets.Total <= 0)
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NO_TICKETS), btnRetry?.Transform);
            ShopTickitPlayWithBirdBox.Setup().Show();
            return;
        }
        // Disabled until the upload answers, so a second tap can't spend another ticket. Both
        // callbacks enable it again.
        if (btnRetry.IsAlive()) btnRetry.Interactable = false;
        BirdCareTickets.Spend(() =>
        {
            if (btnRetry.IsAlive()) btnRetry.Interactable = true;
            // Shown before Close, while the button it rises from is still on screen.
            RisingNotice.Show("-1", btnRetry?.Transform);
            Close();
            // Starts a new run in the same popup for the same bird, which creates a new
            // CareGameRun and with it a new result later on.
            miniGameBox?.Retry();
        }, () =>
        {
            // This popup stays open, so the player can try again with the ticket that was given
            // back.
            if (btnRetry.IsAlive()) btnRetry.Interactable = true;
            PlayWithBirdOpptionBox.ShowCantConnect();
        });
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<EndMiniGameHomeDecorBox>("EndMiniGameHomeDecorBox", null, new Vector2(860, 1140), closeButton: false);
        var body = parts.Body;
        box.tvTitle = CareBoxParts.Label(body, "Title", 72, new Vector2(0, 400), new Vector2(760, 110));
        box.tvTitle.OutlineColor = Color.White;
        box.tvTitle.OutlineWidth = 4;
        var post = GameObject.CreateUI("Post", body).RectTransform!;
        post.Place(new Vector2(0, 110), new Vector2(300, 300));
        box.postBird = post;
        var reward = UiFactory.Image("Reward", body, GameArt.Pill());
        reward.RectTransform.Place(new Vector2(0, -110), new Vector2(300, 100));
        var heart = UiFactory.Image("Heart", reward.Transform, RoomArt.Heart());
        heart.RectTransform.Place(new Vector2(-100, 0), new Vector2(86, 86));
        box.tvNumHeart = UiFactory.Label("Num", reward.Transform, "", 50, Color.White);
        box.tvNumHeart.Font = GameFonts.Bold;
        box.tvNumHeart.RectTransform.Place(new Vector2(30, 0), new Vector2(200, 80));
        box.btnOK = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, -300));
        // Back and retry stand left and right of the place where OK goes. They can share the row
        // because InitState shows either OK or these two.
        box.btnBack = PopupLayout.BodyButton(parts, "BackButton", LocalizationKey.DECOR_BACK, ButtonStyle.Orange, new Vector2(-190, -300));
        box.btnRetry = PopupLayout.BodyButton(parts, "RetryButton", LocalizationKey.DECOR_GAME_RETRY, ButtonStyle.Blue, new Vector2(190, -300));
        return parts.Root;
    }
}

/// <summary>The choice of care game for a bird, each start costing one ticket.</summary>
public sealed class PlayWithBirdOpptionBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/BirdCareBox";
    public int idBird;
    public Text? tvTickit;
    public Button? buttonMakeUp, buttonPlayBird, buttonBathRoom, buttonClose, btnShowTickitHomeDecor;
    /// <summary>
    /// Kept in a field because the listener can only be removed with the same delegate that was
    /// registered.
    /// </summary>
    private Action<object?>? _tickets;

    public static PlayWithBirdOpptionBox Setup(int idBird)
    {
        var box = SetupBox<PlayWithBirdOpptionBox>(ResourcePath, BuildResource, b => b.Init());
        box.InitState(idBird);
        return box;
    }

    /// <summary>
    /// The button handlers and the ticket listener are attached here and not in InitState, which
    /// runs each time the menu is opened for a bird.
    /// </summary>
    private void Init()
    {
        buttonMakeUp?.OnClick.AddListener(() => Start(MiniGameHomeDecorName.MakeUp, buttonMakeUp));
        buttonPlayBird?.OnClick.AddListener(() => Start(MiniGameHomeDecorName.Dance, buttonPlayBird));
        buttonBathRoom?.OnClick.AddListener(() => Start(MiniGameHomeDecorName.TakeAShower, buttonBathRoom));
        // Keeps the number right when tickets change elsewhere, for example after a purchase in
        // the shop opened from this menu.
        _tickets = _ => ShowTickets();
        EventDispatcher.RegisterListener(EventID.TICKIT_PLAY_WITH_BIRD_HOME_DECOR, _tickets);
    }

    protected override void OnDestroy()
    {
        // Nothing was registered if Init did not run, and with no dispatcher left there is nothing
        // to remove the listener from.
        if (_tickets is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.TICKIT_PLAY_WITH_BIRD_HOME_DECOR, _tickets);
        base.OnDestroy();
    }

    public void InitState(int id)
    {
        idBird = id;
        // Makes the buttons usable whatever state an earlier visit left them in.
        SetButtons(true);
        ShowTickets();
    }

    private void ShowTickets()
    {
        if (tvTickit.IsAlive()) tvTickit.Value = BirdCareTickets.Total.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetButtons(bool on)
    {
        foreach (var b in new[] { buttonMakeUp, buttonPlayBird, buttonBathRoom })
            if (b.IsAlive()) b.Interactable = on;
    }

    internal static void ShowCantConnect() =>
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.CANT_CONNECT_TO_SERVER));

    /// <summary>A game for one ticket; without one, a notice; a failed upload starts nothing and keeps the ticket.</summary>
    public void Start(MiniGameHomeDecorName game, Button? from)
    {
        MusicManager.Instance?.PlayClickSound();
        // Disabled before the ticket is spent, so taps during the upload can't start a second
        // game. Each way out below enables them again: spent, failed and refused.
        SetButtons(false);
        bool started = BirdCareTickets.Spend(() =>
        {
            SetButtons(true);
            ShowTickets();
            RisingNotice.Show("-1", from?.Transform);
            // Only grooming counts as having looked after the bored bird today, and only once the
            // ticket has really been spent.
            if (game == MiniGameHomeDecorName.MakeUp) NotificationController.Current?.ClearBirdBoringToday();
            Open(game, idBird);
        }, () =>
        {
            SetButtons(true);
            ShowCantConnect();
        });
        // False means there was no ticket, and then neither callback runs. That is why the buttons
        // have to be enabled again here.
        if (started) return;
        SetButtons(true);
        RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NO_TICKETS), from?.Transform);
        ShopTickitPlayWithBirdBox.Setup().Show();
    }

    /// <summary>Opens a game's popup with a new run for the bird.</summary>
    public static CareGameBox Open(MiniGameHomeDecorName game, int idBird)
    {
        // Setup already creates the run, and Show below makes the popup visible, which lets the
        // timer count. Any value other than the two named ones opens the shower game.
        CareGameBox box = game switch
        {
            MiniGameHomeDecorName.MakeUp => MakeUpRoomBox.Setup(idBird),
            MiniGameHomeDecorName.Dance => PlayRoomBox.Setup(idBird),
            _ => BathRoomBox.Setup(idBird),
        };
        box.Show();
        return box;
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<PlayWithBirdOpptionBox>("BirdCareBox", LocalizationKey.DECOR_PLAY, new Vector2(900, 1200), closeButton: true);
        box.buttonClose = parts.CloseButton;
        var body = parts.Body;
        var pill = UiFactory.Image("Tickets", body, GameArt.Pill());
        pill.RectTransform.Place(new Vector2(0, 430), new Vector2(280, 100));
        var ticket = UiFactory.Image("Ticket", pill.Transform, CareGameArt.Ticket());
        ticket.RectTransform.Place(new Vector2(-100, 0), new Vector2(100, 76));
        box.tvTickit = UiFactory.Label("Count", pill.Transform, "", 50, Color.White);
        box.tvTickit.Font = GameFonts.Bold;
        box.tvTickit.RectTransform.Place(new Vector2(30, 0), new Vector2(180, 80));
        // The whole pill is the button, and the plus sign is only a picture on it, so it lets taps
        // through.
        var more = box.btnShowTickitHomeDecor = pill.GameObject.AddComponent<Button>();
        more.Transition = SelectableTransition.Scale;
        more.TargetGraphic = pill;
        more.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            ShopTickitPlayWithBirdBox.Setup().Show();
        });
        var plus = UiFactory.Image("Plus", pill.Transform, GameArt.PlusBadge());
        plus.RectTransform.Place(new Vector2(120, 0), new Vector2(70, 70));
        plus.RaycastTarget = false;
        (string key, Sprite icon, Color color)[] games =
        [
            (LocalizationKey.DECOR_GAME_GROOM, PanelArt.Brush_(), Color.Hex("#F7A1C4")),
            (LocalizationKey.DECOR_GAME_MUSIC, PanelArt.Note(), Color.Hex("#B39DDB")),
            (LocalizationKey.DECOR_GAME_SHOWER, CareGameArt.ShowerHead(), Color.Hex("#81D4FA")),
        ];
        // Filled in the order of the games list above: grooming, music, shower. The assignment at
        // the end relies on that order, so a change to one needs the same change to the other.
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var card = UiFactory.Image("Game" + i, body, GameArt.ShopCard());
            card.Type = ImageType.Sliced;
            // The cards stand 240 apart at y = 220, -20 and -260. At 210 high, that leaves a gap
            // of 30 between them.
            card.RectTransform.Place(new Vector2(0, 220 - i * 240), new Vector2(720, 210));
            var round = UiFactory.Image("Icon", card.Transform, RoomArt.Round("game" + i, games[i].color));
            round.RectTransform.Place(new Vector2(-250, 0), new Vector2(160, 160));
            // Pictures on the card don't take taps, so a tap on them reaches the card, which is
            // the button.
            round.RaycastTarget = false;
            var ic = UiFactory.Image("Picture", round.Transform, games[i].icon);
            ic.RectTransform.Place(Vector2.Zero, new Vector2(110, 110));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            var label = CareBoxParts.Label(card.Transform, "Name", 52, new Vector2(60, 20), new Vector2(420, 80));
            label.Value = Localization.Get(games[i].key);
            label.GameObject.AddComponent<UILocalize>().key = games[i].key;
            var cost = UiFactory.Image("Cost", card.Transform, CareGameArt.Ticket());
            cost.RectTransform.Place(new Vector2(20, -50), new Vector2(64, 48));
            cost.RaycastTarget = false;
            var one = CareBoxParts.Label(card.Transform, "One", 40, new Vector2(80, -50), new Vector2(80, 56));
            one.Value = "1";
            var b = card.GameObject.AddComponent<Button>();
            b.Transition = SelectableTransition.Scale;
            b.TargetGraphic = card;
            buttons[i] = b;
        }
        (box.buttonMakeUp, box.buttonPlayBird, box.buttonBathRoom) = (buttons[0], buttons[1], buttons[2]);
        return parts.Root;
    }
}

/// <summary>Watching a bird: it performs a workout, a massage, a punch or a dance on request; it costs nothing.</summary>
public sealed class WatchBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/WatchBirdBox";
    public Button? closeBtn, gymBtn, massageBtn, puchBtn, danceBtn;
    public RectTransform? postBird;
    public BirdAction? birdAction;

    public static WatchBirdBox Setup(int id)
    {
        var box = SetupBox<WatchBirdBox>(ResourcePath, BuildResource, b => b.Init());
        box.InitState(id);
        return box;
    }

    /// <summary>
    /// Attached apart from InitState, which runs for each bird shown. The handlers read birdAction
    /// when pressed, so they act on the bird now on the stage.
    /// </summary>
    private void Init()
    {
        closeBtn?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        gymBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.Gym, SoundFiles.BirdCall));
        massageBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.Massage, SoundFiles.Friction));
        puchBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.Punch, SoundFiles.Push));
        danceBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.HappyDance, SoundFiles.NoteLa));
    }

    public void InitState(int id)
    {
        // The earlier bird is passed in so that the stage can deal with it, and the field then
        // holds the one for this id.
        birdAction = CareBoxParts.Stage(postBird, birdAction, id, 1.6f);
        birdAction?.HandelActionBirdLoop(CareBirdAnimations.Idle);
    }

    /// <summary>
    /// Passes the idle animation along as the one that follows the move. No ticket or score is
    /// involved, so it may be called as often as the player likes.
    /// </summary>
    private void Perform(string animation, string sound)
    {
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(sound));
        birdAction?.HandelActionBird(animation, CareBirdAnimations.Idle);
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<WatchBirdBox>("WatchBirdBox", LocalizationKey.DECOR_WATCH, new Vector2(900, 1200), closeButton: true);
        box.closeBtn = parts.CloseButton;
        var body = parts.Body;
        var stage = UiFactory.Image("Stage", body, RoomArt.Round("watch-stage", Color.Hex("#BFE3F7")), new Color(1, 1, 1, 0.6f));
        stage.RectTransform.Place(new Vector2(0, 180), new Vector2(460, 460));
        stage.RaycastTarget = false;
        var post = GameObject.CreateUI("PostBird", body).RectTransform!;
        post.Place(new Vector2(0, 60), new Vector2(420, 420));
        box.postBird = post;
        (string key, Sprite icon, Color color)[] moves =
        [
            (LocalizationKey.DECOR_WATCH_GYM, GameArt.Icon(ArtIcon.Hammer), Color.Hex("#F5A023")),
            (LocalizationKey.DECOR_WATCH_MASSAGE, PanelArt.Brush_(), Color.Hex("#F7A1C4")),
            (LocalizationKey.DECOR_WATCH_PUNCH, GameArt.Star(), Color.Hex("#E8473F")),
            (LocalizationKey.DECOR_WATCH_DANCE, PanelArt.Note(), Color.Hex("#B39DDB")),
        ];
        // Filled in the order of the moves list: workout, massage, punch, dance. The assignment
        // after the loop takes the buttons by these positions.
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var img = UiFactory.Image("Move" + i, body, RoomArt.Round("move" + i, moves[i].color));
            // Four round buttons of 160 stand 200 apart, at x = -300, -100, 100 and 300, so the
            // row is centred.
            img.RectTransform.Place(new Vector2(-300 + i * 200, -250), new Vector2(160, 160));
            var ic = UiFactory.Image("Icon", img.Transform, moves[i].icon);
            ic.RectTransform.Place(Vector2.Zero, new Vector2(100, 100));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            var label = CareBoxParts.Label(img.Transform, "Label", 34, new Vector2(0, -110), new Vector2(200, 50));
            label.Value = Localization.Get(moves[i].key);
            label.GameObject.AddComponent<UILocalize>().key = moves[i].key;
            var b = img.GameObject.AddComponent<Button>();
            b.Transition = SelectableTransition.Scale;
            b.TargetGraphic = img;
            buttons[i] = b;
        }
        (box.gymBtn, box.massageBtn, box.puchBtn, box.danceBtn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        return parts.Root;
    }
}

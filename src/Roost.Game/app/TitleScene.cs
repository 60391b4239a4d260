/*
 * Builds the title screen in code and animates its birds. Build creates the camera, backdrop,
 * branch, four birds and UI canvas, then hands the bird transforms to a TitleBirds component on
 * the branch. That component notes each bird's resting place in Start, hops one bird at a time
 * from Update, and sends the flock flying when the Play button calls FlyLoop. Hops and flights
 * both write LocalPosition, so the _flying flag keeps them apart; the endless squash set up in
 * Build writes only LocalScale and can run alongside either.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The first screen until the boot order lands: the game's name over a sky with drifting clouds, hills and a
/// branch of birds that bob and hop. "Play" sends the birds on a loop round the sky.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.Hex("#6EC3F0");

        // Background canvas: sky, clouds, hills
        UiFactory.SkyBackdrop();

        // A branch with birds in the world
        var branchGo = new GameObject("Branch");
        branchGo.Transform.Position = new Vector3(0, -1.6f, 0);
        branchGo.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var branch = branchGo.AddComponent<SpriteRenderer>();
        branch.Sprite = GameArt.Branch();
        branch.SortingLayerName = "Stand";
        var birds = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var birdGo = new GameObject("Bird" + i);
            birdGo.Transform.SetParent(branchGo.Transform, false);
            // Local x runs -2.1, -0.7, 0.7, 2.1, so the row is centred on the branch, whose own
            // scale of 1.2 widens it further.
            birdGo.Transform.LocalPosition = new Vector3(-2.1f + i * 1.4f, 0.12f, 0);
            var sr = birdGo.AddComponent<SpriteRenderer>();
            // Steps through the colours three at a time; the remainder keeps the index within
            // BirdColors.
            sr.Sprite = GameArt.Bird(i * 3 % GameArt.BirdColors.Length);
            sr.SortingLayerName = "Bird";
            sr.FlipX = i >= 2;
            var t = birdGo.Transform;
            t.LocalScale = new Vector3(1.35f, 1.35f, 1);
            // Each bird's half-cycle is 0.07 s longer than the last one's (0.6 to 0.81), so they
            // drift out of step instead of bobbing as one.
            Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = new Vector3(1.35f, v, 1), 1.27f, 0.6f + i * 0.07f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
            birds.Add(t);
        }
        // Birds must be set before Start runs, because Start records one home per entry.
        branchGo.AddComponent<TitleBirds>().Birds = birds;

        // UI: title, tagline, play button
        var ui = Canvas.Create("TitleUI", "UI", 0);
        var title = UiFactory.Label("Title", ui.Transform, "Roost", 220, Color.White);
        title.Font = GameFonts.Bold;
        title.OutlineColor = Color.Hex("#2B5F86");
        title.OutlineWidth = 8;
        title.RectTransform.Place(new Vector2(0, 560), new Vector2(1000, 280));
        var tRt = title.RectTransform;
        Tweens.To(() => tRt.LocalScale.X, s => tRt.LocalScale = new Vector3(s, s, 1), 1.05f, 1.4f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(tRt);
        var tagline = UiFactory.Label("Tagline", ui.Transform, Localization.Get("s_tagline"), 52, Color.Hex("#1F4A6B"));
        tagline.RectTransform.Place(new Vector2(0, 380), new Vector2(960, 90));

        CurrencyCounter.Create("CoinCounter", ui.Transform, gem: false, new Vector2(60, -40));
        CurrencyCounter.Create("GemCounter", ui.Transform, gem: true, new Vector2(400, -40));

        var play = UiFactory.Button("PlayButton", ui.Transform, Localization.Get("s_play"), new Vector2(460, 170), Color.Hex("#6CC04A"));
        play.RectTransform.AnchoredPosition = new Vector2(0, -560);
        play.OnClick.AddListener(() => branchGo.GetComponent<TitleBirds>()?.FlyLoop());
    }
}

/// <summary>The title's birds: now and then one hops; Play sends them round the sky and home.</summary>
public sealed class TitleBirds : Component
{
    /// <summary>
    /// Marks hop tweens so that FlyLoop can stop them without ending the squash on the same
    /// transforms.
    /// </summary>
    private const string HopId = "title-hop";
    public List<Transform> Birds = new();
    /// <summary>
    /// Local resting positions, matched to Birds by index.
    /// </summary>
    private readonly List<Vector3> _homes = new();
    private float _nextHop = 1.5f;
    private int _hopIndex;
    private bool _flying;

    protected override void Start()
    {
        foreach (var b in Birds) _homes.Add(b.LocalPosition);
    }

    protected override void Update()
    {
        // The empty check also protects the remainder below from dividing by zero.
        if (_flying || Birds.Count == 0) return;
        _nextHop -= Time.DeltaTime;
        if (_nextHop > 0) return;
        _nextHop = 1.6f;
        int i = _hopIndex++ % Birds.Count;
        var t = Birds[i];
        // The jump ends at the recorded home, not the current position, so repeated hops cannot
        // shift a bird along the branch.
        Tweens.Jump(() => t.LocalPosition, p => t.LocalPosition = p, _homes[i], 0.6f, 1, 0.45f).SetTarget(t).SetId(HopId);
    }

    public void FlyLoop()
    {
        // Ignores presses during a flight, and before Start has recorded the homes.
        if (_flying || _homes.Count != Birds.Count) return;
        _flying = true;
        // A hop left running would fight the flight over LocalPosition.
        Tweens.Manager.KillId(HopId);
        // Shared by all the callbacks below: with four birds, the fourth to land clears _flying
        // and hopping resumes.
        int done = 0;
        for (int i = 0; i < Birds.Count; i++)
        {
            var t = Birds[i];
            var home = _homes[i];
            // Points are local to the branch. Bird 0, at home (-2.1, 0.12), rises to (-2.1, 3.62),
            // crosses right then left, comes back above home at (-2.1, 2.12) and settles.
            var path = new[] { home + new Vector3(0, 3.5f, 0), new Vector3(3.5f, 5.5f, 0), new Vector3(-3.5f, 6.5f, 0), home + new Vector3(0, 2, 0), home };
            Tweens.Path(() => t.LocalPosition, p => t.LocalPosition = p, path, 2.4f).SetDelay(i * 0.08f)
                .SetEase(Ease.InOutSine).SetTarget(t)
                .OnComplete(() => { if (++done == Birds.Count) _flying = false; });
        }
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The connect-pairs popup's asset holder: its texts, the templates the board builds from (cells, background tiles,
/// bird holders and pooled birds, feather points, hearts, the path effect, the mismatch mark), the two checkerboard
/// pictures, the two off-board points birds come from and fly to, and its sounds.
/// </summary>
public sealed class GameAssets : Component
{
    public const string TemplateFolder = "MiniGames/ConnectBird/";

    public Text? textTurn, textCoolDown, tvTimeMin, tvTimeSecond;
    public GameObject? cellPrefab, cellBackground;
    public Sprite? grid_0, grid_1;
    public GameObject? lineHolderPrefab, pathMoveControllerPrefab, heartParticlePrefab;
    /// <summary>Where the hearts of a connection are placed.</summary>
    public RectTransform? canvas;
    /// <summary>Per bird type (index = type − 1) the bird holder template and the pooled bird template.</summary>
    public readonly List<GameObject> catPrefabs = new();
    public readonly List<MiniGameBird> lsMiniGameBirds = new();
    /// <summary>The two off-board points birds come from and fly to.</summary>
    public RectTransform? post1, post2;
    /// <summary>The last side draw of <see cref="SpawnBird"/>: 0 or 1, <see cref="ran"/> for 1.</summary>
    public int randomVar;
    public bool ran;
    public PointConnectBirdMiniGame? point;
    /// <summary>The panel flying points and birds are moved to.</summary>
    public RectTransform? panelGame;
    public Sprite? yellowThumnails, sliverThumnails;
    public AudioClip? birdFlyOutClip, claimSound;
    public AudioSource? audioSource;
    public XObject? xObject;
    public ConnectBirdMGLogic? controller;
    public Random random = new();

    private Action<object?>? _onTurns;

    /// <summary>The bird types the board files may name.</summary>
    public const int BirdTypes = BoardFile.MaxTypes;

    /// <summary>Makes the templates (once) and fills the feather-point pool so that at least three wait in it.</summary>
    public void Init()
    {
        cellPrefab ??= Template("Cell", () => CellTemplate());
        cellBackground ??= Template("CellBackGround", () => CellBackGroundTemplate());
        lineHolderPrefab ??= Template("LineHolder", () => GameObject.CreateUI("LineHolder"));
        pathMoveControllerPrefab ??= Template("PathMoveController", PathMoveController.Template);
        heartParticlePrefab ??= Template("Heart", HeartParticleController.Template);
        point ??= Template("Point", PointTemplate).GetComponent<PointConnectBirdMiniGame>();
        xObject ??= Template("XObject", XObjectTemplate).GetComponent<XObject>();
        if (catPrefabs.Count == 0)
            for (int k = 0; k < BirdTypes; k++) catPrefabs.Add(Template("Cat" + (k + 1), () => GameObject.CreateUI("Cat")));
        if (lsMiniGameBirds.Count == 0)
            for (int k = 0; k < BirdTypes; k++)
            {
                int kind = k;
                lsMiniGameBirds.Add(Template("MiniGameBird" + (k + 1), () => MiniGameBird.Template(kind)).GetComponent<MiniGameBird>()!);
            }
        grid_0 ??= GameArt.Load(MiniGamePainter.Grid0Path);
        grid_1 ??= GameArt.Load(MiniGamePainter.Grid1Path);
        birdFlyOutClip ??= MusicManager.LoadClip("Sounds/bird_fly_out");
        claimSound ??= MusicManager.LoadClip("Sounds/coin");
        audioSource ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (point is not null && panelGame is not null)
            for (int qty = 1; qty <= 3; qty++) SimplePool2.Preload(point.GameObject, qty, panelGame);
    }

    private static GameObject Template(string name, Func<GameObject> build)
    {
        string path = TemplateFolder + name;
        if (!Resources.HasPrefab(path)) Resources.RegisterPrefab(path, build);
        return Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"Template '{path}' missing");
    }

    /// <summary>While the popup is shown, granted turns rewrite the turn text at once.</summary>
    public void InitState()
    {
        if (_onTurns is not null) return;
        _onTurns = _ => controller?.RefreshTurnText();
        EventDispatcher.RegisterListener(EventID.MINI_GAME_CONNECT_CAT_EGG, _onTurns);
    }

    protected override void OnDisable() => RemoveListener();
    protected override void OnDestroy() => RemoveListener();

    private void RemoveListener()
    {
        if (_onTurns is null) return;
        EventDispatcher.RemoveListener(EventID.MINI_GAME_CONNECT_CAT_EGG, _onTurns);
        _onTurns = null;
    }

    /// <summary>
    /// A bird for a cell: it comes in from one of the two off-board points, drawn at 0.75 on a board 2 or 4 cells high
    /// and at 0.6 otherwise (mirrored when it comes from the right), jumps to its place in 1.25 to 1.6 s, touches
    /// down and runs the landing action.
    /// </summary>
    public MiniGameBird? SpawnBird(int index, float x, float y, Transform parent, int idmap, Action? callback)
    {
        if (index < 0 || index >= lsMiniGameBirds.Count) return null;
        randomVar = random.Next(2);
        ran = randomVar == 1;
        var from = (ran ? post1 : post2)?.Position ?? parent.Position;
        var go = SimplePool2.Spawn(lsMiniGameBirds[index].GameObject, from + new Vector3(0, -4f * WorldUnits.Pixels, 0), Quaternion.Identity);
        go.Transform.SetParent(parent, true);
        var bird = go.GetComponent<MiniGameBird>()!;
        float s = idmap is 2 or 4 ? 0.75f : 0.6f;
        go.Transform.LocalScale = new Vector3(ran ? s : -s, s, s);
        bird.FlyCome(BirdSkeletons.Fly);
        var rt = go.RectTransform!;
        float seconds = 1.25f + (float)random.NextDouble() * 0.35f;
        Tweens.Jump(() => new Vector3(rt.AnchoredPosition, 0), p => { if (rt.IsAlive()) rt.AnchoredPosition = new Vector2(p.X, p.Y); },
                new Vector3(x, y, 0), 1f, 1, seconds)
            .SetTarget(rt)
            .OnComplete(() =>
            {
                if (!bird.IsAlive()) return;
                bird.FlyCome(BirdSkeletons.Grounding);
                callback?.Invoke();
            });
        bird.idLeftRight = ran;
        return bird;
    }

    /// <summary>The mismatch mark from the pool 0.3 above a world position, under <paramref name="parent"/>, shrinking away.</summary>
    public void SpawnXObject(Vector3 post, Transform parent)
    {
        if (xObject is not null) XObject.Spawn(xObject.GameObject, post, parent);
    }

    public void PlaySoundClaim()
    {
        if (audioSource is not null && claimSound is not null) audioSource.PlayOneShot(claimSound);
    }

    // ---------------------------------------------------------------- templates

    /// <summary>A cell: its tap target ("Background"), the hint glows, the item holder.</summary>
    private static GameObject CellTemplate()
    {
        var go = GameObject.CreateUI("CellBackGround");
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(100, 100);
        var hint = GameObject.CreateUI("Hint", rt).RectTransform!;
        hint.Stretch();
        foreach (var name in new[] { "Shine", "Radial" })
        {
            var glow = UiFactory.Image(name, hint, Progression.RewardArt.Glow(), Color.Hex("#FFF3A0"));
            glow.RaycastTarget = false;
            glow.RectTransform.Stretch(-20, -20, -20, -20);
            glow.GameObject.SetActive(false);
        }
        var back = UiFactory.Image("Background", rt, null, new Color(1, 1, 1, 0));
        back.RectTransform.Stretch();
        var items = GameObject.CreateUI("Items", rt).RectTransform!;
        items.Stretch();
        go.AddComponent<Cell>();
        return go;
    }

    private static GameObject CellBackGroundTemplate()
    {
        var img = RootImage("CellBackGroundTile", null);
        img.GameObject.AddComponent<CellBackGround>();
        return img.GameObject;
    }

    /// <summary>An image that is the root of a template.</summary>
    internal static Image RootImage(string name, Sprite? sprite)
    {
        var img = GameObject.CreateUI(name).AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    private static GameObject PointTemplate()
    {
        var go = GameObject.CreateUI("point");
        go.RectTransform!.SizeDelta = new Vector2(10, 10);
        var p = go.AddComponent<PointConnectBirdMiniGame>();
        var img = UiFactory.Image("Post", go.Transform, GameArt.Load("Art/Icons/PointConnectCatMNG"));
        img.RaycastTarget = false;
        img.RectTransform.SizeDelta = new Vector2(60, 60);
        p.post = img.RectTransform;
        return go;
    }

    private static GameObject XObjectTemplate()
    {
        var img = RootImage("XObject", GameArt.Load(MiniGamePainter.MismatchPath));
        img.RectTransform.SizeDelta = new Vector2(80, 80);
        img.GameObject.AddComponent<XObject>();
        return img.GameObject;
    }
}

using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Grooming: ruffled feathers ride on the bird's bones; a tap sends a comb across one, and when it arrives the feather
/// is smoothed for a point, the bird shakes, a heart flies to the score, and a feather picked at random shows again.
/// A run lasts 30 seconds; leaving by the close button is the only way to lose it.
/// </summary>
public sealed class MakeUpMiniGame : BaseMiniGame
{
    public const float Seconds = 30f, CombSeconds = 1f;
    public static readonly Vector2 BirdAt = new(-45, -5);

    public List<BtnFeather> lsButton = new();
    public List<Feather> lsFeather = new();
    /// <summary>The comb template (an image under the game's effects).</summary>
    public Image? comb;
    public MakeUpRoomBox? makeUpRoomBox;
    /// <summary>Feathers smoothed in this run (the payout), and combs that arrived.</summary>
    public int countTemp, countAction;
    /// <summary>The feathers ride on the bird's bones while a run is on (feather i on bone i).</summary>
    public bool isFollowBone;

    public MakeUpMiniGame() => miniGameHomeDecorName = MiniGameHomeDecorName.MakeUp;

    public void InitState(MakeUpRoomBox box, int id, Transform post)
    {
        idCurrentBird = id;
        miniGameBox = box;
        InitState(id, post, ref currentBird, BirdAt.X, BirdAt.Y, 0);
        countTemp = 0;
        countAction = 0;
        var row = GetFeather(id);
        for (int i = 0; i < lsButton.Count; i++)
        {
            var b = lsButton[i];
            // Above the bird, which is made anew for every run.
            b.Transform.SetAsLastSibling();
            b.GameObject.SetActive(true);
            if (b.thumnail.IsAlive() && row is not null && i < row.featherSprite.Length && row.featherSprite[i] is { } sprite)
            {
                b.thumnail.Sprite = sprite;
                b.thumnail.SetNativeSize();
            }
            b.Init(this);
        }
        makeUpRoomBox = box;
        BeginRun(id, Seconds);
        isFollowBone = true;
        if (currentBird is not null)
        {
            currentBird.Posed -= OnBirdPosed;
            currentBird.Posed += OnBirdPosed;
            currentBird.HandelActionBirdLoop(CareBirdAnimations.HairIdle);
        }
        FollowBones();
    }

    /// <summary>The feather row of a bird: the first one with its id.</summary>
    public Feather? GetFeather(int id) => lsFeather.FirstOrDefault(f => f.id == id);

    private void OnBirdPosed()
    {
        if (isFollowBone && GameObject.ActiveInHierarchy) FollowBones();
    }

    /// <summary>Every feather moves onto its bone of the bird as the bird is posed now.</summary>
    public void FollowBones()
    {
        if (currentBird is not { } bird) return;
        int n = Math.Min(lsButton.Count, bird.bone.Count);
        for (int i = 0; i < n; i++)
            if (bird.bone[i].IsAlive()) lsButton[i].Transform.Position = bird.bone[i].Position;
    }

    /// <summary>The comb crosses a feather in a second; on arrival the feather is smoothed and a feather shows again.</summary>
    public void CountFeather(Vector3 firstPos, Vector3 endPos, BtnFeather feather)
    {
        if (comb is null || parent is null) return;
        var c = EngineObject.Instantiate(comb.GameObject, parent);
        c.SetActive(true);
        c.Transform.Position = firstPos;
        c.Transform.LocalScale = Vector3.One;
        c.Transform.SetAsLastSibling();
        MusicManager.Instance?.PlayOneShotHomeDecorSound(NameMusic.Friction);
        c.Transform.TweenMove(endPos, CombSeconds).SetUnscaled().OnComplete(() =>
        {
            countAction++;
            currentBird?.HandleActionBirdWithParam2(CareBirdAnimations.HairShaking, CareBirdAnimations.HairIdle);
            if (feather.IsAlive()) SpawnHeat(feather.Transform.Position);
            countTemp++;
            run?.Score(1);
            if (feather.IsAlive()) feather.GameObject.SetActive(false);
            if (c.IsAlive()) Destroy(c);
            RandomOn();
        });
    }

    /// <summary>A burst and a heart to the score icon, which then shows the feathers smoothed.</summary>
    public void SpawnHeat(Vector3 position) => FlyHeart(position, parent, () => ShowCount(countTemp));

    /// <summary>One feather picked at random (shown or not) shows and turns; a shown one only turns.</summary>
    public void RandomOn()
    {
        if (lsButton.Count == 0) return;
        var b = lsButton[System.Random.Shared.Next(lsButton.Count)];
        if (!b.GameObject.ActiveSelf) b.GameObject.SetActive(true);
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, System.Random.Shared.Next(-180, 180) * MathF.PI / 180f);
    }

    public override void Retry()
    {
        if (makeUpRoomBox.IsAlive()) makeUpRoomBox.InitState(idCurrentBird);
    }

    protected override void OnDisable()
    {
        isFollowBone = false;
        base.OnDisable();
    }

    /// <summary>Builds the game's parts inside its popup's play area: the feathers on the stage, the comb template.</summary>
    internal static MakeUpMiniGame Build(GameObject host, RectTransform post, RectTransform area)
    {
        var game = host.AddComponent<MakeUpMiniGame>();
        game.parent = area;
        foreach (var bird in DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor)
            game.lsFeather.Add(new Feather
            {
                id = bird.id,
                nameBird = bird.birdName.ToString(),
                featherSprite = Enumerable.Range(0, CareBirdAnimations.Bones.Count).Select(i => (Sprite?)CareGameArt.Feather(bird.id, i)).ToArray(),
            });
        for (int i = 0; i < CareBirdAnimations.Bones.Count; i++)
        {
            var img = UiFactory.Image("Feather" + i, post, CareGameArt.Feather(0, i));
            img.RectTransform.Place(Vector2.Zero, new Vector2(96, 128));
            var b = AccountUi.ScaleButton(img.GameObject, img);
            var feather = img.GameObject.AddComponent<BtnFeather>();
            feather.thumnail = img;
            feather.btn = b;
            feather.post1 = Post(img.Transform, "Post1", new Vector2(-60, 40));
            feather.post2 = Post(img.Transform, "Post2", new Vector2(60, -40));
            game.lsButton.Add(feather);
        }
        var comb = UiFactory.Image("Comb", area, CareGameArt.Comb());
        comb.RaycastTarget = false;
        comb.RectTransform.SizeDelta = new Vector2(150, 90);
        comb.GameObject.SetActive(false);
        game.comb = comb;
        CareGameLayout.AddHeartTemplates(game, area);
        return game;
    }

    private static Transform Post(Transform parent, string name, Vector2 at)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Place(at, new Vector2(4, 4));
        return go.Transform;
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Triple;

/// <summary>One tile on screen: its tile, the animated bird, the egg over it, the feather it carries and its wing sound.</summary>
public sealed class TileView : Component
{
    /// <summary>Seconds the wing sound takes to fade out once the bird is down.</summary>
    public const float FlySoundFade = 0.5f;

    public Tile? tile;
    public Image? back;
    /// <summary>The bird; its horizontal scale sign is the facing (+ right, - left).</summary>
    public SkeletonGraphic? anim;
    public Image? egg;
    /// <summary>The feather point on the bird, when it carries one.</summary>
    public PointTripleBirdMiniGame? point;
    public Button? btn;
    /// <summary>The wing sound of this bird's flights, its call when tapped and its egg breaking.</summary>
    public AudioSource? audioSourceFly, audioSourceBird, audioSourceEgg;
    /// <summary>The row slot it is heading for or sits in; -1 when not in the row.</summary>
    public int slot = -1;
    public RectTransform Rect => GameObject.RectTransform!;

    /// <summary>The bird's animation now, or null.</summary>
    public string? Playing => anim.IsAlive() ? anim.State.GetCurrent(0)?.AnimationName : null;

    /// <summary>Loops the wings.</summary>
    public void SetFly() => Play(BirdSkeletons.Fly, loop: true);

    /// <summary>Touches down once.</summary>
    public void SetGround() => Play(BirdSkeletons.Grounding, loop: false);

    /// <summary>Stands and breathes.</summary>
    public void SetIdle() => Play(BirdSkeletons.Idle, loop: true);

    // Asking for the animation already playing does not restart it.
    private void Play(string name, bool loop)
    {
        if (!anim.IsAlive()) return;
        var current = anim.State.GetCurrent(0);
        if (current is not null && current.AnimationName == name && !current.HasEnded && (loop || !current.IsComplete)) return;
        anim.State.SetAnimation(0, name, loop);
    }

    /// <summary>Starts the wing sound (when sound is on and the sound's repeat gate lets it through).</summary>
    public void PlayFlySound(AudioClip? clip)
    {
        var src = audioSourceFly;
        if (src is null || clip is null || !Data.UseProfile.OnSound) return;
        src.KillTweens();
        MusicManager.Instance?.PlayOneShot(NameMusic.Fly, clip, src);
    }

    /// <summary>Fades the wing sound to silence in <see cref="FlySoundFade"/> seconds and stops it.</summary>
    public void StopFlySound()
    {
        var src = audioSourceFly;
        if (src is null || src.Volume <= 0f) return;
        src.KillTweens();
        Tweens.To(() => src.Volume, v => src.Volume = v, 0f, FlySoundFade).SetUnscaled().SetTarget(src).OnComplete(() =>
        {
            if (src.IsAlive()) src.Stop();
        });
    }
}

/// <summary>
/// Draws a triple-match board and plays what it does: the layers (the top one drawn last), eggs breaking as birds are
/// uncovered, birds flying into the row or to a wait perch, slides when the row changes, triples jumping off to a
/// point outside the board with their feathers flying to the counter, and the red cross of a tap on a lost board.
/// All places are in the round overlay's own space.
/// </summary>
public sealed class TripleBoardView : Component, ITripleBoardView
{
    public const float BoardArea = 860f;
    public const float RowBirdScale = 0.78f;
    /// <summary>Flight speeds in overlay units per second.</summary>
    public float speedMove = 2600f, speedMoveToWait = 2200f, speedMoveOut = 1500f;

    /// <summary>The bird's drawn height on a tile, in the tile's units.</summary>
    public const float BirdSize = 140f;
    /// <summary>Design pixels per skeleton unit that draw the bird at <see cref="BirdSize"/>.</summary>
    public const float BirdPixelsPerUnit = BirdSize * BirdPainter.PixelsPerUnit / BirdPainter.Size;
    /// <summary>Where the bird's feet stand on its tile.</summary>
    public static readonly Vector2 BirdFeet = new(0, 6 - BirdSize / 2 + BirdSize * BirdPainter.PivotY);

    public LevelManager? board;
    public TripleBirdMGLogic? controller;
    public Vector2 boardCentre = new(0, 230);
    /// <summary>Per slot of the row the approach point a bird flies to before it settles on the slot's resting place.</summary>
    public readonly List<Vector2> lsPost = new();
    /// <summary>Per slot of the row its resting place (the nest), under its approach point.</summary>
    public readonly List<Vector2> lsRest = new();
    public readonly List<Vector2> lsPosWait = new();
    public readonly List<Vector2> listOutside = new();
    /// <summary>Per layer the holder of its tiles; layer 0 is drawn on top.</summary>
    public readonly List<RectTransform> lsParent = new();
    public RectTransform? CellParent, CellMother, Top, PointParent;
    /// <summary>Where collected feathers fly.</summary>
    public RectTransform? iconFeather;

    public AudioClip? eggBroken, flyOutSound, earning, birdSound, wrongSound, flySound;

    private readonly Dictionary<Tile, TileView> _views = new();
    /// <summary>Egg shells left on the board by hatching, until their break ends.</summary>
    public readonly List<GameObject> lsEgg = new();
    /// <summary>The popup's texts and templates (the feather point, the mismatch mark).</summary>
    public GameAssetTripleBird? gameAssets;
    private readonly Random _random = new();
    private float _boardScale = 1f;
    private Vector2 _boardOffset;
    private int _hatchSoundFrame = -1;

    public float BoardScale => _boardScale;

    public TileView? ViewOf(Tile tile) => _views.GetValueOrDefault(tile);

    /// <summary>The overlay position of a tile on the board.</summary>
    public Vector2 BoardPosition(Tile tile) => boardCentre + (board!.TilePosition(tile) - _boardOffset) * _boardScale;

    // ---------------------------------------------------------------- building

    public void Built(LevelManager b)
    {
        board = b;
        // Tiles of an earlier board still on the board or in the row go at once; leaving birds fly on under Top.
        foreach (var v in _views.Values)
            if (v.IsAlive() && v.Rect.Parent != Top?.Transform) Destroy(v.GameObject);
        _views.Clear();
        EnsureLayers(b.lsGrass.Count);
        CheckScale(b);
        foreach (var layer in b.lsGrass)
            foreach (var t in layer) Create(t);
    }

    private void EnsureLayers(int count)
    {
        if (CellParent is null) return;
        while (lsParent.Count < count)
        {
            var holder = GameObject.CreateUI("Layer" + lsParent.Count, CellParent).RectTransform!;
            holder.Stretch();
            holder.SetAsFirstSibling();      // deeper layers beneath
            lsParent.Add(holder);
        }
    }

    /// <summary>
    /// The board's scale is the level's own; a level whose board would spill over the board area (a broken level file)
    /// is shrunk to fit, so its birds stay tappable.
    /// </summary>
    private void CheckScale(LevelManager b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var t in b.lsAllBird)
        {
            var p = b.TilePosition(t);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        if (minX > maxX) { minX = maxX = minY = maxY = 0; }
        _boardOffset = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        float extent = MathF.Max(maxX - minX, maxY - minY) + LevelManager.CellSize;
        float level = b.level?.ScaleObjtect ?? 1f;
        _boardScale = MathF.Min(BoardArea / extent, MathF.Max(0.4f, level));
    }

    private void Create(Tile t)
    {
        var holder = t.layer < lsParent.Count ? lsParent[t.layer] : CellParent!;
        var go = GameObject.CreateUI($"Tile{t.index}", holder);
        var rt = go.RectTransform!;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(LevelManager.CellSize, LevelManager.CellSize);
        rt.AnchoredPosition = BoardPosition(t);
        rt.LocalScale = new Vector3(_boardScale, _boardScale, 1);
        rt.SetAsFirstSibling();
        var v = go.AddComponent<TileView>();
        v.tile = t;
        v.back = UiFactory.Image("Back", rt, GameArt.Load(t.hasOutEgg ? TriplePainter.TilePath : TriplePainter.CoveredTilePath));
        v.back.RectTransform.Place(Vector2.Zero, new Vector2(152, 152));
        v.anim = CreateBird(rt, t.id);
        v.anim.GameObject.SetActive(t.hasOutEgg);
        v.audioSourceFly = go.AddComponent<AudioSource>();
        v.audioSourceFly.Loop = true;
        v.audioSourceBird = go.AddComponent<AudioSource>();
        v.audioSourceEgg = go.AddComponent<AudioSource>();
        v.egg = UiFactory.Image("Egg", rt, GameArt.Load(TriplePainter.EggPath));
        v.egg.RaycastTarget = false;
        v.egg.RectTransform.Place(new Vector2(0, 4), new Vector2(118, 118));
        v.egg.GameObject.SetActive(!t.hasOutEgg);
        if (t.hasItem) SpawnItemInside(v);
        v.btn = v.back.GameObject.AddComponent<Button>();
        v.btn.Transition = SelectableTransition.None;
        var tile = t;
        v.btn.OnClick.AddListener(() => controller?.OnTileTapped(tile));
        _views[t] = v;
    }

    /// <summary>The feather point of a feather tile: over the bird, at scale 0 until the bird hatches.</summary>
    private void SpawnItemInside(TileView v)
    {
        var img = UiFactory.Image("Point", v.Rect, MiniGameArt.IconOf(Data.GiftType.pointTripleBirdMNG));
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(40, -20), new Vector2(64, 64));
        var point = img.GameObject.AddComponent<PointTripleBirdMiniGame>();
        point.post = img.RectTransform;
        img.Transform.LocalScale = v.tile?.hasOutEgg == true ? Vector3.One : Vector3.Zero;
        v.point = point;
    }

    // ---------------------------------------------------------------- board events

    public void Hatched(Tile tile)
    {
        if (!_views.TryGetValue(tile, out var v) || !v.IsAlive()) return;
        if (v.back.IsAlive()) v.back.Sprite = GameArt.Load(TriplePainter.TilePath);
        bool breaking = false;
        if (v.egg.IsAlive() && v.egg.GameObject.ActiveSelf)
        {
            var eggRt = v.egg.RectTransform;
            v.egg.GameObject.SetActive(false);
            var shell = CreateEgg(v.Rect, eggRt.AnchoredPosition, eggRt.SizeDelta.X);
            var shellGo = shell.GameObject;
            breaking = true;
            // The shell stays on the board (under the board holder) while it cracks open once; then it goes and the feather shows.
            if (CellParent is not null)
            {
                shellGo.Transform.SetParent(CellParent, true);
                shellGo.Transform.LocalScale = v.Rect.LocalScale;
            }
            lsEgg.Add(shellGo);
            var cracking = shell.State.SetAnimation(0, EggBreak, false);
            if (cracking is null)
            {
                lsEgg.Remove(shellGo);
                Destroy(shellGo);
                ShowPoint(v);
            }
            else cracking.Complete += _ =>
            {
                lsEgg.Remove(shellGo);
                if (!shellGo.IsDestroyed) Destroy(shellGo);
                ShowPoint(v);
            };
        }
        if (v.anim.IsAlive())
        {
            v.anim.GameObject.SetActive(true);
            v.SetIdle();
            v.anim.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            v.anim.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        }
        if (!breaking) ShowPoint(v);
        // All free birds of a new board break their shells together: one sound per frame, on the first one's source.
        if (_hatchSoundFrame != Time.FrameCount)
        {
            _hatchSoundFrame = Time.FrameCount;
            MusicManager.Instance?.PlayOneShot(eggBroken, v.audioSourceEgg, 1f);
        }
    }

    /// <summary>The feather pops into view: to double size in 0.25 s and back in 0.25 s.</summary>
    private static void ShowPoint(TileView v)
    {
        if (v.point.IsAlive()) v.point.HandleScaleInOut();
    }

    public void FlyToRow(Tile tile, int slot, bool fromWait)
    {
        if (!_views.TryGetValue(tile, out var v) || !v.IsAlive() || slot >= lsPost.Count || slot >= lsRest.Count) return;
        if (!fromWait) TakeOff(v);
        else v.PlayFlySound(flySound);
        v.slot = slot;
        FlyToSlot(v, slot, speedMove, land: true);
    }

    public void FlyToWait(Tile tile, int wait)
    {
        if (!_views.TryGetValue(tile, out var v) || !v.IsAlive() || wait >= lsPosWait.Count) return;
        TakeOff(v);
        // A waiting bird keeps its wings going on the perch; only the sound settles.
        Move(v, lsPosWait[wait], RowBirdScale * 0.85f, speedMoveToWait, () => v.StopFlySound());
    }

    private void TakeOff(TileView v)
    {
        MusicManager.Instance?.PlayOneShot(birdSound, v.audioSourceBird, 1f);
        v.PlayFlySound(flySound);
        if (v.back.IsAlive()) v.back.Color = new Color(1, 1, 1, 0);
        if (v.btn.IsAlive()) v.btn.Interactable = false;
        var at = v.Rect.AnchoredPosition;
        v.Rect.SetParent(CellMother, false);
        v.Rect.AnchoredPosition = at;
        v.Rect.SetAsLastSibling();
    }

    /// <summary>
    /// Flies a bird to the approach point of a slot with its wings going, touches down onto the slot's resting place
    /// and stands there; with <paramref name="land"/> the board hears of the landing.
    /// </summary>
    private void FlyToSlot(TileView v, int slot, float speed, bool land)
    {
        var rest = lsRest[slot];
        Move(v, lsPost[slot], RowBirdScale, speed, () =>
        {
            v.SetGround();
            Move(v, rest, RowBirdScale, speed, () =>
            {
                v.SetIdle();
                v.StopFlySound();
                if (land && v.tile is not null) board?.CheckThatTile(v.tile);
            }, settle: true);
        });
    }

    /// <summary>One straight leg of a flight, facing where it goes.</summary>
    private static void Move(TileView v, Vector2 to, float scale, float speed, Action arrived, bool settle = false)
    {
        v.KillTweens();
        v.Rect.KillTweens();
        var from = v.Rect.AnchoredPosition;
        if (!settle)
        {
            v.SetFly();
            FaceTowards(v, to.X - from.X);
        }
        float duration = Math.Clamp(Vector2.Distance(from, to) / speed, settle ? 0.08f : 0.12f, 0.9f);
        v.Rect.TweenScale(new Vector3(scale, scale, 1), duration);
        v.Rect.TweenAnchorPos(to, duration).SetEase(settle ? Ease.InQuad : Ease.OutQuad).OnComplete(() =>
        {
            if (v.IsAlive() && v.tile is not null) arrived();
        });
    }

    private static void FaceTowards(TileView v, float dx)
    {
        if (!v.anim.IsAlive() || MathF.Abs(dx) < 1) return;
        var s = v.anim.Transform.LocalScale;
        v.anim.Transform.LocalScale = new Vector3(dx >= 0 ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, s.Z);
    }

    /// <summary>A bird of kind <paramref name="id"/> standing on its tile, idling.</summary>
    /// <summary>The egg's one animation: a wobble, then the shell splits and its halves tumble away.</summary>
    public const string EggBreak = "3-break";
    public const string EggSlot = "egg", ShellLeftSlot = "shell-left", ShellRightSlot = "shell-right";

    private static readonly Lazy<SkeletonData> EggSkeleton = new(BuildEgg, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SkeletonData EggData => EggSkeleton.Value;

    private static SkeletonData BuildEgg()
    {
        var egg = GameArt.Load(TriplePainter.EggPath);
        var left = GameArt.Load(TriplePainter.ShellLeftPath);
        var right = GameArt.Load(TriplePainter.ShellRightPath);
        return new SkeletonDataBuilder("triple-egg")
            .Slot(ShellLeftSlot)
            .Slot(ShellRightSlot)
            .Slot(EggSlot, egg)
            .Animation(EggBreak, 0.62f, a =>
            {
                // A few quick rocks from side to side, the last one the strongest.
                a.Key(EggSlot, 0f).Key(EggSlot, 0.06f, rotation: -8f).Key(EggSlot, 0.12f, rotation: 8f)
                    .Key(EggSlot, 0.18f, rotation: -12f).Key(EggSlot, 0.24f, new Vector2(0, 0.03f), rotation: 4f, scale: new Vector2(1.06f, 0.95f));
                a.Show(EggSlot, 0f, egg).Show(EggSlot, 0.26f, null);
                a.Show(ShellLeftSlot, 0f, null).Show(ShellLeftSlot, 0.26f, left).Show(ShellLeftSlot, 0.62f, null);
                a.Show(ShellRightSlot, 0f, null).Show(ShellRightSlot, 0.26f, right).Show(ShellRightSlot, 0.62f, null);
                // The halves fall apart, turning outwards.
                a.Key(ShellLeftSlot, 0.26f).Key(ShellLeftSlot, 0.62f, new Vector2(-0.5f, -0.26f), rotation: 38f, scale: new Vector2(0.85f, 0.85f));
                a.Key(ShellRightSlot, 0.26f).Key(ShellRightSlot, 0.62f, new Vector2(0.5f, -0.26f), rotation: -38f, scale: new Vector2(0.85f, 0.85f));
            })
            .Build();
    }

    /// <summary>An egg skeleton drawn over a tile at the size of the tile's egg picture.</summary>
    public static SkeletonGraphic CreateEgg(Transform parent, Vector2 at, float size)
    {
        var go = GameObject.CreateUI("EggBreak", parent);
        go.RectTransform!.Place(at, new Vector2(size, size));
        var anim = go.AddComponent<SkeletonGraphic>();
        anim.RaycastTarget = false;
        anim.SkeletonData = EggData;
        var egg = GameArt.Load(TriplePainter.EggPath);
        anim.PixelsPerUnit = size / egg.WorldSize.X;
        anim.Skeleton.SetSlotsToSetupPose();
        return anim;
    }

    public static SkeletonGraphic CreateBird(Transform parent, int id)
    {
        var go = GameObject.CreateUI("Bird", parent);
        go.RectTransform!.Place(BirdFeet, new Vector2(10, 10));
        var anim = go.AddComponent<SkeletonGraphic>();
        anim.RaycastTarget = false;
        anim.SkeletonData = BirdSkeletons.For(id);
        anim.PixelsPerUnit = BirdPixelsPerUnit;
        anim.Skeleton.SetSkin(BirdSkeletons.SkinName(1));
        anim.Skeleton.SetSlotsToSetupPose();
        anim.State.SetAnimation(0, BirdSkeletons.Idle, true);
        return anim;
    }

    /// <summary>
    /// Every row bird but <paramref name="moved"/> not yet at its slot hops there through the slot's approach point; a
    /// bird whose own flight was cut short lands at the end of the hop.
    /// </summary>
    public void SortList(Tile? moved)
    {
        if (board is null) return;
        for (int n = 0; n < board.lsSort.Count && n < lsPost.Count && n < lsRest.Count; n++)
        {
            var t = board.lsSort[n];
            if (t == moved || !(t.isLanded || t.isFlying) || !_views.TryGetValue(t, out var v) || !v.IsAlive()) continue;
            if (v.slot == n && (t.isFlying || Vector2.DistanceSquared(v.Rect.AnchoredPosition, lsRest[n]) < 1e-4f)) continue;
            v.slot = n;
            FlyToSlot(v, n, speedMoveToWait, land: t.isFlying);
        }
    }

    public void TripleLeaves(IReadOnlyList<Tile> tiles)
    {
        MusicManager.Instance?.PlayOneShot(earning);
        MusicManager.Instance?.PlayOneShot(NameMusic.FlyOut, flyOutSound);
        foreach (var t in tiles)
        {
            if (!_views.Remove(t, out var v) || !v.IsAlive()) continue;
            if (t.hasItem && v.point.IsAlive()) FlyPoint(v);
            FlyAway(v, PointParent);
        }
    }

    private void FlyAway(TileView v, RectTransform? holder)
    {
        v.KillTweens();
        v.Rect.KillTweens();
        var at = v.Rect.AnchoredPosition;
        v.Rect.SetParent(holder ?? Top, false);
        v.Rect.AnchoredPosition = at;
        if (v.btn.IsAlive()) v.btn.Interactable = false;
        if (v.back.IsAlive()) v.back.Color = new Color(1, 1, 1, 0);
        var to = LevelManager.GetOutside(listOutside, _random, at + new Vector2(0, 1400));
        if (v.anim.IsAlive() && v.tile is not null)
        {
            v.anim.GameObject.SetActive(true);
            v.SetFly();
        }
        FaceTowards(v, to.X - at.X);
        float duration = Vector2.Distance(at, to) / speedMoveOut;
        float height = 100f + (float)_random.NextDouble() * 100f;
        var go = v.GameObject;
        Tweens.Jump(() => new Vector3(v.Rect.AnchoredPosition, 0), p => { if (v.IsAlive()) v.Rect.AnchoredPosition = new Vector2(p.X, p.Y); },
                new Vector3(to, 0), height, 1, duration)
            .SetTarget(v)
            .OnComplete(() => Destroy(go));
    }

    /// <summary>The bird's feather point moves under the point holder and flies to the feather icon in 1 s (in-back).</summary>
    private void FlyPoint(TileView v)
    {
        var p = v.point!;
        var holder = PointParent ?? Top!;
        var world = p.Transform.Position;
        p.Transform.SetParent(holder, true);
        p.Transform.Position = world;
        p.Transform.LocalScale = Vector3.One;
        v.point = null;
        var go = p.GameObject;
        p.HandleMovePointToPost(iconFeather?.Position ?? world, () =>
        {
            if (controller is { numbPoint: > 0 }) controller.ShowFeatherCount();
            if (iconFeather.IsAlive()) iconFeather.Transform.TweenPunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f, 4);
            if (go.IsAlive()) Destroy(go);
        });
    }

    /// <summary>A tap on a lost board: the mismatch mark over the bird, from the shared pool.</summary>
    public void Mismatch(Tile tile)
    {
        if (!_views.TryGetValue(tile, out var v) || !v.IsAlive() || Top is null) return;
        MusicManager.Instance?.PlayOneShot(wrongSound);
        gameAssets?.SpawnXObject(v.Rect.Position);
        v.Rect.TweenPunchPosition(new Vector3(14, 0, 0), 0.3f, 8);
    }

    public void Lost() => MusicManager.Instance?.PlayOneShot(wrongSound);

    /// <summary>
    /// The board goes: at the end of a round at once; for a retry hatched birds fly off (those still on the board from
    /// the board holder, the others from above it), birds in their eggs go at once and egg shells shrink away in 0.5 s.
    /// </summary>
    public void Cleared(bool retry)
    {
        foreach (var v in _views.Values)
        {
            if (!v.IsAlive()) continue;
            if (retry && v.tile is { hasOutEgg: true }) FlyAway(v, v.tile.typeTile == TypeTile.CanClick ? CellParent : Top);
            else Destroy(v.GameObject);
        }
        _views.Clear();
        foreach (var shell in lsEgg)
        {
            if (!shell.IsAlive()) continue;
            if (!retry)
            {
                Destroy(shell);
                continue;
            }
            var go = shell;
            go.Transform.KillTweens();
            go.Transform.TweenScale(0f, 0.5f).SetTarget(go.Transform).OnComplete(() => { if (go.IsAlive()) Destroy(go); });
        }
        lsEgg.Clear();
    }
}

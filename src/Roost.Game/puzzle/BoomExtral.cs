/*
 * Runs the bomb obstacle: builds its nodes, brings it in, counts moves and ends it by defusing or
 * exploding. Init loads the count and starts a watcher that begins the warning pulse;
 * PlayAnimAppear waits for the carrier bird to land, plays the drop and flies the bomb onto it.
 * CheckExtralHandle then asks ObstacleRules about each reported move, and the answer leads to a
 * subtraction, a success or EndExtral(false). The state field ties these coroutines and callbacks
 * together, as they recheck it after waiting. CountdownText draws the number and FuseFlicker
 * animates the flame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>
/// The bomb: rides on one bird and counts the player's moves down. A completed branch of its bird's colour
/// defuses it (the count stops, it falls away once its bird has flown out); every other move costs one, undo
/// gives one back up to the start value. At zero it explodes: the level is lost, every other bird scatters
/// and the lose popup follows two seconds later. At five or less the badge, the number and the bomb pulse red.
/// </summary>
[ExtralKind(ExtralPlayType.Boom)]
public class BoomExtral : ExtralPlayBase
{
    public const string AnimStart = "start";
    public const string AnimIdle = "idle";
    public const string AnimFall = "fall";
    /// <summary>The count at or below which the warning pulse runs.</summary>
    public const float WarningAt = 5f;
    /// <summary>Wait after an explosion before the lose popup (or the replayed wave).</summary>
    public const float LoseDelay = 2f;

    /// <summary>Moves left.</summary>
    public float timeCoolDown;
    /// <summary>
    /// BuildModel fills these parts in; the methods that show, hide or tween them skip a part that
    /// is null.
    /// </summary>
    public CountdownText? coolDownTxt;
    public GameObject? coolDownObj;
    public SkeletonAnimator? boomSke;
    public GameObject? fxFuse;
    public GameObject? fxExplosion;
    public AudioClip? beepClip, explosionClip;
    public AudioSource? audioBoomSource;

    /// <summary>Whether the warning pulse has started.</summary>
    public bool IsPulsing { get; private set; }

    /// <summary>The count the level file starts it at (and the ceiling for undo).</summary>
    public float StartCount => data.extralValues.Count > 0 ? (int)data.extralValues[0] : 0;

    /// <summary>
    /// Held only while the watcher still waits for the count to fall, so StopPulse can cancel a
    /// pulse that has not begun.
    /// </summary>
    private Routine? _pulseWatch;

    /// <summary>
    /// Static and lazy: bombs share one skeleton, built when the first model asks for it.
    /// </summary>
    private static readonly Lazy<SkeletonData> Skeleton = new(BuildSkeleton, LazyThreadSafetyMode.ExecutionAndPublication);

    // ---- the model ----

    public override void BuildModel()
    {
        iconItem = GameArt.Icon(ArtIcon.Bomb);
        var root = GameObject.Transform;

        // The body hangs 1.3 above the bomb's root, so the root can sit exactly on the bird's
        // position while the bomb shows over it.
        var bodyGo = new GameObject("Body");
        bodyGo.Transform.SetParent(root, false);
        bodyGo.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var ske = bodyGo.AddComponent<SkeletonAnimator>();
        ske.SkeletonData = Skeleton.Value;
        ske.StartingAnimation = AnimIdle;
        ske.SortingLayerName = "Bird";
        // Draw order within the "Bird" layer: body 20, flame 21, badge disc 22, digits 23, blast
        // 30. A new part has to fit into this sequence.
        ske.SortingOrder = 20;
        body = bodyGo;
        boomSke = ske;

        // A child of the body, so the flame follows the body's pulse and disappears when the body
        // is deactivated.
        var fuse = new GameObject("FxFuse");
        fuse.Transform.SetParent(bodyGo.Transform, false);
        fuse.Transform.LocalPosition = new Vector3(ObstaclePainter.FuseTip.X, ObstaclePainter.FuseTip.Y, 0);
        var flame = fuse.AddComponent<SpriteRenderer>();
        flame.Sprite = GameArt.Load(ObstaclePainter.FuseFlamePath);
        flame.SortingLayerName = "Bird";
        flame.SortingOrder = 21;
        fuse.AddComponent<FuseFlicker>();
        fxFuse = fuse;

        // Attached to the root and not to the body, so the body's pulse does not scale the number;
        // the badge therefore has to be hidden separately when the bomb ends.
        var badge = new GameObject("CoolDown");
        badge.Transform.SetParent(root, false);
        badge.Transform.LocalPosition = new Vector3(0.42f, 1.02f, 0);
        var disc = badge.AddComponent<SpriteRenderer>();
        disc.Sprite = GameArt.Load(ObstaclePainter.BadgePath);
        disc.SortingLayerName = "Bird";
        disc.SortingOrder = 22;
        var textGo = new GameObject("CoolDownTxt");
        textGo.Transform.SetParent(badge.Transform, false);
        coolDownTxt = textGo.AddComponent<CountdownText>();
        coolDownTxt.SortingOrder = 23;
        coolDownObj = badge;

        // Also under the root: EndExtral deactivates the body at the moment of the blast, and a
        // blast parented there would vanish with it.
        var boom = new GameObject("FxExplosion");
        boom.Transform.SetParent(root, false);
        boom.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var blast = boom.AddComponent<SkeletonAnimator>();
        blast.SkeletonData = ExplosionSkeleton.Value;
        blast.SortingLayerName = "Bird";
        blast.SortingOrder = 30;
        fxExplosion = boom;

        beepClip = MusicManager.LoadClip("Sounds/bomb_beep");
        explosionClip = MusicManager.LoadClip("Sounds/bomb_explosion");
        audioBoomSource = GameObject.AddComponent<AudioSource>();
    }

    // ---- set-up ----

    public override void Init(ExtralPlayData data, int id)
    {
        // Must come before StartCount is read, because StartCount looks at the data member and not
        // at the parameter of the same name.
        base.Init(data, id);
        timeCoolDown = StartCount;
        ShowCount();
        if (coolDownObj is not null)
        {
            coolDownObj.Transform.KillTweens();
            // The badge stays active but has no size until Landed scales it up, so the number is
            // set yet unseen during the drop.
            coolDownObj.Transform.LocalScale = Vector3.Zero;
        }
        body?.SetActive(false);
        fxFuse?.SetActive(false);
        fxExplosion?.SetActive(false);
        IsPulsing = false;
        _pulseWatch = StartRoutine(WatchForWarning());
    }

    /// <summary>
    /// Checks the count once a frame and ends after starting the pulse, so Init arms it for one
    /// start. With a limit of 5, a count going from 6 to 5 fails the loop test and the pulse
    /// begins.
    /// </summary>
    private IEnumerator WatchForWarning()
    {
        while (timeCoolDown > WarningAt) yield return null;
        _pulseWatch = null;
        if (state is StateExtral.Success or StateExtral.Fail) yield break;
        StartPulse();
    }

    /// <summary>
    /// Starts three endless yoyo loops: badge scale, digit colour and body scale. Each is targeted
    /// at its own object, because killing that object's tweens is what ends it.
    /// </summary>
    private void StartPulse()
    {
        IsPulsing = true;
        if (coolDownObj is not null)
        {
            var b = coolDownObj.Transform;
            b.TweenScale(1.2f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetTarget(b);
        }
        if (coolDownTxt is { } txt)
            Tweens.To(() => txt.Color, v => txt.Color = v, new Color(1, 0, 0, 1), 0.25f).SetLoops(-1, LoopType.Yoyo).SetTarget(txt);
        if (body is not null)
        {
            var t = body.Transform;
            // Landed may have left the slower breathing loop on this same scale; without the kill
            // two loops would fight over it.
            t.KillTweens();
            t.TweenScale(1.1f, 0.35f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
        }
    }

    /// <summary>
    /// Cancels the watcher, or the badge and digit loops if it has already fired, and returns the
    /// digits to white. The body's loop is left alone: PlayAnimEnd kills it itself, and an
    /// explosion hides the body.
    /// </summary>
    private void StopPulse()
    {
        if (_pulseWatch is not null) StopRoutine(_pulseWatch);
        _pulseWatch = null;
        coolDownObj?.Transform.KillTweens();
        coolDownTxt?.KillTweens();
        if (coolDownTxt is not null) coolDownTxt.Color = Color.White;
    }

    // ---- appearance ----

    public override void PlayAnimAppear()
    {
        base.PlayAnimAppear();
        StartRoutine(AppearWhenLanded());
    }

    private IEnumerator AppearWhenLanded()
    {
        // The wait also ends if the carrier dies, so the coroutine cannot hang on a bird that will
        // never land.
        var carrier = BirdCarrier;
        while (carrier.IsAlive() && !carrier.onGround) yield return null;
        // The bomb may have been ended during the wait; only one still in the Life state goes on
        // to appear.
        if (state != StateExtral.Life) yield break;
        body?.SetActive(true);
        var t = Transform;
        if (Root?.level?.birdParent is { } layer)
        {
            // Moves the bomb into the birds' common parent for the drop, centred there and at
            // triple size; OnReachedCarrier later puts it under its own bird.
            t.SetParent(layer, false);
            t.SetAsLastSibling();
        }
        t.LocalPosition = Vector3.Zero;
        t.KillTweens();
        t.LocalScale = new Vector3(3, 3, 1);
        Beep();
        var ske = boomSke;
        // With no skeleton or no "start" track there is no Complete event to wait for, so Landed
        // is called directly; otherwise the bomb would never finish appearing.
        if (ske is null) { Landed(); yield break; }
        ske.State.ClearTracks();
        var entry = ske.State.SetAnimation(0, AnimStart, false);
        if (entry is null) { Landed(); yield break; }
        void Done(TrackEntry e)
        {
            // Unsubscribes itself first, so Landed runs once for this entry.
            entry.Complete -= Done;
            Landed();
        }
        entry.Complete += Done;
    }

    /// <summary>After "start": idle loop, the breathing pulse, the fuse, the badge, and the flight onto the bird.</summary>
    private void Landed()
    {
        // This can arrive from an animation callback after the bomb was destroyed or ended, hence
        // the recheck.
        if (IsDestroyed || state != StateExtral.Life) return;
        boomSke?.State.SetAnimation(0, AnimIdle, true);
        // If the warning pulse already runs it owns the body's scale, and the slower breathing
        // loop must not replace it.
        if (body is not null && !IsPulsing)
        {
            var b = body.Transform;
            b.KillTweens();
            b.TweenScale(1.1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetTarget(b);
        }
        fxFuse?.SetActive(true);
        if (coolDownObj is not null && !IsPulsing) coolDownObj.Transform.TweenScale(1f, 0.05f).SetTarget(coolDownObj.Transform);
        else if (coolDownObj is not null) coolDownObj.Transform.LocalScale = Vector3.One;
        var t = Transform;
        var carrier = BirdCarrier;
        // With no living carrier the target is the bomb's own position: the tween moves nothing
        // but still completes, so OnReachedCarrier and FinishAppear are reached.
        var to = carrier.IsAlive() ? carrier.Transform.Position : t.Position;
        t.TweenMove(to, 0.25f).SetDelay(0.05f).SetUnscaled().SetTarget(t).OnComplete(OnReachedCarrier);
        float s = carrier.IsAlive() ? carrier.Transform.LossyScale.X : 1f;
        // Ends at 0.05 + 0.2375 = 0.2875 s, just before the move ends at 0.05 + 0.25 = 0.3 s, so
        // the scale tween is over when OnReachedCarrier sets the scale to one.
        t.TweenScale(new Vector3(s, s, 1), 0.2375f).SetDelay(0.05f).SetUnscaled().SetTarget(t);
    }

    private void OnReachedCarrier()
    {
        if (IsDestroyed) return;
        var t = Transform;
        if (BirdCarrier is { } carrier && carrier.IsAlive())
        {
            // From here the bird's transform carries the bomb. Local position zero and scale one
            // replace the flight's values, which were measured in the old parent.
            t.SetParent(carrier.Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
        }
        // Runs even when the carrier has gone, so the appearance is completed either way.
        FinishAppear(registerInEveryMode: true);
    }

    // ---- play ----

    public override void OnUpdate()
    {
        if (PointerWentDown()) Root?.tutorialController?.DeActiveTutExtral(true);
    }

    /// <summary>
    /// Handles one move. The bird's id is passed on only when it flew out; otherwise null goes in,
    /// so a move without a completed branch has no id to match the carrier's.
    /// </summary>
    public override void CheckExtralHandle(BirdBase? bird, StandingBase stand, bool isFlyOut)
    {
        var carrier = BirdCarrier;
        // A bomb whose bird is gone can never be defused; its countdown still runs.
        var answer = ObstacleRules.Bomb(carrier?.id ?? int.MinValue, isFlyOut ? bird?.id : null, (int)timeCoolDown);
        if (answer == BombAnswer.Defused)
        {
            // Returns before the subtraction, so the defusing move costs nothing and makes no
            // beep.
            SucceedWhenFlownOut(carrier);
            return;
        }
        // The rule was given the count as it stood before this subtraction; keep that order, or
        // the explosion would come on a different move.
        timeCoolDown -= 1;
        Beep();
        if (answer == BombAnswer.Explodes)
        {
            // Pins the count before ending, so ShowCount below draws 0 on the exploding move.
            timeCoolDown = 0;
            EndExtral(false);
        }
        ShowCount();
    }

    public override void ReturnExtralHandle()
    {
        timeCoolDown = ObstacleRules.BombUndone((int)timeCoolDown, (int)StartCount);
        ShowCount();
    }

    public override void ReAppearExtral(int idBird, int idStand) { }

    /// <summary>
    /// On success only the base call runs, and the visible ending belongs to PlayAnimEnd. On
    /// failure the whole explosion is played from here.
    /// </summary>
    public override void EndExtral(bool isDone)
    {
        base.EndExtral(isDone);
        if (isDone) return;
        Log.Info("============= Boom Lose");
        fxFuse?.SetActive(false);
        StopPulse();
        if (fxExplosion is not null)
        {
            fxExplosion.SetActive(true);
            if (fxExplosion.GetComponent<SkeletonAnimator>() is { } blast)
            {
                // Clears what an earlier run left on the track, so the blast starts at its first
                // frame.
                blast.State.ClearTracks();
                var entry = blast.State.SetAnimation(0, ExplodeAnim, false);
                // The bomb can be destroyed while the blast is still playing, so the callback
                // checks that the node is alive before hiding it.
                if (entry is not null) entry.Complete += _ => { if (fxExplosion.IsAlive()) fxExplosion.SetActive(false); };
            }
        }
        state = StateExtral.Fail;
        var carrier = BirdCarrier;
        var level = Root?.level;
        // The campaign hands the loss to the level straight away. A versus match only marks the
        // state here, and LoseBoomPvP does the rest after LoseDelay.
        if (IsCampaign) level?.Lose();
        else if (Root is { } root) root.state = StateGame.Lose;
        carrier?.DisableBody();
        body?.SetActive(false);
        coolDownObj?.SetActive(false);
        Play(explosionClip, audioBoomSource);
        // The blast stays where the bird was while the bird itself (its body hidden) is left in place.
        if (carrier is not null) this.PostEvent(EventID.FLY_OUT_RANDOM, carrier);
        if (!IsCampaign) StartRoutine(Helper.StartAction(LoseBoomPvP, LoseDelay));
    }

    /// <summary>In a versus match: the carrier shows again, the wave's obstacles go and the wave is replayed.</summary>
    public void LoseBoomPvP()
    {
        // Undoes the DisableBody of the explosion first, then clears the obstacles and resets
        // their spawning, so that the replayed wave starts without the old ones.
        BirdCarrier?.ActiveBody();
        var level = Root?.level;
        Controller?.DestroyAllExtral();
        level?.ResetExtralSpawn();
        // The match starts the wave over and takes back what it earned.
        if (Root?.pvp1Controller is PvP.PvP1Controller match) match.ReplayWave();
        else Log.Warning("Bomb: no versus match to replay the wave");
    }

    public override void PlayAnimEnd()
    {
        Log.Info("=============== Boom Done ");
        StopPulse();
        coolDownObj?.SetActive(false);
        fxFuse?.SetActive(false);
        if (body is not null)
        {
            // The breathing or warning loop may have stopped at any size; resetting to one lets
            // the fall animation play at its authored scale.
            body.Transform.KillTweens();
            body.Transform.LocalScale = Vector3.One;
        }
        var ske = boomSke;
        // The fall is played only on a body that is showing; a bomb defused before it appeared
        // goes straight to the base ending.
        if (ske is not null && body is not null && body.ActiveSelf)
        {
            ske.State.ClearTracks();
            var entry = ske.State.SetAnimation(0, AnimFall, false);
            if (entry is not null)
            {
                entry.TimeScale = 1f;
                var b = body;
                entry.Complete += _ => { if (b.IsAlive()) b.SetActive(false); };
            }
            else body.SetActive(false);
            Play(beepClip, audioBoomSource, 0.6f);
        }
        // Called at once and not from the Complete callback, so the base ending does not wait for
        // the 0.8 s fall.
        base.PlayAnimEnd();
    }

    /// <summary>
    /// Kills tweens on the four targets used above: root, body, badge and digits. The endless loops
    /// would otherwise keep addressing destroyed objects.
    /// </summary>
    protected override void OnDestroyExtral()
    {
        base.OnDestroyExtral();
        Transform.KillTweens();
        body?.Transform.KillTweens();
        coolDownObj?.Transform.KillTweens();
        coolDownTxt?.KillTweens();
    }

    /// <summary>
    /// Nothing is restored in place: a reset removes the whole bomb object.
    /// </summary>
    public override void ResetExtral() => Destroy(GameObject);

    // ---- helpers ----

    private void ShowCount()
    {
        if (coolDownTxt is not null) coolDownTxt.Text = timeCoolDown.ToString(CultureInfo.CurrentCulture);
    }

    private void Beep() => Play(beepClip, audioBoomSource);

    // ---- skeletons ----

    private const string BodySlot = "body";
    private const string BlastSlot = "blast";
    public const string ExplodeAnim = "explode";

    private static SkeletonData BuildSkeleton()
    {
        var normal = GameArt.Load(ObstaclePainter.BombBodyPath);
        var squash = GameArt.Load(ObstaclePainter.BombSquashPath);
        var dud = GameArt.Load(ObstaclePainter.BombDudPath);
        return new SkeletonDataBuilder("bomb")
            .Slot(BodySlot, normal)
            // Drops in from large, squashes on touch-down and settles with a wobble.
            .Animation(AnimStart, 0.55f, a =>
            {
                a.Show(BodySlot, 0f, normal).Show(BodySlot, 0.22f, squash).Show(BodySlot, 0.32f, normal);
                // These scales multiply with the size of 3 that AppearWhenLanded puts on the root:
                // the drop begins at 0.4 × 3 = 1.2 and settles at 3. The key at 0.22 s reaches the
                // ground just as the squashed picture is shown.
                a.Key(SkeletonData.RootName, 0f, new Vector2(0, 0.4f), rotation: -12f, scale: new Vector2(0.4f, 0.4f))
                    .Key(SkeletonData.RootName, 0.22f, Vector2.Zero, rotation: 4f, scale: new Vector2(1.1f, 0.9f))
                    .Key(SkeletonData.RootName, 0.38f, new Vector2(0, 0.03f), rotation: -3f, scale: new Vector2(0.96f, 1.05f))
                    .Key(SkeletonData.RootName, 0.55f, Vector2.Zero, rotation: 0f, scale: Vector2.One);
            })
            // Rocks gently from side to side while the fuse burns.
            .Animation(AnimIdle, 1.2f, a =>
            {
                // The first and last keys are the same -4° tilt, so the loop has no visible jump.
                a.Show(BodySlot, 0f, normal);
                a.Key(SkeletonData.RootName, 0f, Vector2.Zero, rotation: -4f)
                    .Key(SkeletonData.RootName, 0.6f, Vector2.Zero, rotation: 4f)
                    .Key(SkeletonData.RootName, 1.2f, Vector2.Zero, rotation: -4f);
            })
            // Snuffed: goes grey, hops, tips over and drops away shrinking.
            .Animation(AnimFall, 0.8f, a =>
            {
                a.Show(BodySlot, 0f, dud);
                a.Key(SkeletonData.RootName, 0f, Vector2.Zero, scale: Vector2.One)
                    .Key(SkeletonData.RootName, 0.2f, new Vector2(0, 0.18f), rotation: 10f, scale: new Vector2(1.05f, 1.05f))
                    .Key(SkeletonData.RootName, 0.8f, new Vector2(0.25f, -1.4f), rotation: 80f, scale: new Vector2(0.5f, 0.5f));
            })
            .Build();
    }

    private static readonly Lazy<SkeletonData> ExplosionSkeleton = new(() =>
    {
        // The animation below indexes frames 0 to 2, so ExplosionFrames must be at least 3.
        var frames = Enumerable.Range(0, ObstaclePainter.ExplosionFrames).Select(f => GameArt.Load(ObstaclePainter.ExplosionPath(f))).ToArray();
        return new SkeletonDataBuilder("bomb-explosion")
            .Slot(BlastSlot, frames[0])
            .Animation(ExplodeAnim, 0.9f, a =>
            {
                // The null at 0.85 s empties the slot shortly before the 0.9 s animation ends, so
                // nothing is left on screen when Complete fires.
                a.Show(BlastSlot, 0f, frames[0]).Show(BlastSlot, 0.12f, frames[1]).Show(BlastSlot, 0.3f, frames[2]).Show(BlastSlot, 0.85f, null);
                a.Key(SkeletonData.RootName, 0f, Vector2.Zero, scale: new Vector2(0.4f, 0.4f))
                    .Key(SkeletonData.RootName, 0.3f, Vector2.Zero, rotation: 8f, scale: new Vector2(1.5f, 1.5f))
                    .Key(SkeletonData.RootName, 0.85f, new Vector2(0, 0.3f), rotation: 14f, scale: new Vector2(2.1f, 2.1f));
            })
            .Build();
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}

/// <summary>A number drawn with the painted digits, centred on its node; its colour tints every digit.</summary>
public sealed class CountdownText : Component
{
    /// <summary>Width of one digit on the board, world units.</summary>
    public float digitAdvance = 0.17f;
    /// <summary>
    /// Read only by Rebuild, so set it before Text; a later change shows at the next text
    /// assignment.
    /// </summary>
    public int SortingOrder = 10;
    /// <summary>
    /// Renderers are reused and the list only grows: going from "10" to "9" hides the second digit
    /// and keeps it for later.
    /// </summary>
    private readonly List<SpriteRenderer> _digits = new();
    private string _text = "";
    private Color _color = Color.White;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Rebuild();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            // Recolours the existing digits, hidden ones included; Rebuild applies the stored
            // colour to digits created afterwards.
            foreach (var d in _digits) d.Color = value;
        }
    }

    private void Rebuild()
    {
        // Characters other than 0 to 9 are dropped, as only digits are drawn; an empty text leaves
        // every renderer hidden.
        var shown = _text.Where(char.IsAsciiDigit).ToArray();
        while (_digits.Count < shown.Length)
        {
            var go = new GameObject("Digit" + _digits.Count);
            go.Transform.SetParent(Transform, false);
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingLayerName = "Bird";
            _digits.Add(r);
        }
        // Centres the row on the node: two digits start at -(2 - 1) × 0.17 / 2 = -0.085, and the
        // second lands at +0.085. A single digit sits at 0.
        float start = -(shown.Length - 1) * digitAdvance / 2f;
        for (int i = 0; i < _digits.Count; i++)
        {
            var r = _digits[i];
            bool on = i < shown.Length;
            r.GameObject.SetActive(on);
            if (!on) continue;
            r.Sprite = GameArt.Load(ObstaclePainter.DigitPath(shown[i] - '0'));
            r.Color = _color;
            r.SortingOrder = SortingOrder;
            r.Transform.LocalPosition = new Vector3(start + i * digitAdvance, 0, 0);
        }
    }
}

/// <summary>The burning fuse's flicker: the flame breathes and turns a little every frame.</summary>
public sealed class FuseFlicker : Component
{
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // The product of the two sines stays within -1 and 1, so the scale stays between 0.65 and
        // 1.05. The unequal rates keep the flicker from looking like a plain pulse.
        float s = 0.85f + 0.2f * MathF.Sin(_t * 31f) * MathF.Sin(_t * 13f);
        Transform.LocalScale = new Vector3(s, s, 1);
        // The angle grows by 2.5 radians a second without swinging back, a full turn in about 2.5
        // s.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _t * 2.5f);
    }
}

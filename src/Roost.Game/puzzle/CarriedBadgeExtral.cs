using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>
/// What the egg and the cage share: a locked carrier, a holder bird that carries the piece that opens the lock
/// (the hammer or the key), the piece's flight to its holder when the obstacle appears and its flight back to
/// the lock when the holder's colour has flown out (or a removal booster clears the kind).
/// </summary>
public abstract class CarriedBadgeExtral : ExtralPlayBase
{
    /// <summary>Where a carried piece rides on its holder, in the holder's own units (beside its chest).</summary>
    public static readonly Vector3 BadgeOnHolder = new(0.3f, 0.28f, 0);
    /// <summary>Flights of pieces to their locks: world units per second.</summary>
    public const float PieceSpeed = 4.5f;

    public int idBirdHasKey;
    public BirdBase? birdHasKey;
    /// <summary>The point on the lock that the piece flies to.</summary>
    public Transform? posLock;

    /// <summary>The carried piece (hammer or key) and its picture.</summary>
    protected GameObject? piece;
    protected SpriteRenderer? pieceImg;

    protected static Level? TheLevel => Root?.level;

    /// <summary>Makes the obstacle's skeleton body, drawn over its bird, with the point its key or hammer flies to.</summary>
    protected SkeletonAnimator BuildBody(string name, SkeletonData data, Vector3 lockPoint)
    {
        body = new GameObject(name);
        body.Transform.SetParent(Transform, false);
        var ske = body.AddComponent<SkeletonAnimator>();
        ske.SkeletonData = data;
        ske.SortingLayerName = "Bird";
        ske.SortingOrder = 5;
        var point = new GameObject("PosLock");
        point.Transform.SetParent(body.Transform, false);
        point.Transform.LocalPosition = lockPoint;
        posLock = point.Transform;
        return ske;
    }

    /// <summary>Makes the carried piece's node with its picture, drawn above the birds.</summary>
    protected void BuildPiece(string name, Sprite? sprite)
    {
        piece = new GameObject(name);
        piece.Transform.SetParent(Transform, false);
        pieceImg = piece.AddComponent<SpriteRenderer>();
        pieceImg.Sprite = sprite;
        pieceImg.SortingLayerName = "Bird";
        pieceImg.SortingOrder = 40;
        piece.SetActive(false);
    }

    /// <summary>
    /// The bird at a position from the top of a branch as the stacks stand now, or the first bird of a colour
    /// found over every branch (the carrier excluded only by its colour).
    /// </summary>
    protected static BirdBase? FindHolder(int colour, int? indexFromTop, int? indexStand)
    {
        var stands = TheLevel?.standsInLevel;
        if (stands is null) return null;
        if (indexFromTop is { } k && indexStand is { } s)
        {
            if (s < 0 || s >= stands.Count) return null;
            var arr = stands[s].birdsOnArray;
            return k >= 0 && k < arr.Length ? arr[k] : null;
        }
        var first = ObstacleRules.FirstOfColour(stands.Select(s => s.Rules).ToList(), colour);
        return first is { } p ? stands[p.Branch].birdsOnArray[p.FromTop] : null;
    }

    /// <summary>The bird that carries a cage's key or an egg's hammer, by the forms of its record (see <see cref="ObstacleRules.KeyHolderPlace"/>).</summary>
    protected static BirdBase? KeyHolder(ExtralPlayData record)
    {
        var values = record.extralValues;
        return ObstacleRules.KeyHolderPlace(record.type, values) is { } place
            ? FindHolder(-1, place.FromTop, place.Branch)
            : FindHolder(ObstacleRules.KeyColour(values), null, null);
    }

    /// <summary>
    /// A fly-out of the key colour resolves the lock; the piece flies back once its holder has flown out too.
    /// </summary>
    public override void CheckExtralHandle(BirdBase? bird, StandingBase stand, bool isFlyOut)
    {
        if (!isFlyOut || bird is null || !ObstacleRules.Resolves(idBirdHasKey, bird.id)) return;
        SucceedWhenFlownOut(birdHasKey);
        Root?.tutorialController?.DoneTutExtral();
    }

    /// <summary>Puts the piece on its holder, hidden, ready to appear.</summary>
    protected void HangPieceOnHolder()
    {
        if (piece is null || birdHasKey is null) return;
        piece.Transform.SetParent(birdHasKey.Transform, false);
        piece.Transform.LocalPosition = BadgeOnHolder;
        piece.Transform.LocalScale = Vector3.One;
        piece.SetActive(false);
    }

    /// <summary>
    /// The piece pops up (from 0 to 3 over 0.3 s) where it is, then flies to its holder shrinking to its resting
    /// size; the two sounds mark the start and end of that flight.
    /// </summary>
    protected void PopPieceToHolder(AudioClip? appearClip, AudioSource? source, Action onArrived)
    {
        if (piece is null || birdHasKey is null || !birdHasKey.IsAlive())
        {
            onArrived();
            return;
        }
        piece.SetActive(true);
        PopPieceOnto(piece.Transform, () => birdHasKey, BadgeOnHolder, appearClip, source, soundAtStart: true, onArrived);
    }

    /// <summary>
    /// The piece leaves its holder for the bird layer, grows to 1.5 (then <paramref name="gotClip"/>), and flies to
    /// the lock in distance / 4.5 seconds; <paramref name="onArrived"/> runs on arrival (at once without a piece).
    /// </summary>
    protected void FlyPieceToLock(AudioClip? gotClip, AudioSource? source, Action onArrived)
    {
        if (piece is null || posLock is null)
        {
            onArrived();
            return;
        }
        FlyPieceTo(piece, posLock.Position, PieceSpeed, gotClip, source, onArrived);
    }

    /// <summary>Plays an animation once on a skeleton and runs an action when it completes (at once when it is missing).</summary>
    protected static void PlayOnce(SkeletonAnimator? ske, string name, Action? done)
    {
        if (ske is null) { done?.Invoke(); return; }
        ske.State.ClearTracks();
        var entry = ske.State.SetAnimation(0, name, false);
        if (entry is null)
        {
            Log.Warning($"Animation '{name}' is missing on {ske.GameObject.Name}");
            done?.Invoke();
            return;
        }
        if (done is null) return;
        void Complete(TrackEntry e)
        {
            entry.Complete -= Complete;
            done();
        }
        entry.Complete += Complete;
    }

    /// <summary>The value at an index truncated toward zero, or none when the list is shorter.</summary>
    protected static int? ValueAt(List<float>? values, int index) =>
        values is not null && index >= 0 && index < values.Count && float.IsFinite(values[index]) ? (int)values[index] : null;

    public override void OnUpdate()
    {
        if (PointerWentDown()) Root?.tutorialController?.DeActiveTutExtral(true);
    }

    public override void ReturnExtralHandle() { }

    public override void ReAppearExtral(int idBird, int idStand) { }

    /// <summary>True once the end has begun; it plays once, whether the rule or a booster got there first.</summary>
    protected bool Ended { get; set; }

    /// <summary>Marks the end as begun; false when it already had (the caller then does nothing).</summary>
    protected bool BeginEnd()
    {
        if (Ended) return false;
        Ended = true;
        if (m_ExtralSuccess is not null) StopRoutine(m_ExtralSuccess);
        m_ExtralSuccess = null;
        return true;
    }

    public override void DestroyExtrals() => base.DestroyExtrals();

    public override void ResetExtral() => EngineObject.Destroy(GameObject);

    protected override void OnDestroyExtral()
    {
        base.OnDestroyExtral();
        if (piece is not null && piece.IsAlive())
        {
            piece.Transform.KillTweens();
            piece.SetActive(false);
        }
    }
}

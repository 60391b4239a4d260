using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.App;

/// <summary>Moves its object along the path through <see cref="pointTransforms"/>, looping as set, from its first frame.</summary>
public sealed class ObjectMovePathAnimation : Component
{
    public const int PATH_RESOLUTION = 10;

    public List<Transform> pointTransforms = new();
    public PathType pathType = PathType.CatmullRom;
    public PathMode pathMode = PathMode.Full3D;
    public float delay;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public int loop = 1;
    public LoopType loopType = LoopType.Restart;
    public Vector3[] wayPoints = [];

    protected override void Start()
    {
        var points = new List<Vector3>(pointTransforms.Count);
        foreach (var t in pointTransforms)
        {
            if (t.IsAlive()) points.Add(t.Position);
            else Log.Warning($"ObjectMovePathAnimation on '{Name}': a path point is missing");
        }
        wayPoints = points.ToArray();
        if (wayPoints.Length == 0) return;

        var self = Transform;
        Tweens.Path(() => self.Position, p => self.Position = p, wayPoints, duration, pathType, pathMode, PATH_RESOLUTION)
            .SetEase(ease)
            .SetLoops(loop, loopType)
            .SetDelay(delay)
            .SetTarget(self);
    }
}

/*
 * On start, the marker transforms are read into an array of positions, which a path tween then
 * follows by writing this object's position.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.App;

/// <summary>Moves its object once along the path marked by <see cref="pointTransforms"/> when it starts.</summary>
public class MovePathObject : Component
{
    private const int PathResolution = 10;

    /// <summary>
    /// List order is path order.
    /// </summary>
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
            // A missing marker is skipped rather than ending the move: with the second of three
            // gone, the path runs from the first to the third.
            if (t.IsAlive()) points.Add(t.Position);
            else Log.Warning($"MovePathObject on '{Name}': a path point is missing");
        }
        // Overwrites any preset waypoints; positions are read only here, so markers moved later
        // don't bend the path.
        wayPoints = points.ToArray();
        if (wayPoints.Length == 0)
        {
            Log.Warning($"MovePathObject on '{Name}' has no path points");
            return;
        }

        var self = Transform;
        Tweens.Path(() => self.Position, p => self.Position = p, wayPoints, duration, pathType, pathMode, PathResolution)
            .SetEase(ease)
            .SetLoops(loop, loopType)
            .SetDelay(delay)
            .SetTarget(self);
    }
}

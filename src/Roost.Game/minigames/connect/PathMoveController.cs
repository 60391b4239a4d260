using System.Collections;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>Where the hearts of a drawn connection go and how fast they come.</summary>
public static class HeartPath
{
    public const int MaxHeartsPerSegment = 26;
    /// <summary>A candidate heart closer than this to its segment's end (x and y only, world units) is not placed.</summary>
    public const float StopDistance = 0.05f;

    /// <summary>Hearts per second: 25 + 6.5 × the path's Manhattan length in world units; longer paths draw faster.</summary>
    public static float Speed(IReadOnlyList<Vector3> corners, float pixelsPerUnit = WorldUnits.DefaultPixels)
    {
        float length = 0;
        for (int i = 0; i + 1 < corners.Count; i++) length += Utility.ManhattanDistance(corners[i], corners[i + 1]);
        return 25f + 6.5f * length / pixelsPerUnit;
    }

    /// <summary>
    /// A heart at every corner and every <paramref name="space"/> along each segment (at most 26 per segment), and one
    /// on the end point. A zero-length segment adds only its start.
    /// </summary>
    public static List<Vector3> Hearts(IReadOnlyList<Vector3> corners, float space, List<Vector3>? into = null, float pixelsPerUnit = WorldUnits.DefaultPixels)
    {
        var result = into ?? new List<Vector3>();
        result.Clear();
        if (corners.Count == 0) return result;
        if (corners.Count == 1 || space <= 0)
        {
            result.AddRange(corners);
            return result;
        }
        float stop = StopDistance * pixelsPerUnit;
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            var dir = new Vector2(b.X - a.X, b.Y - a.Y);
            float len = dir.Length();
            result.Add(a);
            if (len > 0)
            {
                dir /= len;
                var last = new Vector2(a.X, a.Y);
                var end = new Vector2(b.X, b.Y);
                for (int k = 0; k < MaxHeartsPerSegment; k++)
                {
                    var next = last + dir * space;
                    // The end is reached (or passed, for a segment that is no whole number of steps).
                    if (Vector2.Distance(next, end) < stop || Vector2.Dot(end - next, dir) < 0) break;
                    result.Add(new Vector3(next, a.Z));
                    last = next;
                }
            }
            if (i + 2 == corners.Count) result.Add(b);
        }
        return result;
    }
}

/// <summary>
/// The effect of one connection: hearts placed one after another along the path, a heart every half cell, one every
/// 1/speed seconds; when the last heart is down the completion runs. One per connection, under the board's path holder.
/// </summary>
public sealed class PathMoveController : Component
{
    public readonly List<Vector3> path = new();
    /// <summary>The growing-line step; it stays off, so no line is drawn beyond the first point.</summary>
    public bool isMoving;
    public int currentIndexPath;
    /// <summary>Hearts per second.</summary>
    public float speed;
    public Action? actionComplete;
    /// <summary>Distance between hearts: half the board's cell distance.</summary>
    public float space;
    public readonly List<GameObject> lineRendererContainer = new();
    public ConnectBirdMGLogic? controller;
    public float timeCount;

    private readonly List<Vector3> _positions = new();
    private readonly List<GameObject> _hearts = new();

    public void Init(ConnectBirdMGLogic round) => controller = round;

    public void DoKill() => isMoving = false;

    public void DeleteLine()
    {
        foreach (var line in lineRendererContainer) if (line.IsAlive()) line.SetActive(false);
    }

    /// <summary>
    /// The trail's hearts that are still showing go back to their pool. Only this trail's own hearts: the shared
    /// pools' registries are left alone, so the pooled objects of the rest of the game are never forgotten.
    /// </summary>
    public void DeleteHeart()
    {
        foreach (var heart in _hearts)
            if (heart.IsAlive() && heart.ActiveSelf) SimplePool2.Despawn(heart);
        _hearts.Clear();
    }

    /// <summary>Builds the trail of a path's corner points (world positions) and starts placing its hearts.</summary>
    public void Setup(IReadOnlyList<Vector3> pathPoints, float speedParam, Action completion)
    {
        var assets = controller?.gameAssets;
        space = (controller?.boardView?.cellDistance ?? 100f) * 0.5f;
        foreach (var line in lineRendererContainer) if (line.IsAlive()) Destroy(line);
        lineRendererContainer.Clear();
        path.Clear();
        path.AddRange(pathPoints);
        actionComplete = completion;
        speed = speedParam;
        currentIndexPath = 0;
        if (assets?.lineHolderPrefab is { } lineTemplate)
            for (int i = 0; i < path.Count; i++)
            {
                var line = Instantiate(lineTemplate, Transform);
                line.SetActive(i == 0);
                if (i == 0) line.Transform.Position = path[0];
                lineRendererContainer.Add(line);
            }
        HeartPath.Hearts(path, space, _positions, WorldUnits.Pixels);
        StartRoutine(SpawnHearts());
    }

    /// <summary>
    /// One heart every 1/speed s: when frames are slower than that, several are placed in one frame, so a trail of n
    /// hearts always takes n/speed seconds.
    /// </summary>
    private IEnumerator SpawnHearts()
    {
        var template = controller?.gameAssets?.heartParticlePrefab;
        var parent = controller?.gameAssets?.canvas;
        float step = speed > 0 ? 1f / speed : 0f, elapsed = 0f;
        int placed = 0;
        while (true)
        {
            for (; placed < _positions.Count && placed * step <= elapsed; placed++)
            {
                if (template is null || parent is null) continue;
                var heart = SimplePool2.Spawn(template, _positions[placed], Quaternion.Identity);
                heart.Transform.SetParent(parent, true);
                heart.Transform.Position = _positions[placed];
                heart.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0);
                _hearts.Add(heart);
            }
            if (placed == _positions.Count && elapsed >= _positions.Count * step) break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        _hearts.RemoveAll(h => !h.IsAlive() || !h.ActiveSelf);
        actionComplete?.Invoke();
    }

    /// <summary>The template: an empty holder the board creates per connection.</summary>
    public static GameObject Template()
    {
        var go = GameObject.CreateUI("PathMoveController");
        go.AddComponent<PathMoveController>();
        return go;
    }
}

/// <summary>One heart of a trail: it swells to 1.2 of its placed size in 0.2 s, shrinks away in 0.2 s and goes back to its pool.</summary>
public sealed class HeartParticleController : Component
{
    public const float Leg = 0.2f;
    public Vector3 scale;

    protected override void OnEnable()
    {
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 0);
        scale = Transform.LocalScale;
        var go = GameObject;
        Transform.TweenScale(scale * 1.2f, Leg).SetTarget(Transform).OnComplete(() =>
        {
            if (!go.IsAlive()) return;
            go.Transform.TweenScale(Vector3.Zero, Leg).SetTarget(go.Transform).OnComplete(() => { if (go.IsAlive() && go.ActiveSelf) SimplePool2.Despawn(go); });
        });
    }

    public static GameObject Template()
    {
        var img = GameAssets.RootImage("Heart", GameArt.Load(MiniGamePainter.HeartPath));
        img.RectTransform.SizeDelta = new Vector2(110, 110);
        img.GameObject.AddComponent<HeartParticleController>();
        return img.GameObject;
    }
}

/// <summary>A mover along waypoints at a fixed speed; it destroys itself past the last one. Nothing in the game sets one up.</summary>
public sealed class HeartLine : Component
{
    public bool enableMove = true;
    public readonly List<Vector2> wayPoints = new();
    public int wayPointIndex;
    public float moveSpeed;

    public void Setup(IReadOnlyList<Vector2> points, float speedParam)
    {
        wayPoints.Clear();
        wayPoints.AddRange(points);
        moveSpeed = speedParam;
    }

    protected override void Update()
    {
        if (wayPointIndex >= wayPoints.Count)
        {
            enableMove = false;
            Destroy(GameObject);
            return;
        }
        if (!enableMove) return;
        var target = new Vector3(wayPoints[wayPointIndex], 0);
        var at = Transform.Position;
        var delta = target - at;
        float stepLength = moveSpeed * Time.DeltaTime;
        Transform.Position = delta.Length() <= stepLength ? target : new Vector3((at + Vector3.Normalize(delta) * stepLength).X, (at + Vector3.Normalize(delta) * stepLength).Y, 0);
        if (Vector3.Distance(Transform.Position, target) < 0.00001f) wayPointIndex++;
    }
}

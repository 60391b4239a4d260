using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>
/// One prison size of the caged branch: the back wall drawn behind the birds, the front rails and the sliding
/// door drawn over them, and the point the padlocks hang from. The door is closed at <see cref="DoorClosedY"/>
/// and open (slid up) at <see cref="DoorOpenY"/>, in the prison's own units.
/// </summary>
public class PrisonLockStand : Component
{
    public const float DoorClosedY = -0.095f, DoorOpenY = 1.37f;

    public GameObject? body;
    /// <summary>The parts drawn behind the birds.</summary>
    public GameObject? behideObj;
    public Transform? doorObj;
    /// <summary>The front parts (rails, door, padlocks).</summary>
    public GameObject? canvasGruop;
    public Transform? parentLock;
    public int slots;

    private readonly List<SpriteRenderer> _front = new(), _back = new();

    /// <summary>Builds the prison for a branch of <paramref name="numSlots"/> slots under <paramref name="parent"/>.</summary>
    public static PrisonLockStand Build(Transform parent, int numSlots)
    {
        var go = new GameObject("Prison_" + numSlots);
        go.Transform.SetParent(parent, false);
        var p = go.AddComponent<PrisonLockStand>();
        p.slots = numSlots;
        p.body = go;
        float spacing = BoardModels.SlotSpacing[Math.Clamp(numSlots - 4, 0, 4)];
        var centre = new Vector3(BoardModels.SlotsStartX + numSlots * spacing * 0.5f, -0.12f, 0);

        p.behideObj = new GameObject("Behind");
        p.behideObj.Transform.SetParent(go.Transform, false);
        p.behideObj.Transform.LocalPosition = centre;
        p._back.Add(Sprite(p.behideObj.Transform, "Back", PrisonPainter.BackPath(numSlots), "Stand", 8));

        p.canvasGruop = new GameObject("Front");
        p.canvasGruop.Transform.SetParent(go.Transform, false);
        p.canvasGruop.Transform.LocalPosition = centre;
        var doorGo = new GameObject("Door");
        doorGo.Transform.SetParent(p.canvasGruop.Transform, false);
        doorGo.Transform.LocalPosition = new Vector3(0, DoorOpenY, 0);
        p.doorObj = doorGo.Transform;
        p._front.Add(Sprite(doorGo.Transform, "Bars", PrisonPainter.DoorPath(numSlots), "Bird", 30));
        p._front.Add(Sprite(p.canvasGruop.Transform, "Rails", PrisonPainter.FrontPath(numSlots), "Bird", 31));
        var locks = new GameObject("Locks");
        locks.Transform.SetParent(p.canvasGruop.Transform, false);
        locks.Transform.LocalPosition = new Vector3(0, PrisonPainter.Height / PrisonPainter.Ppu * 0.5f, 0);
        p.parentLock = locks.Transform;
        return p;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string path, string layer, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = GameArt.Load(path);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public bool IsDoorClosed => doorObj is not null && MathF.Abs(doorObj.LocalPosition.Y - DoorClosedY) < 1e-3f;

    public void SetFrontAlpha(float alpha) { foreach (var r in _front) SetAlpha(r, alpha); }

    public void FadeFront(float alpha, float duration, Action? done = null) => Fade(_front, alpha, duration, done);

    public void FadeBack(float alpha, float duration) => Fade(_back, alpha, duration, null);

    private static void SetAlpha(SpriteRenderer r, float a)
    {
        var c = r.Color;
        r.Color = new Color(c.R, c.G, c.B, a);
    }

    private static void Fade(List<SpriteRenderer> renderers, float alpha, float duration, Action? done)
    {
        bool first = true;
        foreach (var r in renderers)
        {
            var t = r.TweenFade(alpha, duration).SetTarget(r);
            if (first && done is not null) t.OnComplete(done);
            first = false;
        }
        if (renderers.Count == 0) done?.Invoke();
    }

    /// <summary>Moves the door to a height over a time, then runs <paramref name="done"/>.</summary>
    public void MoveDoor(float y, float duration, Action? done)
    {
        if (doorObj is null) { done?.Invoke(); return; }
        doorObj.KillTweens();
        var t = doorObj.TweenLocalMoveY(y, duration).SetTarget(doorObj);
        if (done is not null) t.OnComplete(done);
    }
}

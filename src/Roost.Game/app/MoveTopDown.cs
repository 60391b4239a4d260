using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.App;

/// <summary>While enabled, bobs its UI element 10 units up and back, half a second each way.</summary>
public class MoveTopDown : Component
{
    private const float Offset = 10f;
    private const float HalfPeriod = 0.5f;

    protected override void OnEnable()
    {
        var rect = GameObject.RectTransform;
        if (rect is null)
        {
            Log.Warning($"MoveTopDown on '{Name}' needs a UI element");
            return;
        }
        MoveBy(rect, +Offset);
    }

    protected override void OnDisable()
    {
        if (GameObject.RectTransform is { } rect) Tweens.Manager.KillTarget(rect);
    }

    // Moves by the offset from wherever the element is, then the other way, for as long as it lives.
    private static void MoveBy(RectTransform rect, float offset)
    {
        float end = rect.AnchoredPosition.Y + offset;
        Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, HalfPeriod)
            .SetTarget(rect)
            .OnComplete(() => MoveBy(rect, -offset));
    }
}

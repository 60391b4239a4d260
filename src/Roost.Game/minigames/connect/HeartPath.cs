using System.Numerics;

namespace Roost.Game.MiniGames.Connect;

/// <summary>Where the hearts of a drawn connection go and how fast they come.</summary>
public static class HeartPath
{
    public const int MaxHeartsPerSegment = 26;

    /// <summary>Hearts per second: longer paths draw faster.</summary>
    public static float Speed(IReadOnlyList<Vector2> corners)
    {
        float length = 0;
        for (int i = 0; i + 1 < corners.Count; i++)
            length += MathF.Abs(corners[i + 1].X - corners[i].X) + MathF.Abs(corners[i + 1].Y - corners[i].Y);
        return 25f + 6.5f * length;
    }

    /// <summary>
    /// A heart at every corner and every <paramref name="space"/> along each segment, and one on the end point.
    /// A zero-length segment adds only its start.
    /// </summary>
    public static List<Vector2> Hearts(IReadOnlyList<Vector2> corners, float space, List<Vector2>? into = null)
    {
        var result = into ?? new List<Vector2>();
        result.Clear();
        if (corners.Count == 0) return result;
        if (corners.Count == 1 || space <= 0)
        {
            result.AddRange(corners);
            return result;
        }
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[i + 1];
            var dir = b - a;
            float len = dir.Length();
            result.Add(a);
            if (len > 0)
            {
                dir /= len;
                var last = a;
                for (int k = 0; k < MaxHeartsPerSegment; k++)
                {
                    var next = last + dir * space;
                    if (Vector2.Distance(next, b) < 0.05f * space || Vector2.Dot(b - next, dir) < 0) break;
                    result.Add(next);
                    last = next;
                }
            }
            if (i + 2 == corners.Count) result.Add(b);
        }
        return result;
    }
}

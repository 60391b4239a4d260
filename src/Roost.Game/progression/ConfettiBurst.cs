/*
 * Plays a confetti effect from a fixed pool of UI images. Create builds the host object and its
 * inactive pieces, so a burst allocates no new images; Burst restarts each living piece from the
 * centre on a random path, and the piece switches itself off when its tween sequence completes.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// A burst of paper confetti in the birds' colours: the pieces shoot out from the centre, tumble and drift
/// down while fading. The pieces are made once and reused by every burst.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public const int PieceCount = 28;
    public const float Duration = 1.4f;

    private readonly List<Image> _pieces = new();
    /// <summary>
    /// The fixed seed makes each instance repeat the same series of bursts.
    /// </summary>
    private readonly Random _random = new(7);

    /// <summary>Bursts made so far.</summary>
    public int Bursts { get; private set; }

    public static ConfettiBurst Create(Transform parent, Vector2 position)
    {
        var rt = GameObject.CreateUI("Confetti", parent).RectTransform!;
        rt.Place(position, new Vector2(10, 10));
        var fx = rt.GameObject.AddComponent<ConfettiBurst>();
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = UiFactory.Image("Piece" + i, rt, null, GameArt.BirdColors[i % GameArt.BirdColors.Length]);
            piece.RaycastTarget = false;
            piece.RectTransform.Place(Vector2.Zero, i % 3 == 0 ? new Vector2(14, 22) : new Vector2(18, 11));
            piece.GameObject.SetActive(false);
            fx._pieces.Add(piece);
        }
        return fx;
    }

    /// <summary>Switches the confetti on: every piece flies out once.</summary>
    public void Burst()
    {
        Bursts++;
        foreach (var piece in _pieces)
        {
            if (!piece.IsAlive()) continue;
            var t = piece.RectTransform;
            // A burst may start while the last one is running; without the kills the older tweens
            // would keep pulling at the piece, and their completion would hide it mid-flight.
            t.KillTweens();
            piece.KillTweens();
            piece.GameObject.SetActive(true);
            piece.Alpha = 1f;
            t.AnchoredPosition = Vector2.Zero;
            t.LocalEulerAngles = new Vector3(0, 0, _random.Next(360));
            float angle = (float)(_random.NextDouble() * MathF.Tau);
            float reach = 180 + (float)_random.NextDouble() * 260;
            // Reach runs from 180 to 440, flattened to 0.8 vertically and lifted by 120: at 440,
            // straight up ends at 472 and straight down at -232.
            var up = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.8f + 120);
            var down = up + new Vector2(((float)_random.NextDouble() - 0.5f) * 120, -260 - (float)_random.NextDouble() * 160);
            float spin = (_random.Next(2) == 0 ? -1 : 1) * (360 + _random.Next(540));
            var p = piece;
            // Flying out takes 0.45 s and falling with the fade 0.95 s; the rotation is inserted
            // at 0 to span the whole 1.4 s.
            Tweens.Sequence()
                .Append(t.TweenAnchorPos(up, 0.45f).SetEase(Ease.OutCubic))
                .Append(t.TweenAnchorPos(down, Duration - 0.45f).SetEase(Ease.InSine))
                .Join(p.TweenFade(0f, Duration - 0.45f).SetEase(Ease.InQuad))
                .Insert(0, t.TweenRotateZ(t.LocalEulerAngles.Z + spin, Duration))
                .OnComplete(() => { if (p.IsAlive()) p.GameObject.SetActive(false); })
                .SetUnscaled().SetTarget(t);
        }
    }
}

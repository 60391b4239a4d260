using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The hand that guides a new player's first pair on the tutorial board: it pulses over the first feather bird,
/// moves to its partner once that bird is chosen, and goes away when the pair is connected.
/// </summary>
public sealed class TutorialConnectBird : Component
{
    public GameObject? hand;
    /// <summary>The two places the hand points at: the first bird and its partner.</summary>
    public RectTransform? post1, post2;

    public bool Showing => hand.IsAlive() && hand.ActiveSelf;

    /// <summary>Shows the hand over the first bird and starts its pulse.</summary>
    public void Init()
    {
        if (!hand.IsAlive()) return;
        hand.Transform.KillTweens();
        if (post1.IsAlive()) hand.Transform.Position = post1.Position;
        ScaleInOut();
    }

    public void ScaleInOut()
    {
        if (!hand.IsAlive()) return;
        hand.SetActive(true);
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    public void MovePost1() => MoveTo(post1);
    public void MovePost2() => MoveTo(post2);

    private void MoveTo(RectTransform? post)
    {
        if (!hand.IsAlive() || !post.IsAlive() || !hand.ActiveSelf) return;
        hand.Transform.TweenMove(post.Position, 1f);
    }

    /// <summary>Stops the pulse and any move and hides the hand.</summary>
    public void OffTut()
    {
        if (!hand.IsAlive()) return;
        hand.Transform.KillTweens();
        hand.SetActive(false);
    }
}

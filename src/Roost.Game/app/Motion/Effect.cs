/*
 * ShowCombo restarts the skeleton's one-shot animation and then starts the routine that despawns
 * the object, so whoever spawns it must call ShowCombo for either to happen.
 */
using System.Collections;
using Roost.Platform;
using Roost.Platform.Animation;

namespace Roost.Game.App;

/// <summary>The combo burst: plays its animation once and goes back to <see cref="SimplePool"/> two seconds later.</summary>
public sealed class Effect : Component
{
    public const string ANIMATION_NAME = "animation";
    public const float LIFETIME = 2f;

    public SkeletonGraphic? skeletonGraphic;

    public void ShowCombo()
    {
        if (skeletonGraphic.IsAlive())
        {
            // Clearing tracks and pose first keeps a reused instance from showing its previous
            // play.
            skeletonGraphic.State.ClearTracks();
            skeletonGraphic.Skeleton.SetToSetupPose();
            skeletonGraphic.State.SetAnimation(0, ANIMATION_NAME, false);
        }
        else Log.Warning($"Effect on '{Name}' has no skeleton to play");
        // Starts even without a skeleton, so the object still gets despawned.
        StartRoutine(BackToPool());
    }

    private IEnumerator BackToPool()
    {
        yield return new WaitForSeconds(LIFETIME);
        SimplePool.Despawn(GameObject);
    }
}

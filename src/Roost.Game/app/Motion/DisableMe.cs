using System.Collections;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// Switches its object off a set time after each enabling: back to <see cref="SimplePool"/> when
/// <see cref="isPool"/>, else just deactivated. The timer dies with the object's deactivation.
/// </summary>
public sealed class DisableMe : Component
{
    public bool isPool;

    /// <summary>Seconds of game time.</summary>
    public float time;

    protected override void OnEnable() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(time);
        if (isPool) SimplePool.Despawn(GameObject);
        else GameObject.SetActive(false);
    }
}

using Roost.Platform;

namespace Roost.Game.App;

/// <summary>Shared wait objects for timed routines, so routines that wait often allocate nothing.</summary>
public static class Yielders
{
    private static readonly Dictionary<float, WaitForSeconds> _timeInterval = new();

    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    public static WaitForFixedUpdate FixedUpdate { get; } = new();

    /// <summary>The one wait object for exactly this many game seconds.</summary>
    public static WaitForSeconds Get(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }
}

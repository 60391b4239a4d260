using Roost.Platform;

namespace Roost.Game.App;

/// <summary>Stopwatch of a play session in game time (the level screen and the versus home start it when they open).</summary>
public class GameTimer : SingletonComponent<GameTimer>
{
    private float _startTime;

    public void StartTimer() => _startTime = Time.TimeSinceStart;

    /// <summary>Game seconds since <see cref="StartTimer"/> (since the app started when it never ran).</summary>
    public float ElapsedTime => Time.TimeSinceStart - _startTime;

    /// <summary><see cref="ElapsedTime"/> in whole seconds, fractions dropped.</summary>
    public int SecondsTime => (int)ElapsedTime;
}

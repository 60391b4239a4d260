using Roost.Platform.Tweening;

namespace Roost.Tests.Tweening;

/// <summary>
/// Each test gets a fresh manager of its own. The shared collection keeps tests that swap
/// <see cref="Tweens.Manager"/> from running at the same time.
/// </summary>
[Collection("Tweens")]
public abstract class TweenTestBase
{
    protected TweenTestBase()
    {
        Manager = new TweenManager();
        Tweens.Manager = Manager;
    }

    protected TweenManager Manager { get; }

    /// <summary>Plays <paramref name="seconds"/> of scaled and unscaled time in frames of <paramref name="step"/>.</summary>
    protected void Run(float seconds, float step = 1f / 60f)
    {
        for (float left = seconds; left > 0f; left -= step)
        {
            float dt = Math.Min(step, left);
            Manager.Update(dt, dt);
        }
    }

    protected sealed class Box<T>
    {
        public T Value = default!;
    }
}

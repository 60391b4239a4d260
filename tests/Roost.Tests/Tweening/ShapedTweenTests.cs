/*
 * Covers the vector tweens that follow a shape instead of a straight blend: paths, jumps, punches
 * and shakes. The tests pass Get and Set to the tween, so the current position lands in one box
 * and each written position is added to a trail. The box answers where the tween ended, which must
 * be exact, and the trail answers what happened on the way. A test that plays two tweens clears
 * the trail and resets the box between them.
 */
using System.Numerics;
using Roost.Platform.Tweening;

namespace Roost.Tests.Tweening;

public class ShapedTweenTests : TweenTestBase
{
    private readonly Box<Vector3> _pos = new();
    private readonly List<Vector3> _trail = new();

    private Func<Vector3> Get => () => _pos.Value;
    /// <summary>
    /// Recording in the setter gives the trail one entry for each write, in order.
    /// </summary>
    private Action<Vector3> Set => v => { _pos.Value = v; _trail.Add(v); };

    [Theory]
    [InlineData(PathType.CatmullRom, false)]
    [InlineData(PathType.CatmullRom, true)]
    [InlineData(PathType.Linear, false)]
    [InlineData(PathType.Linear, true)]
    public void Path_passes_every_waypoint_and_ends_exactly_on_the_last(PathType type, bool relative)
    {
        var start = new Vector3(0.3f, -1.7f, 0f);
        _pos.Value = start;
        Vector3[] waypoints = [new(4.1f, 2.2f, 0f), new(-3.3f, 5.9f, 1.1f), new(7.77f, 0.123f, -2f)];
        Tweens.Path(Get, Set, waypoints, 1.3f, type).SetEase(Ease.InOutSine).SetRelative(relative);

        // Fine steps keep the samples dense enough for the 0.05 limit. The straight absolute path
        // is about 26.7 units long and peaks near 32 units a second, so samples lie at most about
        // 0.054 apart and the nearest is within half of that.
        Run(1.5f, 1f / 600f);

        var offset = relative ? start : Vector3.Zero;
        Assert.Equal(waypoints[^1] + offset, _pos.Value);
        foreach (var w in waypoints)
            Assert.InRange(_trail.Min(p => Vector3.Distance(p, w + offset)), 0f, 0.05f);
    }

    [Fact]
    public void Path_moves_at_even_speed()
    {
        // The path is 4 units long, so a quarter of the time covers 1 unit. Giving both segments
        // equal time would leave x at 0.5 instead.
        Tweens.Path(Get, Set, [new(1, 0, 0), new(4, 0, 0)], 1f, PathType.Linear).SetEase(Ease.Linear);
        Run(0.25f, 0.125f);
        Assert.Equal(1f, _pos.Value.X, 4);

        // The first path is only a quarter done and would keep writing to the same box.
        Manager.KillAll();
        _trail.Clear();
        _pos.Value = Vector3.Zero;
        Tweens.Path(Get, Set, [new(2, 3, 0), new(5, -1, 0), new(6, 4, 0), new(0, 0, 0)], 1f).SetEase(Ease.Linear);
        Run(1f, 1f / 64f);
        var steps = _trail.Zip(_trail.Skip(1), Vector3.Distance).ToList();
        // Segments differ in length by 2x; chords cut the sharp corners a little.
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.3f);
    }

    [Fact]
    public void Jump_hops_to_its_height_and_lands_exactly_on_the_end()
    {
        _pos.Value = new Vector3(0.1f, 0.2f, 0f);
        var end = new Vector3(8.3f, -1.9f, 0f);
        var jump = Tweens.Jump(Get, Set, end, 2f, 2, 1f).SetEase(Ease.Linear);

        Run(0.25f, 0.125f); // top of the first hop
        // Height is added on top of the straight line from start to end: at a quarter the line is
        // at 0.2 - 2.1 * 0.25 = -0.325, so y is 1.675.
        Assert.Equal(Vector3.Lerp(jump.StartValue, end, 0.25f).Y + 2f, _pos.Value.Y, 4);
        Run(0.25f, 0.125f); // touching down between the hops
        Assert.Equal(0f, Vector3.Distance(Vector3.Lerp(jump.StartValue, end, 0.5f), _pos.Value), 4);
        Run(1f, 1f / 60f);
        Assert.Equal(end, _pos.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Punch_swings_around_the_start_and_settles_exactly_on_it(float elasticity)
    {
        var start = new Vector3(1.1f, 2.3f, 0.7f);
        _pos.Value = start;
        var punch = new Vector3(0.5f, -1f, 0f);
        Tweens.Punch(Get, Set, punch, 0.9f, vibrato: 6, elasticity: elasticity);

        Run(1f, 1f / 60f);

        Assert.Equal(start, _pos.Value);
        // Signed distance along the punch direction: positive is with the punch, negative is
        // swinging back past the start. Zero elasticity allows only rounding noise below zero,
        // while full elasticity must swing back by over 30 percent of the punch length.
        var along = _trail.Select(p => Vector3.Dot(p - start, Vector3.Normalize(punch))).ToList();
        Assert.True(along.Max() > 0.6f * punch.Length());
        if (elasticity == 0f) Assert.True(along.Min() > -1e-4f);
        else Assert.True(along.Min() < -0.3f * punch.Length());
    }

    [Fact]
    public void Shake_stays_within_its_strength_repeats_with_a_seed_and_settles_on_the_start()
    {
        var start = new Vector3(5f, 5f, 0f);
        var strength = new Vector3(2f, 1f, 0f);
        _pos.Value = start;
        Tweens.Shake(Get, Set, strength, 0.5f, vibrato: 12, seed: 7);
        Run(0.6f);
        // Copied, because the trail is cleared and filled again by the second shake.
        var first = _trail.ToList();

        _trail.Clear();
        _pos.Value = start;
        Tweens.Shake(Get, Set, strength, 0.5f, vibrato: 12, seed: 7);
        Run(0.6f);

        Assert.Equal(first, _trail);
        Assert.Equal(start, _pos.Value);
        Assert.All(first, p =>
        {
            var d = Vector3.Abs(p - start);
            // Z has no strength, so it must not move at all, not even by rounding.
            Assert.True(d.X <= strength.X && d.Y <= strength.Y && d.Z == 0f);
        });
        // Guards against a shake that stays still, which would meet the limits above.
        Assert.Contains(first, p => Vector3.Distance(p, start) > 0.5f);
    }
}

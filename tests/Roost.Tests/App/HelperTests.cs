/*
 * Checks the static helpers in Helper, MzU and MD5Utilities, together with the MatchWidth and
 * MoveTopDown components. Tests that depend on time or on game objects open a HeadlessHost and
 * move it on with Step, StepFrames or Frame, while pure maths, list and layout helpers are called
 * directly. Random helpers are judged by what must hold for every draw, or by inputs that leave a
 * single possible answer. Screen.WindowSize and the log sinks are static state, so the tests that
 * change them put them back in a finally block.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.App;

public class HelperTests
{
    /// <summary>
    /// An empty component, needed because a routine is started on a component and stops with its
    /// GameObject.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static Owner MakeOwner() => new GameObject("owner").AddComponent<Owner>();

    /// <summary>
    /// Compares by distance; the default tolerance absorbs trigonometric rounding and expected
    /// values given to three decimals, such as 0.985 for 0.98481.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- timed routines ----

    [Fact]
    public void StartAction_RunsOnceAfterTheDelay()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        int runs = 0;
        owner.StartRoutine(Helper.StartAction(() => runs++, 1f));

        // 0.9 s stays short of the 1 s delay and the next step brings the total to 1.1 s, so the
        // result doesn't hang on exact frame boundaries. The last 2 s would expose a repeat.
        host.Step(0.9f);
        Assert.Equal(0, runs);
        host.Step(0.2f);
        Assert.Equal(1, runs);
        host.Step(2f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void StartAction_EndsWithoutRunningWhenTheOwnerIsDeactivated()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        bool ran = false;
        owner.StartRoutine(Helper.StartAction(() => ran = true, 0.5f));
        host.Step(0.2f);
        // Switched off 0.2 s into a 0.5 s delay. The final second after reactivation is longer
        // than the 0.3 s that were left, so a routine that had merely paused would run the action
        // there.
        owner.GameObject.SetActive(false);
        host.Step(1f);
        owner.GameObject.SetActive(true);
        host.Step(1f);
        Assert.False(ran);
    }

    [Fact]
    public void StartAction_WithCondition_RunsOnceTheConditionHolds()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        bool open = false;
        int runs = 0;
        owner.StartRoutine(Helper.StartAction(() => runs++, () => open));
        host.StepFrames(5);
        Assert.Equal(0, runs);
        // The condition stays true for all three frames, so a count of exactly 1 also shows that
        // the action is not repeated while it holds.
        open = true;
        host.StepFrames(3);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void StartOnNextFrame_RunsAfterTheFrame_AndToleratesNoAction()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        int runs = 0;
        var withAction = owner.StartRoutine(Helper.StartOnNextFrame(() => runs++));
        // A null action is accepted: the routine still waits for its frame and must report itself
        // done like the other one.
        var empty = owner.StartRoutine(Helper.StartOnNextFrame(null));
        Assert.Equal(0, runs);
        host.Frame();
        Assert.Equal(1, runs);
        Assert.True(withAction.IsDone);
        Assert.True(empty.IsDone);
    }

    [Fact]
    public void StartThread_RepeatsUntilTheStopCondition_ThenRunsTheStopActionOnce()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        int ticks = 0, stops = 0;
        // Two seconds leave room for about twenty ticks at 0.1 s. The count ends at 3 because the
        // stop condition becomes true on the third tick, and the stop action then runs once.
        var routine = owner.StartRoutine(Helper.StartThread(() => ticks++, () => ticks >= 3, () => stops++, 0.1f));
        host.Step(2f);
        Assert.Equal(3, ticks);
        Assert.Equal(1, stops);
        Assert.True(routine.IsDone);
    }

    // ---- geometry ----

    [Theory]
    [InlineData(0f, 1f, 2f, 5f)]
    [InlineData(0f, 2f, 2f, 6f)]
    [InlineData(0f, 0f, 2f, 2f)]
    public void GetPointDistanceFromObject(float dx, float dy, float expectedX, float expectedY)
    {
        // The distance moved depends on the length of the direction: from (2, 2), a direction of
        // length 1 moves 3 units to (2, 5), but one of length 2 moves 4 units to (2, 6). A zero
        // direction returns the start point.
        var p = Helper.GetPointDistanceFromObject(3f, new Vector3(dx, dy, 0), new Vector3(2, 2, 0));
        AssertNear(new Vector3(expectedX, expectedY, 0), p);
    }

    [Fact]
    public void GetPointDistanceFromObject_new_UsesTheUnitDirection()
    {
        // Here the direction is normalised first, so (0, 7) moves exactly 3 units, to (2, 5). The
        // zero vector has no unit direction and must give the start point rather than NaN.
        AssertNear(new Vector3(2, 5, 0), Helper.GetPointDistanceFromObject_new(3f, new Vector3(0, 7, 0), new Vector3(2, 2, 0)));
        AssertNear(new Vector3(2, 2, 0), Helper.GetPointDistanceFromObject_new(3f, Vector3.Zero, new Vector3(2, 2, 0)));
    }

    [Theory]
    [InlineData(100f, -0.985f, 0.174f)]
    [InlineData(260f, 0.985f, 0.174f)]
    public void GetDirectionFromAngle_2_GivesTheBirdFlyOutDirections(float angle, float x, float y)
    {
        // Two start points are tried because the result is a direction and must not depend on
        // where the turn begins. Turning (0, -1) clockwise by 100 degrees gives (-sin 100, -cos
        // 100), about (-0.985, 0.174).
        foreach (var start in new[] { Vector3.Zero, new Vector3(3, -4, 0) })
            AssertNear(new Vector3(x, y, 0), Helper.GetDirectionFromAngle_2(new Vector3(0, -1, 0), angle, start));
    }

    [Fact]
    public void GetDirectionFromAngle_BothVariantsTurnClockwiseBelowNinetyDegrees()
    {
        var up = new Vector3(0, 1, 0);
        // Up turned clockwise by 30 degrees is (sin 30, cos 30); a counter-clockwise turn would
        // give x = -0.5.
        var expected = new Vector3(0.5f, 0.8660254f, 0);
        AssertNear(expected, Helper.GetDirectionFromAngle_2(up, 30f, new Vector3(1, 1, 0)));
        AssertNear(expected, Helper.GetDirectionFromAngle(up, 30f, new Vector3(1, 1, 0)));
    }

    [Fact]
    public void GetDirectionFromAngle_2_FixedAngles()
    {
        // Length 2 is chosen to show where the length is lost: 90 degrees gives a unit vector,
        // while 0 and 180 degrees return v and -v at full length. Those two are compared exactly,
        // without a tolerance.
        var v = new Vector3(0, -2, 0);
        AssertNear(new Vector3(-1, 0, 0), Helper.GetDirectionFromAngle_2(v, 90f, Vector3.Zero));
        Assert.Equal(Vector3.Zero, Helper.GetDirectionFromAngle_2(Vector3.Zero, 90f, Vector3.Zero));
        Assert.Equal(v, Helper.GetDirectionFromAngle_2(v, 0f, Vector3.Zero));
        Assert.Equal(-v, Helper.GetDirectionFromAngle_2(v, 180f, Vector3.Zero));
    }

    /// <summary>
    /// The expected value is true when the shorter way round increases the yaw. From 350 to 10 that
    /// is +20 across the wrap, hence true, although the plain difference is -340.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(20f, 10f, false)]
    [InlineData(350f, 10f, true)]
    [InlineData(10f, 350f, false)]
    public void GetRotateDirection(float fromYaw, float toYaw, bool expected)
    {
        var from = Mathf.Euler(new Vector3(0, fromYaw, 0));
        var to = Mathf.Euler(new Vector3(0, toYaw, 0));
        Assert.Equal(expected, Helper.GetRotateDirection(from, to));
    }

    // ---- shuffles and picks ----

    [Fact]
    public void PairSwapShuffles_KeepTheElementsAndReturnTheSameCollection()
    {
        var empty = new List<int>();
        Assert.Same(empty, Helper.DisruptiveList(empty));
        Assert.Empty(empty);

        var one = new List<string> { "a" };
        Assert.Same(one, Helper.DisruptiveListObject(one));
        Assert.Equal(["a"], one);

        var many = Enumerable.Range(0, 50).ToList();
        // The same instance must come back, so the shuffle works in place. Sorting afterwards
        // checks that nothing was lost or doubled; the order itself is not tested, since a random
        // shuffle may leave it unchanged.
        Assert.Same(many, Helper.DisruptiveListSelf(many));
        Assert.Equal(Enumerable.Range(0, 50), many.Order());

        var array = Enumerable.Range(0, 20).ToArray();
        Assert.Same(array, Helper.DisruptiveArrayObject(array));
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
    }

    [Fact]
    public void RandomCustom_DrawsOnlyAllowedValues()
    {
        for (int i = 0; i < 50; i++)
        {
            // The upper bound is exclusive: 0 to 3 without 0 and 1 leaves just 2. In the next line
            // a lower bound of -5 counts as 0, so 0 is the only value below 1.
            Assert.Equal(2, Helper.RandomCustom(0, 3, [0, 1]));
            Assert.Equal(0, Helper.RandomCustom(-5, 1, []));
        }
    }

    [Theory]
    [InlineData(0, 2, new[] { 0, 1 })]
    [InlineData(-4, 0, new int[0])]
    [InlineData(3, 3, new int[0])]
    public void RandomCustom_ThrowsInsteadOfDrawingForeverWhenNothingIsAllowed(int first, int last, int[] excluded)
    {
        // The cases are a range excluded completely, one that is empty once the negative start is
        // raised to 0, and one whose bounds are equal. Redrawing until a value fits would never
        // end for any of them.
        Assert.Throws<ArgumentException>(() => Helper.RandomCustom(first, last, excluded.ToList()));
    }

    [Fact]
    public void RandomUnduplicated_SkipsOldValues()
    {
        var source = new List<int> { 5, 5, 7, 5 };
        Assert.Equal(7, Helper.RandomUnduplicated(5, source));
        Assert.Equal([5, 5, 7, 5], source); // works on a copy
        // With nothing but the old value to pick from, the old value comes back instead of an
        // exception.
        Assert.Equal(4, Helper.RandomUnduplicated(4, [4, 4]));

        // This overload takes the source first and the old values second, the reverse of the one
        // above. Removing 1 and 2 leaves 9; when nothing is left the result is 0.
        Assert.Equal(9, Helper.RandomUnduplicated([1, 9, 2], [1, 2]));
        Assert.Equal(0, Helper.RandomUnduplicated([1, 2], [1, 2]));
    }

    [Fact]
    public void SelectionSortList_SortsAscendingByTheCallback()
    {
        var list = new List<string> { "ccc", "a", "bb", "dddd", "" };
        // A positive callback result puts a after b. The five lengths all differ, so the test says
        // nothing about the order of equal items.
        var sorted = Helper.SelectionSortList(list, (a, b) => a.Length - b.Length);
        Assert.Same(list, sorted);
        Assert.Equal(["", "a", "bb", "ccc", "dddd"], list);
    }

    [Theory]
    [InlineData(1.239f, 2, 1.23f)]
    [InlineData(-1.239f, 2, -1.23f)]
    [InlineData(7.9f, 0, 7f)]
    public void DecimalRounding_TruncatesTowardZero(float number, int digits, float expected)
    {
        // Negative input separates truncation from flooring: -1.239 becomes -1.23, where a floor
        // would give -1.24. The comparison to 4 decimals allows for float error.
        Assert.Equal(expected, Helper.DecimalRounding(number, digits), 4);
    }

    // ---- layout and screen ----

    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 1, 2 })]
    [InlineData(4, new[] { 2, 2 })]
    [InlineData(5, new[] { 1, 2, 2 })]
    [InlineData(6, new[] { 1, 2, 2, 1 })]
    [InlineData(7, new[] { 1, 2, 2, 2 })]
    [InlineData(8, new[] { 1, 2, 3, 2 })]
    [InlineData(9, new[] { 1, 2, 3, 3 })]
    [InlineData(10, new[] { 2, 3, 3, 2 })]
    public void SetPos_FixedLayouts(int count, int[] rows)
    {
        Assert.Equal(rows, Helper.SetPos(count, 3));
        // Up to ten items the rows come out the same for a maximum of 3 and of 99. They always add
        // up to the count, as in 8 = 1 + 2 + 3 + 2.
        Assert.Equal(rows, Helper.SetPos(count, 99));
    }

    [Theory]
    [InlineData(11, 3)]
    [InlineData(25, 4)]
    [InlineData(13, 0)]
    public void SetPos_LargerCounts_UseEveryItemInRowsOfAtMostTheMaximum(int count, int maxPerRow)
    {
        var rows = Helper.SetPos(count, maxPerRow);
        Assert.Equal(count, rows.Sum());
        // Above ten items only the rules are checked, not the exact rows: none is empty or over
        // the maximum. A maximum of 0 is treated as 1, so 13 items need 13 rows.
        Assert.All(rows, r => Assert.InRange(r, 1, Math.Max(1, maxPerRow)));
    }

    [Fact]
    public void SetPos_NothingToLayOut_GivesNoRows()
    {
        Assert.Empty(Helper.SetPos(0, 3));
        Assert.Empty(Helper.SetPos(-4, 3));
    }

    /// <summary>
    /// The ratio decides, not the pixel count: 768/1024 is 0.75, both 1080/1920 and 540/960 are
    /// 0.5625, and 1080/2400 is 0.45 and matches neither.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, true, false)]
    [InlineData(1080, 1920, false, true)]
    [InlineData(540, 960, false, true)]
    [InlineData(1080, 2400, false, false)]
    public void AspectTests(int width, int height, bool fourThree, bool sixteenNine)
    {
        var saved = Screen.WindowSize;
        try
        {
            Screen.WindowSize = new Vector2(width, height);
            Assert.Equal(fourThree, Helper.IsFourThreeAspect());
            Assert.Equal(sixteenNine, Helper.IsSixteenNineAspect());
        }
        finally
        {
            Screen.WindowSize = saved;
        }
    }

    /// <summary>
    /// Covers a common divisor, two coprime numbers, and a zero first operand, which must return
    /// the other number without dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(17, 5, 1)]
    [InlineData(0, 9, 9)]
    public void Gcd(int a, int b, int expected) => Assert.Equal(expected, Helper.gcd(a, b));

    // ---- components ----

    [Fact]
    public void MatchWidth_FitsTheSceneWidthAcrossTheScreen()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        try
        {
            var go = new GameObject("camera");
            var camera = go.AddComponent<Camera>();
            var match = go.AddComponent<MatchWidth>();
            match.sceneWidth = 12f;
            // Init computes the camera size from sceneWidth, so the width has to be set before
            // this call.
            match.Init();

            // Units per pixel times half the screen height, because the orthographic size is half
            // the visible height. On a 1080 by 1920 screen that is 12 / 1080 * 0.5 * 1920, about
            // 10.67.
            float expected = 12f / Screen.Width * 0.5f * Screen.Height;
            Assert.Equal(expected, camera.OrthographicSize, 4);
            Assert.Equal(12f, camera.WorldBounds.Width, 3);
            Assert.Contains(lines, l => l.StartsWith("desiredHalfHeight ", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void MoveTopDown_BobsTenUnitsWhileEnabled_AndStaysWhereItIsWhenDisabled()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("badge");
        go.RectTransform!.AnchoredPosition = new Vector2(5, 40);
        go.AddComponent<MoveTopDown>();

        var ys = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            host.Frame();
            ys.Add(go.RectTransform.AnchoredPosition.Y);
        }
        Assert.All(ys, y => Assert.InRange(y, 39.99f, 50.01f));
        // Finds the first frame within 0.1 of the top at 50. The search for a value near 40 starts
        // from there, so a full rise and fall is needed; the starting position cannot satisfy it.
        int top = ys.FindIndex(y => y > 49.9f);
        Assert.True(top >= 0, "never reached the top");
        Assert.Contains(ys.Skip(top), y => y < 40.1f);
        Assert.Equal(5f, go.RectTransform.AnchoredPosition.X);

        // Moves the badge a little further before disabling, then expects exactly the same height
        // 2 s later: disabling neither resets the position nor lets the movement finish.
        host.Step(0.2f);
        go.GetComponent<MoveTopDown>()!.Enabled = false;
        float stopped = go.RectTransform.AnchoredPosition.Y;
        host.Step(2f);
        Assert.Equal(stopped, go.RectTransform.AnchoredPosition.Y);
    }
}

public class MzUTests
{
    [Fact]
    public void ManualCoutdown_FiresOnceThenGoesIdle()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        // One frame has to run so that there is a 0.1 s step for the timer helpers to use. Every
        // later call takes that step again, although no further frame passes.
        host.Frame();
        float timer = 0.05f;
        Assert.Equal(1, MzU.ManualCoutdown(ref timer));
        Assert.Equal(MzU.IniValue, timer);
        Assert.Equal(-1, MzU.ManualCoutdown(ref timer));

        // 0.25 falls to 0.15 and 0.05, both answering 0, and then below zero, which answers 1.
        // After firing, the timer holds IniValue, and a call in that state answers -1.
        timer = 0.25f;
        Assert.Equal(0, MzU.ManualCoutdown(ref timer));
        Assert.Equal(0, MzU.ManualCoutdown(ref timer));
        Assert.Equal(1, MzU.ManualCoutdown(ref timer));
    }

    [Fact]
    public void ManualInvoke_CountsUpToTheDelay()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        host.Frame();
        float timer = 0f;
        // Counts upward: 0.1 and 0.2 are short of 0.25, 0.3 passes it and fires. A negative delay,
        // as in the last call, fires at once even though the timer holds IniValue.
        Assert.Equal(0, MzU.ManualInvoke(ref timer, 0.25f));
        Assert.Equal(0, MzU.ManualInvoke(ref timer, 0.25f));
        Assert.Equal(1, MzU.ManualInvoke(ref timer, 0.25f));
        Assert.Equal(MzU.IniValue, timer);
        Assert.Equal(-1, MzU.ManualInvoke(ref timer, 0.25f));
        Assert.Equal(1, MzU.ManualInvoke(ref timer, -1f));
    }

    [Fact]
    public void ValueObject_DrawsWithinItsRange()
    {
        Assert.Equal(3.5f, new MzU.ValueObject(3.5f).GetValue());
        var range = new MzU.ValueObject(-2f, 2f);
        for (int i = 0; i < 500; i++) Assert.InRange(range.GetValue(), -2f, 2f);
    }

    [Fact]
    public void VectorToInt_RoundsDown()
    {
        // The negative component tells flooring from truncation: -0.2 becomes -1, not 0.
        Assert.Equal(new Vector2(1, -1), MzU.VectorToInt(new Vector2(1.7f, -0.2f)));
    }

    private enum Suit { Hearts, Spades, Clubs }

    [Fact]
    public void RandomEnumValue_IsAMember_AndShuffleKeepsTheElements()
    {
        for (int i = 0; i < 30; i++) Assert.True(Enum.IsDefined(MzU.RandomEnumValue<Suit>()));

        var list = Enumerable.Range(0, 40).ToList();
        MzU.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 40), list.Order());
        // An empty list must pass through without an exception.
        MzU.Shuffle(new List<int>());

        var pair = new List<string> { "a", "b" };
        MzU.Swap(pair, 0, 1);
        Assert.Equal(["b", "a"], pair);
    }

    /// <summary>
    /// Scales x and y alike and leaves z at 1. It creates a GameObject, so callers open a host
    /// first.
    /// </summary>
    private static RectTransform Box(Vector2 position, Vector2 size, float scale = 1f)
    {
        var rt = GameObject.CreateUI("box").RectTransform!;
        rt.Place(position, size);
        rt.LocalScale = new Vector3(scale, scale, 1);
        return rt;
    }

    /// <summary>
    /// Two boxes 100 wide touch when their centres are 50 + 50 = 100 apart, and touching counts as
    /// overlap. At scale 2 the second box reaches 100 from its centre, which moves the limit to
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, true)]   // edges touch
    [InlineData(101f, 1f, false)]
    [InlineData(150f, 2f, true)]   // the scaled box reaches back to the edge
    [InlineData(151f, 2f, false)]
    public void isUIOverLaps_UsesSizeAndScale(float x, float scale, bool expected)
    {
        using var host = new HeadlessHost();
        var a = Box(Vector2.Zero, new Vector2(100, 100));
        var b = Box(new Vector2(x, 0), new Vector2(100, 100), scale);
        Assert.Equal(expected, MzU.isUIOverLaps(a, b));
    }

    [Fact]
    public void GetBounds_PrefersTheBoxCollider()
    {
        using var host = new HeadlessHost();
        var rt = Box(new Vector2(10, 20), new Vector2(100, 100));
        var collider = rt.GameObject.AddComponent<BoxCollider2D>();
        // Differs from the 100 by 100 rect so that the source of the bounds is visible: extents
        // are half the size, (2, 3) from the collider against (50, 50) from the rect.
        collider.Size = new Vector2(4, 6);
        var bounds = MzU.GetBounds(rt);
        Assert.Equal(new Vector3(10, 20, 0), bounds.Center);
        Assert.Equal(new Vector3(2, 3, 0), bounds.Extents);
    }
}

public class MD5UtilitiesTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void CalculateMD5_OfBytes(string text, string expected)
    {
        // Comparing the whole string fixes the format as well as the hash: 32 lower-case hex
        // digits without separators.
        Assert.Equal(expected, MD5Utilities.CalculateMD5(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void CalculateMD5_OfAFile_MatchesItsBytes()
    {
        var path = Path.GetTempFileName();
        try
        {
            var bytes = new byte[100_000];
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            // The string overload takes a path and hashes the file's content, not the text of the
            // path. The seeded generator gives the same bytes on every run.
            string digest = MD5Utilities.CalculateMD5(path);
            Assert.Equal(MD5Utilities.CalculateMD5(bytes), digest);
            Assert.Matches("^[0-9a-f]{32}$", digest);
        }
        finally
        {
            // GetTempFileName creates the file on disk, so it is removed even when an assertion
            // fails.
            File.Delete(path);
        }
    }
}

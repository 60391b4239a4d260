using System.Collections;
using System.Numerics;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// Shared helpers: timed routines (started by the caller on its own component with StartRoutine),
/// direction and point geometry in the 2D plane, pair-swap shuffles, random picks, a selection sort,
/// a row layout for small item counts and screen-aspect tests.
/// </summary>
public static class Helper
{
    /// <summary>Order callback: negative when <paramref name="a"/> goes before <paramref name="b"/>.</summary>
    public delegate int Compare<in T>(T a, T b);

    private const float NearZero = 1e-5f;

    // ---- timed routines ----

    /// <summary>Waits the seconds in game time, then runs the action once.</summary>
    public static IEnumerator StartAction(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>Waits the seconds in real time, then runs the action once.</summary>
    public static IEnumerator StartActionRealTime(Action action, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    /// <summary>Waits until the condition holds (tested once per frame), then runs the action once.</summary>
    public static IEnumerator StartAction(Action action, Func<bool> condition)
    {
        yield return new WaitUntil(condition);
        action();
    }

    /// <summary>Waits for the end of the current frame, then runs the action when there is one.</summary>
    public static IEnumerator StartOnNextFrame(Action? action)
    {
        yield return new WaitForEndOfFrame();
        action?.Invoke();
    }

    /// <summary>
    /// Every <paramref name="seconds"/> of real time: ends (running <paramref name="actionStop"/>) once
    /// <paramref name="conditionStop"/> holds, otherwise runs <paramref name="action"/>.
    /// </summary>
    public static IEnumerator StartThread(Action action, Func<bool> conditionStop, Action? actionStop, float seconds)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(seconds);
            if (conditionStop())
            {
                actionStop?.Invoke();
                yield break;
            }
            action();
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> every 0.02 s of game time and stops one second before
    /// <paramref name="timeToStop"/>, running <paramref name="actionStop"/> then.
    /// </summary>
    public static IEnumerator StartThread(Action action, float timeToStop, Action? actionStop)
    {
        const float step = 0.02f;
        float counter = 0f;
        while (true)
        {
            yield return new WaitForSeconds(step);
            counter += step;
            if (counter >= timeToStop - 1f)
            {
                actionStop?.Invoke();
                yield break;
            }
            action();
        }
    }

    /// <summary>
    /// Turns the object's local rotation toward the target, one spherical step per frame, and runs
    /// <paramref name="actionComplete"/> once it is within 8 degrees.
    /// </summary>
    public static IEnumerator DOLocalRotateQuaternion(Quaternion target, float speedRotate, Transform obj, Action? actionComplete)
    {
        while (obj.IsAlive())
        {
            yield return new WaitForSecondsRealtime(Time.DeltaTime);
            if (!obj.IsAlive()) yield break;
            if (AngleBetween(obj.LocalRotation, target) <= 8f)
            {
                actionComplete?.Invoke();
                yield break;
            }
            obj.LocalRotation = Quaternion.Slerp(obj.LocalRotation, target, Time.DeltaTime * speedRotate);
        }
    }

    /// <summary>Kept for old callers; does nothing.</summary>
    public static void StartActionNotUseCorutines(Action action, float seconds)
    {
    }

    // ---- geometry ----

    /// <summary>The vector divided by its length, or zero when it is (nearly) zero.</summary>
    internal static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > NearZero ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// fromPoint + direction + (distance - 1) × unit(direction): for a unit direction, the point at that
    /// distance from fromPoint along it.
    /// </summary>
    public static Vector3 GetPointDistanceFromObject(float distance, Vector3 direction, Vector3 fromPoint) =>
        fromPoint + direction + (distance - 1f) * Unit(direction);

    public static Vector3 GetPointDistanceFromObject_new(float distance, Vector3 direction, Vector3 fromPoint) =>
        fromPoint + Unit(direction) * distance;

    /// <summary>The vector turned clockwise in the x-y plane by the angle (degrees), as a unit vector.</summary>
    public static Vector3 GetDirectionFromAngle_2(Vector3 vector, float angle, Vector3 start) =>
        DirectionFromAngle(vector, angle, start, mirror: true);

    /// <summary>As <see cref="GetDirectionFromAngle_2"/> without mirroring angles between 90 and 270 degrees.</summary>
    public static Vector3 GetDirectionFromAngle(Vector3 vector, float angle, Vector3 start) =>
        DirectionFromAngle(vector, angle, start, mirror: false);

    private static Vector3 DirectionFromAngle(Vector3 v, float angle, Vector3 start, bool mirror)
    {
        if (angle == 90f)
        {
            float a = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
            return a <= NearZero ? Vector3.Zero : new Vector3(v.Y / a, -v.X / a, 0f);
        }
        if (angle == 0f) return v;
        if (angle == 180f) return -v;

        if (angle > 360f) angle -= 360f;
        angle = MathF.Abs(angle);
        float t = MathF.Tan(angle * 3.1415927f / 180f);

        bool mirrored = mirror && angle > 90f && angle < 270f;
        var u = mirrored ? -v : v;
        var p1 = start + u;
        var q = new Vector3(u.Y, -u.X, 0f);
        var p2 = p1 + q + (t - 1f) * Unit(q);
        return Unit(p2 - start);
    }

    /// <summary>
    /// True when turning the yaw of <paramref name="from"/> toward increasing angles reaches the yaw of
    /// <paramref name="to"/> no later than turning toward decreasing angles.
    /// </summary>
    public static bool GetRotateDirection(Quaternion from, Quaternion to)
    {
        float a = Mathf.ToEuler(from).Y;
        float b = Mathf.ToEuler(to).Y;
        float up, down;
        if (a <= b)
        {
            up = b - a;
            down = a + 360f - b;
        }
        else
        {
            up = 360f - a + b;
            down = a - b;
        }
        return up <= down;
    }

    /// <summary>Turns the object about z toward the direction (sprite "up" along it); call once per frame.</summary>
    public static void LookAtToDirection(Vector3 direction, Transform obj, float speed) =>
        LookAtToDirectionAngleDetal(direction, obj, 0f, speed);

    public static void LookAtToDirectionAngleDetal(Vector3 direction, Transform obj, float extraAngle, float speed)
    {
        float angle = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg + 90f + extraAngle;
        obj.Rotation = Quaternion.Slerp(obj.Rotation, Mathf.RotationZ(angle), Time.DeltaTime * speed);
    }

    public static void LookAtToPosition(Vector3 position, Transform obj, float speed) =>
        LookAtToPositionAngleDetal(position, obj, 0f, speed);

    public static void LookAtToPositionAngleDetal(Vector3 position, Transform obj, float extraAngle, float speed)
    {
        var from = obj.Position;
        LookAtToDirectionAngleDetal(new Vector3(position.X - from.X, position.Y - from.Y, 0f), obj, extraAngle, speed);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    // ---- shuffles and picks ----

    public static List<T> DisruptiveList<T>(List<T> list)
    {
        PairSwapShuffle(list);
        return list;
    }

    public static List<T> DisruptiveListObject<T>(List<T> list)
    {
        PairSwapShuffle(list);
        return list;
    }

    public static List<T> DisruptiveListSelf<T>(List<T> list)
    {
        PairSwapShuffle(list);
        return list;
    }

    public static T[] DisruptiveArrayObject<T>(T[] array)
    {
        PairSwapShuffle(array);
        return array;
    }

    // n random pair swaps (a pair may be one element with itself).
    private static void PairSwapShuffle<T>(IList<T> list)
    {
        int n = list.Count;
        var random = Random.Shared;
        for (int k = 0; k < n; k++)
        {
            int i = random.Next(n);
            int j = random.Next(n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// A random integer in [first, last) that is neither negative nor in <paramref name="excluded"/>.
    /// Throws when the range holds no such value (drawing would never end).
    /// </summary>
    public static int RandomCustom(int first, int last, List<int> excluded)
    {
        long low = Math.Max(first, 0);
        long allowedCount = last - low;
        if (allowedCount > 0)
        {
            var blocked = new HashSet<int>();
            foreach (int v in excluded)
                if (v >= low && v < last) blocked.Add(v);
            allowedCount -= blocked.Count;
        }
        if (allowedCount <= 0)
            throw new ArgumentException($"No value in [{first}, {last}) is allowed", nameof(excluded));

        while (true)
        {
            int value = Random.Shared.Next(first, last);
            if (value >= 0 && !excluded.Contains(value)) return value;
        }
    }

    /// <summary>A random element of the list other than <paramref name="oldValue"/>; oldValue when there is none.</summary>
    public static int RandomUnduplicated(int oldValue, List<int> list)
    {
        foreach (int v in DisruptiveList(new List<int>(list)))
            if (v != oldValue) return v;
        return oldValue;
    }

    /// <summary>A random element of the list found in none of <paramref name="oldValues"/>; 0 when there is none.</summary>
    public static int RandomUnduplicated(List<int> list, List<int> oldValues)
    {
        foreach (int v in DisruptiveList(new List<int>(list)))
            if (!oldValues.Contains(v)) return v;
        return 0;
    }

    /// <summary>Sorts in place, ascending, by selection (the first smallest remaining element goes next).</summary>
    public static List<T> SelectionSortList<T>(List<T> list, Compare<T> compare)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int min = i;
            for (int j = i + 1; j < list.Count; j++)
                if (compare(list[j], list[min]) < 0) min = j;
            if (min != i) (list[i], list[min]) = (list[min], list[i]);
        }
        return list;
    }

    /// <summary>Drops the decimals beyond <paramref name="digits"/>, toward zero.</summary>
    public static float DecimalRounding(float number, int digits)
    {
        float scale = MathF.Pow(10f, digits);
        return MathF.Truncate(number * scale) / scale;
    }

    // ---- layout and screen ----

    /// <summary>The sizes of the rows (top first) in which <paramref name="numCount"/> items are laid out.</summary>
    public static List<int> SetPos(int numCount, int MaxERow)
    {
        switch (numCount)
        {
            case 1: return [1];
            case 2: return [2];
            case 3: return [1, 2];
            case 4: return [2, 2];
            case 5: return [1, 2, 2];
            case 6: return [1, 2, 2, 1];
            case 7: return [1, 2, 2, 2];
            case 8: return [1, 2, 3, 2];
            case 9: return [1, 2, 3, 3];
            case 10: return [2, 3, 3, 2];
        }
        // Larger counts: two halves, the second mirrored below the first.
        int firstHalf = numCount / 2;
        var rows = PosHandle(firstHalf, MaxERow);
        var second = PosHandle(numCount - firstHalf, MaxERow);
        second.Reverse();
        rows.AddRange(second);
        return rows;
    }

    /// <summary>Breaks <paramref name="count"/> items into as few rows of at most <paramref name="maxPerRow"/> as possible, evenly, shorter rows first.</summary>
    internal static List<int> PosHandle(int count, int maxPerRow)
    {
        var rows = new List<int>();
        if (count <= 0) return rows;
        maxPerRow = Math.Max(1, maxPerRow);
        int rowCount = (count + maxPerRow - 1) / maxPerRow;
        int baseSize = count / rowCount;
        int longer = count % rowCount;
        for (int r = 0; r < rowCount; r++) rows.Add(r < rowCount - longer ? baseSize : baseSize + 1);
        return rows;
    }

    /// <summary>True on a 3:4 portrait window.</summary>
    public static bool IsFourThreeAspect() => AspectIs(3, 4);

    /// <summary>True on a 9:16 portrait window.</summary>
    public static bool IsSixteenNineAspect() => AspectIs(9, 16);

    private static bool AspectIs(int w, int h)
    {
        int width = (int)Screen.WindowSize.X;
        int height = (int)Screen.WindowSize.Y;
        int g = gcd(width, height);
        return g > 0 && width / g == w && height / g == h;
    }

    /// <summary>Greatest common divisor (Euclid).</summary>
    public static int gcd(int a, int b)
    {
        a = Math.Abs(a);
        b = Math.Abs(b);
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }

    // ---- country ----

    /// <summary>
    /// Looks up the player's country through the IP-geolocation service and stores the flag picture's address
    /// in the profile. Only a two-letter code is taken (it becomes part of an address); the reply itself is not
    /// logged, only the code. A failed lookup or an unusable reply leaves the flag as it is, with one log line.
    /// </summary>
    public static void GetCountryByIP()
    {
        Roost.Platform.Services.Geolocation.GeolocationServices.Current.LookUpOwnAddress(reply =>
        {
            string? country = null;
            try
            {
                country = System.Text.Json.JsonSerializer.Deserialize<Online.IpInfo>(reply, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })?.country;
            }
            catch (System.Text.Json.JsonException ex)
            {
                Log.Warning("Country lookup: the answer is not readable (" + ex.Message + ")");
                return;
            }
            if (!Online.ImageAddress.IsCountryCode(country) || !Enum.TryParse<Online.CountryCode>(country, out var member)
                || !Enum.IsDefined(member) || member == Online.CountryCode.NONE)
            {
                Log.Warning("Country lookup: the answer names no two-letter country code; the flag stays");
                return;
            }
            Log.Info("================ country " + country);
            string flag = Progression.IQScoreController.FlagUrl(country!);
            if (flag.Length > 0) Data.UseProfile.FlagLink = flag;
        }, error => Log.Warning("Country lookup failed: " + error));
    }
}

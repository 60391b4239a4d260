using System.Globalization;
using System.Numerics;
using System.Text;
using Roost.Platform;

namespace Roost.Game.MiniGames.Connect;

/// <summary>Small operations the connect-pairs board and both event games share.</summary>
public static class Utility
{
    /// <summary>Every run of white space becomes one blank; both ends are trimmed.</summary>
    public static string RemoveRedundantSpaces(string text)
    {
        var sb = new StringBuilder(text.Length);
        bool inSpace = false;
        foreach (char ch in text)
        {
            if (char.IsWhiteSpace(ch))
            {
                inSpace = true;
                continue;
            }
            if (inSpace && sb.Length > 0) sb.Append(' ');
            inSpace = false;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Fisher–Yates from the back, with a generator seeded from <paramref name="seed"/> and the seconds of the current
    /// local time, so the same seed in another second gives another order.
    /// </summary>
    public static void Shuffle<T>(IList<T> list, int seed) => Shuffle(list, new Random(seed + GameClock.Now.Second));

    /// <summary>Fisher–Yates from the back with the given generator.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The whole grid, border included, as one log entry.</summary>
    public static void DebugIntegerMatrix(int[,] grid) => Log.Info(GridText(grid));

    public static string GridText(int[,] grid)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < grid.GetLength(0); r++)
        {
            for (int c = 0; c < grid.GetLength(1); c++) sb.Append(grid[r, c].ToString(CultureInfo.InvariantCulture)).Append(' ');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>|Δx| + |Δy| of two points; z is ignored.</summary>
    public static float ManhattanDistance(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y);

    /// <summary>A kind (Cat1..Cat10) as its grid value 1..10; anything else 0.</summary>
    public static int CatTypeToInt(CAT_TYPE type) => (int)type is >= 0 and <= 9 ? (int)type + 1 : 0;

    /// <summary>A grid value 2..10 as its kind; anything else, 1 included, is Cat1.</summary>
    public static CAT_TYPE IntToCatType(int value) => value is >= 2 and <= 10 ? (CAT_TYPE)(value - 1) : CAT_TYPE.Cat1;
}

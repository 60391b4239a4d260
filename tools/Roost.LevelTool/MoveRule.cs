using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// The move rule on plain stacks, kept simple on purpose: the replay that proves a solution the fast search found.
/// </summary>
public sealed class Board
{
    private readonly List<int>[] _stacks;
    private readonly int[] _capacity;

    public Board(LevelConfig level)
    {
        _stacks = level.standConfig.Select(s => new List<int>(s.idBirds)).ToArray();
        _capacity = level.standConfig.Select(s => LevelFile.Capacity(s.standData.type)).ToArray();
    }

    public int Count => _stacks.Length;
    public IReadOnlyList<int> Birds(int branch) => _stacks[branch];
    public bool IsEmpty => _stacks.All(s => s.Count == 0);

    /// <summary>Moves the top run of <paramref name="from"/> onto <paramref name="to"/>; false when the rule refuses.</summary>
    public bool TryMove(int from, int to)
    {
        if (from == to || from < 0 || to < 0 || from >= Count || to >= Count) return false;
        var src = _stacks[from];
        var dst = _stacks[to];
        int cap = _capacity[to];
        if (src.Count == 0 || dst.Count >= cap) return false;
        int colour = src[^1];
        int run = 0;
        for (int i = src.Count - 1; i >= 0 && src[i] == colour; i--) run++;
        if (dst.Count > 0 && dst[^1] != colour) return false;
        int m = Math.Min(run, cap - dst.Count);
        for (int i = 0; i < m; i++)
        {
            dst.Add(src[^1]);
            src.RemoveAt(src.Count - 1);
        }
        if (dst.Count >= cap && dst.All(c => c == dst[0])) dst.Clear();
        return true;
    }
}

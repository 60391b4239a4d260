using System.Globalization;

namespace Roost.Rules.Tests;

/// <summary>
/// Boards written as text. Branches of one size are separated by "|", each its colour digits bottom first.
/// Obstacles are separated by ";", each "K branch fromTop values…" with K = B bomb, C caged bird, E egg,
/// S sleeping birds, L caged branch.
/// </summary>
internal static class Boards
{
    public static LevelConfig Build(IReadOnlyList<int[]> stacks, TypeStand size)
    {
        var level = new LevelConfig();
        int left = (stacks.Count + 1) / 2;
        for (int i = 0; i < stacks.Count; i++)
            level.standConfig.Add(new StandConfig
            {
                idBirds = stacks[i].ToList(),
                standData = new StandData { type = size, numSlot = LevelFile.Capacity(size) },
                side = i < left ? -1 : 1,
            });
        return level;
    }

    public static LevelConfig Level(string stacks, string obstacles = "", TypeStand size = TypeStand.Slot_4)
    {
        var level = Build(stacks.Split('|').Select(s => s.Select(c => c - '0').ToArray()).ToArray(), size);
        foreach (var o in obstacles.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = o.Trim().Split(' ');
            var kind = p[0] switch
            {
                "B" => ExtralPlayType.Boom,
                "C" => ExtralPlayType.LockBird,
                "E" => ExtralPlayType.EggLock,
                "S" => ExtralPlayType.SleepBird,
                _ => ExtralPlayType.LockStand,
            };
            level.extralsConfig.Add(new ExtralPlayData
            {
                type = kind,
                positionData = new ExtralPositionData
                {
                    posType = kind == ExtralPlayType.LockStand ? ExtralPlayPosition.InStand : ExtralPlayPosition.InBird,
                    indexStand = int.Parse(p[1], CultureInfo.InvariantCulture),
                    indexBird = int.Parse(p[2], CultureInfo.InvariantCulture),
                },
                extralValues = p.Skip(3).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToList(),
            });
        }
        return level;
    }

    /// <summary>The repository's folder (the one holding Roost.slnx).</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root (Roost.slnx) not found");
    }
}

/// <summary>
/// A branch written bottom first as space-separated birds: a colour digit, the digit with "*" for a bird an
/// obstacle holds, "e" for an egg (held, colour hidden).
/// </summary>
internal readonly struct TextBranch : IBranch
{
    private readonly (int Colour, bool Locked)[] _bottomFirst;

    public TextBranch(string birds, int capacity)
    {
        _bottomFirst = birds.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => b switch
        {
            "e" => (LevelFile.EggId, true),
            _ when b.EndsWith('*') => (int.Parse(b[..^1], CultureInfo.InvariantCulture), true),
            _ => (int.Parse(b, CultureInfo.InvariantCulture), false),
        }).ToArray();
        Capacity = capacity;
    }

    public int Count => _bottomFirst.Length;
    public int Capacity { get; }
    public int ColourFromTop(int index) => _bottomFirst[^(index + 1)].Colour;
    public bool LockedFromTop(int index) => _bottomFirst[^(index + 1)].Locked;
    public bool HasObstacle => _bottomFirst.Any(b => b.Locked);
    public IReadOnlyList<int> Colours => _bottomFirst.Select(b => b.Colour).ToList();
}

using System.Text.Json.Serialization;

namespace Roost.Rules;

/// <summary>Branch model by size; the integer is what the level file writes.</summary>
public enum TypeStand
{
    Slot_4 = 0,
    Slot_5 = 1,
    Slot_6 = 2,
    Slot_7 = 3,
    Slot_8 = 4,
}

/// <summary>Obstacle kinds of the level file.</summary>
public enum ExtralPlayType
{
    None = 0,
    Boom = 1,
    LockBird = 2,
    EggLock = 3,
    SleepBird = 4,
    LockStand = 5,
}

/// <summary>Where an obstacle is attached.</summary>
public enum ExtralPlayPosition
{
    InBird = 0,
    InStand = 1,
    InGamePlay = 2,
}

/// <summary>Branch size: the model to clone and the capacity the designer states (the game reads the model's).</summary>
public record StandData
{
    public TypeStand type;
    public int numSlot;
}

/// <summary>One branch of a level file: birds bottom first, its size and its column.</summary>
public record StandConfig
{
    public List<int> idBirds = new();
    public StandData standData = new();
    public int side;
}

/// <summary>A point {x, y, z} of the level file.</summary>
public record LocalPoint
{
    public float x;
    public float y;
    public float z;
}

/// <summary>Where an obstacle sits: carrier kind, carrier branch, carrier bird counted from the top, offset.</summary>
public record ExtralPositionData
{
    public ExtralPlayPosition posType;
    public int indexStand;
    public int indexBird;
    public LocalPoint localPosition = new();
}

/// <summary>One obstacle of a level file.</summary>
public record ExtralPlayData
{
    public ExtralPlayType type;
    public ExtralPositionData positionData = new();
    public List<float> extralValues = new();

    /// <summary>The carrier bird, linked when the obstacle is created; not part of the file.</summary>
    [JsonIgnore] public object? birdParent;

    /// <summary>The carrier branch, linked when the obstacle is created; not part of the file.</summary>
    [JsonIgnore] public object? standParent;
}

/// <summary>A whole level file: the branches in order (position = branch ID) and the obstacles in order.</summary>
public record LevelConfig
{
    public List<StandConfig> standConfig = new();
    public List<ExtralPlayData> extralsConfig = new();

    /// <summary>
    /// Same branches (colour ids in order) and same obstacles (type, indexBird, indexStand, values over the
    /// length of this record's lists); sizes, sides, position kinds and offsets are not compared.
    /// </summary>
    public bool Equals2(LevelConfig? level)
    {
        if (level is null) return false;
        if (standConfig.Count != level.standConfig.Count || extralsConfig.Count != level.extralsConfig.Count) return false;
        for (int i = 0; i < standConfig.Count; i++)
        {
            var a = standConfig[i].idBirds;
            var b = level.standConfig[i].idBirds;
            if (a.Count != b.Count) return false;
            for (int k = 0; k < a.Count; k++)
                if (a[k] != b[k]) return false;
        }
        for (int i = 0; i < extralsConfig.Count; i++)
        {
            var a = extralsConfig[i];
            var b = level.extralsConfig[i];
            if (a.type != b.type || a.positionData.indexBird != b.positionData.indexBird
                || a.positionData.indexStand != b.positionData.indexStand) return false;
            if (b.extralValues.Count < a.extralValues.Count) return false;
            for (int k = 0; k < a.extralValues.Count; k++)
                if (a.extralValues[k] != b.extralValues[k]) return false;
        }
        return true;
    }
}

namespace Roost.Platform.Tweening;

/// <summary>How a tween with more than one cycle plays its later cycles.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Odd cycles play backwards, so an even cycle count ends on the start value.</summary>
    Yoyo,
    /// <summary>Every cycle continues from where the previous one ended (sequences treat this as Restart).</summary>
    Incremental,
}

/// <summary>The curve drawn through path waypoints.</summary>
public enum PathType
{
    CatmullRom,
    Linear,
}

/// <summary>How a path tween would orient its target. Kept for callers; the path tween itself only moves.</summary>
public enum PathMode
{
    Ignore,
    Full3D,
    TopDown2D,
    Sideways2D,
}

namespace Roost.Game.Online;

/// <summary>Shared values of the online services.</summary>
public static partial class Context
{
    /// <summary>The last campaign level.</summary>
    public static readonly int MAX_LEVEL = 4400;
}

namespace Roost.Game.Data;

/// <summary>Arithmetic for stored counts.</summary>
internal static class Counters
{
    /// <summary>a + b held to the int range, so a huge grant or spend cannot wrap round.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

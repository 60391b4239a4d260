using Roost.Game.Data;
using Roost.Platform.Rendering;

namespace Roost.Game.Puzzle;

/// <summary>
/// One obstacle-removal booster of a level: the obstacle kind, its count when it was registered, its icon and
/// the action that clears every obstacle of that kind from the board.
/// </summary>
public sealed class HomeExtral
{
    public ExtralPlayType type;
    public int quantity;
    public Sprite? icon;
    public Action? actionExtralDone;

    public HomeExtral() { }

    public HomeExtral(ExtralPlayType type, int quantity, Sprite? icon, Action? actionExtralDone)
    {
        this.type = type;
        this.quantity = quantity;
        this.icon = icon;
        this.actionExtralDone = actionExtralDone;
    }

    /// <summary>The player's removal boosters of a kind (0 for kinds without a counter).</summary>
    public static int Count(ExtralPlayType type) => type switch
    {
        ExtralPlayType.Boom => UseProfile.CurrentNumRemoveBomb,
        ExtralPlayType.LockBird => UseProfile.CurrentNumRemoveCage,
        ExtralPlayType.EggLock => UseProfile.CurrentNumRemoveEgg,
        ExtralPlayType.SleepBird => UseProfile.CurrentNumRemoveSleep,
        ExtralPlayType.LockStand => UseProfile.CurrentNumRemoveJail,
        _ => 0,
    };

    /// <summary>Spends one removal booster of a kind, never below zero.</summary>
    public static void SpendOne(ExtralPlayType type)
    {
        int left = Math.Max(0, Count(type) - 1);
        switch (type)
        {
            case ExtralPlayType.Boom: UseProfile.CurrentNumRemoveBomb = left; break;
            case ExtralPlayType.LockBird: UseProfile.CurrentNumRemoveCage = left; break;
            case ExtralPlayType.EggLock: UseProfile.CurrentNumRemoveEgg = left; break;
            case ExtralPlayType.SleepBird: UseProfile.CurrentNumRemoveSleep = left; break;
            case ExtralPlayType.LockStand: UseProfile.CurrentNumRemoveJail = left; break;
        }
    }

    /// <summary>Kinds that have a removal counter.</summary>
    public static bool HasCounter(ExtralPlayType type) => type is >= ExtralPlayType.Boom and <= ExtralPlayType.LockStand;
}

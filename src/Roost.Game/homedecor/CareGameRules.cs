using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.HomeDecor;

/// <summary>The three bird-care games. The values are stored in analytics and authored data.</summary>
public enum MiniGameHomeDecorName
{
    TakeAShower = 0,
    MakeUp = 1,
    Dance = 2,
}

public enum TypeEndMiniGameBox
{
    Win = 0,
    Lose = 1,
    None = 2,
}

/// <summary>
/// One run of a care game: its timer, its count and its misses. It ends once, by the timer (Win), the third miss or
/// leaving (Lose); after that nothing counts any more, so a run pays out exactly once.
/// </summary>
public sealed class CareGameRun
{
    public const int MaxMisses = 3;

    public CareGameRun(float seconds) => Time = seconds;

    public float Time { get; private set; }
    public int Count { get; private set; }
    public int Misses { get; private set; }
    public TypeEndMiniGameBox Result { get; private set; } = TypeEndMiniGameBox.None;
    public bool IsOver => Result != TypeEndMiniGameBox.None;

    /// <summary>Raised once, when the run ends, with its result and count.</summary>
    public event Action<TypeEndMiniGameBox, int>? Ended;

    /// <summary>Counts the timer down; at 0 the run is won.</summary>
    public void Tick(float dt)
    {
        if (IsOver) return;
        if (Time > 0)
        {
            Time = Math.Max(0, Time - dt);
            return;
        }
        End(TypeEndMiniGameBox.Win);
    }

    /// <summary>Whole seconds left, as the timer shows them.</summary>
    public long SecondsLeft => (long)Math.Floor(Time);

    public bool Score(int amount)
    {
        if (IsOver) return false;
        Count = Counters.Add(Count, amount);
        return true;
    }

    /// <summary>A wrong tap or stop; the third one loses the run. False after the end.</summary>
    public bool Miss()
    {
        if (IsOver) return false;
        Misses++;
        if (Misses >= MaxMisses) End(TypeEndMiniGameBox.Lose);
        return true;
    }

    public void Leave()
    {
        if (!IsOver) End(TypeEndMiniGameBox.Lose);
    }

    private void End(TypeEndMiniGameBox result)
    {
        Result = result;
        Ended?.Invoke(result, Count);
    }
}

/// <summary>The shower game's stop: a hit inside the target, and the sweep quickening down to a floor.</summary>
public static class ShowerRules
{
    public const float HitRange = 85f;
    public const float LimitDotLeft = -269f, LimitDotRight = 275f;
    public const int TargetMin = -234, TargetMax = 235;
    public const float StartSpeed = 1f, SpeedStep = 0.1f, SpeedFloor = 0.7f;

    public static bool IsHit(float dot, float target) => dot > target - HitRange && dot < target + HitRange;

    /// <summary>The seconds per sweep leg after a hit.</summary>
    public static float NextSpeed(float speed) => speed > SpeedFloor ? speed - SpeedStep : speed;

    public static int RandomTarget(Func<int, int, int> random) => random(TargetMin, TargetMax + 1);
}

/// <summary>
/// The bird-care tickets: free ones first, spent inside a transactional upload of the home-decoration record (the
/// waiting overlay shows meanwhile); a failed upload puts the record, and with it the ticket, back.
/// </summary>
public static class BirdCareTickets
{
    public const float SpendTimeout = 5f;

    public static int Total => UseProfile.TickitPlayWithBirdHomdeDecor;

    /// <summary>Spends one ticket; <paramref name="onSpent"/> once the record has gone up, <paramref name="onFail"/> (ticket back) otherwise.</summary>
    public static bool Spend(Action onSpent, Action onFail)
    {
        if (Total <= 0) return false;
        bool answered = false;
        GameDecorController.Links.UpdateRecord(() =>
        {
            if (UseProfile.TickitPlayWithBirdHomeDecorFree > 0) UseProfile.TickitPlayWithBirdHomeDecorFree -= 1;
            else UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor -= 1;
        }, () =>
        {
            if (answered) return;
            answered = true;
            onSpent();
        }, () =>
        {
            if (answered) return;
            answered = true;
            Log.Info("Care games: the ticket upload failed; the ticket is back");
            onFail();
        });
        return true;
    }

    /// <summary>A ticket with "-1" rises from where it was spent.</summary>
    public static void ShowSpent(Transform? at)
    {
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive() && at.IsAlive() && at.GameObject.ActiveInHierarchy)
        {
            try
            {
                fx.SpawnEffect_FlyUp(at, GiftType.TickitPlayWithBirdHomeDecor, -1, Color.White, true);
                return;
            }
            catch (Exception ex) { Log.Warning("The spent ticket could not rise: " + ex.Message); }
        }
        RisingNotice.Show("-1", at);
    }

    /// <summary>The spend's upload failed: the connection message, with a single button that closes it.</summary>
    public static void ShowCantConnect() =>
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(HomeDecorText.CANT_CONNECT_CHECK));

    /// <summary>
    /// What a run pays: its count into the happy score and the statistic. The score stays in the device store and
    /// goes up with the record's next upload.
    /// </summary>
    public static void PayOut(int count)
    {
        // A run of nothing still sends the total, as every run's end does.
        if (count > 0) UseProfile.BirdHappyScore = Counters.Add(UseProfile.BirdHappyScore, count);
        GameDecorController.Links.SendHappyScore(UseProfile.BirdHappyScore);
    }
}

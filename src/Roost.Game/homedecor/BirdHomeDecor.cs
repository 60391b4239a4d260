using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>A care bird's needs state. The values are read by the panels and popups.</summary>
public enum StateType
{
    Normal = 0,
    Weakness = 1,
    Sick = 2,
    None = 100,
}

/// <summary>One state of a care bird's needs cycle.</summary>
public abstract class BirdHomeDecorStateBase
{
    public abstract StateType state { get; }
    public BirdHomeDecorData? birdHomeDecorData;
    public BirdHomeDecorFSMController? birdHomeDecorFSMController;

    public virtual void Init(BirdHomeDecorData data, BirdHomeDecorFSMController fsm)
    {
        birdHomeDecorData = data;
        birdHomeDecorFSMController = fsm;
    }

    public abstract void StartState();
    public abstract void UpdateState();
    public abstract void EndState();
}

/// <summary>Counts down to the next look at the bird's clock. Shared by the two states that change with time.</summary>
public abstract class TickingState : BirdHomeDecorStateBase
{
    public float time;
    protected bool running;

    public override void StartState()
    {
        running = true;
        time = birdHomeDecorFSMController?.TickPeriod ?? BirdHomeDecorController.DefaultTestTime;
    }

    public override void EndState() => running = false;

    public override void UpdateState()
    {
        if (!running || birdHomeDecorFSMController is null || birdHomeDecorData is null) return;
        time -= Time.UnscaledDeltaTime;
        if (time > 0f) return;
        time = birdHomeDecorFSMController.TickPeriod;
        // The energies are derived from the stored moments at each tick, so the live count and the catch-up
        // after a restart always agree, whatever the tick period.
        birdHomeDecorData.CalculateData();
        Tick();
    }

    protected abstract void Tick();
}

public sealed class BirdHomeDecorNormalState : TickingState
{
    public override StateType state => StateType.Normal;
    public bool wasRunNomalState => running;

    protected override void Tick()
    {
        var data = birdHomeDecorData!;
        if (data.CurrentEnergyUp > 0) return;
        data.CurrentEnergySurvival = Math.Min(data.CurrentEnergySurvival, data.BaseEnergySurvival);
        running = false;
        if (data.CurrentEnergySurvival <= 0 && TutorialHomeDecorController.CompleteTutFeedBird)
            birdHomeDecorFSMController!.ChangeState(StateType.Sick, false);
        else
            birdHomeDecorFSMController!.ChangeState(StateType.Weakness, false);
    }
}

public sealed class BirdHomeDecorWeaknessState : TickingState
{
    public override StateType state => StateType.Weakness;
    public bool wasRunWeaknessState => running;

    protected override void Tick()
    {
        var data = birdHomeDecorData!;
        var fsm = birdHomeDecorFSMController!;
        if (fsm.HeldWeak)
        {
            // The tutorial's weak bird: its survival runs down on the bird's clock from the moment it was made weak.
            data.CurrentEnergyUp = 0;
            data.CurrentEnergySurvival = fsm.HeldSurvivalNow();
        }
        if (data.CurrentEnergyUp > 0)
        {
            running = false;
            fsm.ChangeState(StateType.Normal, false);
            return;
        }
        if (data.CurrentEnergySurvival > 0) return;
        data.CurrentEnergySurvival = 0;
        // Before the feed lesson is done a weak bird stays weak with no survival left.
        if (!TutorialHomeDecorController.CompleteTutFeedBird) return;
        running = false;
        fsm.ChangeState(StateType.Sick, false);
    }
}

public sealed class BirdHomeDecorSickState : BirdHomeDecorStateBase
{
    public override StateType state => StateType.Sick;
    public bool wasRunSickState;

    public override void StartState() => wasRunSickState = true;
    public override void UpdateState() { }
    public override void EndState() => wasRunSickState = false;
}

/// <summary>A care bird's needs state machine.</summary>
public sealed class BirdHomeDecorFSMController
{
    public readonly BirdHomeDecorNormalState normalState = new();
    public readonly BirdHomeDecorWeaknessState weaknessState = new();
    public readonly BirdHomeDecorSickState sickState = new();
    public BirdHomeDecorStateBase? currentState;
    public bool wasUse;
    public BirdHomeDecorData? birdHomeDecorData;

    private DateTime? _heldWeakSince;
    private int _heldSurvival;

    /// <summary>Seconds between two looks at the bird's clock; the roster's test time, at least one second.</summary>
    public Func<float> TickPeriodSource { get; set; } = () => BirdHomeDecorController.DefaultTestTime;

    public float TickPeriod => Math.Max(BirdHomeDecorController.MinTestTime, TickPeriodSource());

    /// <summary>Raised on every state change with the new state (the panels listen).</summary>
    public event Action<StateType>? StateChanged;

    public StateType CurrentStateType => currentState?.state ?? StateType.None;

    internal bool HeldWeak => _heldWeakSince is not null;

    internal int HeldSurvivalNow()
    {
        if (_heldWeakSince is not { } since || birdHomeDecorData is null) return 0;
        double seconds = Math.Max(0, (GameClock.ResistantNow - since).TotalSeconds);
        return Math.Max(0, _heldSurvival - (int)(seconds / birdHomeDecorData.stat.SecondsPerPoint));
    }

    public void Init(BirdHomeDecorData data)
    {
        birdHomeDecorData = data;
        _heldWeakSince = null;
        normalState.Init(data, this);
        weaknessState.Init(data, this);
        sickState.Init(data, this);
        SetStateOnLoad(data);
        wasUse = true;
    }

    public void SetStateOnLoad(BirdHomeDecorData? data)
    {
        if (data is null) return;
        var s = data.CurrentEnergyUp > 0 ? StateType.Normal : data.CurrentEnergySurvival <= 0 ? StateType.Sick : StateType.Weakness;
        ChangeState(s, true);
    }

    public bool CheckSickState() => birdHomeDecorData is { CurrentEnergyUp: <= 0, CurrentEnergySurvival: <= 0 };
    public bool CheckWeaknessState() => birdHomeDecorData is { CurrentEnergyUp: <= 0, CurrentEnergySurvival: > 0 };

    /// <summary>The one way to switch state; a live change to weak or sick raises its banner from campaign level 14 on.</summary>
    public void ChangeState(StateType newState, bool isInit)
    {
        currentState?.EndState();
        if (newState != StateType.Weakness) _heldWeakSince = null;
        BirdHomeDecorStateBase? next = newState switch
        {
            StateType.Sick => sickState,
            StateType.Weakness => weaknessState,
            StateType.Normal => normalState,
            _ => null,
        };
        if (next is null)
        {
            currentState?.StartState();
            return;
        }
        next.EndState();
        currentState = next;
        if (!isInit && UseProfile.CurrentLevel >= BirdHomeDecorController.BannerLevel)
        {
            if (newState == StateType.Sick) NotificationController.Current?.InvokeBannerNotification(NotificationId.BirdSick);
            else if (newState == StateType.Weakness) NotificationController.Current?.InvokeBannerNotification(NotificationId.BirdHungry0);
        }
        next.StartState();
        StateChanged?.Invoke(newState);
    }

    /// <summary>
    /// The tutorial's weak bird: no energy and <paramref name="survival"/> points that run down from now, whatever
    /// the stored moments say, until a care action or a reload puts the bird back on its stored clock.
    /// </summary>
    internal void HoldWeak(int survival)
    {
        if (birdHomeDecorData is null) return;
        birdHomeDecorData.CurrentEnergyUp = 0;
        birdHomeDecorData.CurrentEnergySurvival = survival;
        ChangeState(StateType.Weakness, false);
        _heldWeakSince = GameClock.ResistantNow;
        _heldSurvival = survival;
    }

    /// <summary>The frame tick: the current state's countdown.</summary>
    public void Update()
    {
        if (!wasUse || currentState is null) return;
        switch (currentState.state)
        {
            case StateType.Normal: normalState.UpdateState(); break;
            case StateType.Weakness: weaknessState.UpdateState(); break;
            case StateType.Sick: sickState.UpdateState(); break;
        }
    }
}

/// <summary>One care bird of the roster: its needs state machine and its two care actions.</summary>
public sealed class BirdHomeDecor : Component
{
    public const float UploadTimeout = 5f;

    public int id;
    public readonly BirdHomeDecorFSMController fSMController = new();
    public BirdHomeDecorData? birdHomeDecorData;

    /// <summary>Loads the bird from its stored moments and hands its four notification moments over.</summary>
    public void Init()
    {
        GetDataBird();
        SendNotificationCases();
    }

    public void GetDataBird()
    {
        birdHomeDecorData = DataContain.Current.birdHomeDecorDatabase.GetBird(id);
        if (birdHomeDecorData is null)
        {
            Log.Warning($"Care bird {id} is not in the catalog; it is left out");
            return;
        }
        birdHomeDecorData.CalculateData();
        fSMController.Init(birdHomeDecorData);
    }

    /// <summary>The bird joins the roster: full energies, fresh moments, state Normal.</summary>
    public void BuyBird()
    {
        birdHomeDecorData = DataContain.Current.birdHomeDecorDatabase.GetBird(id);
        if (birdHomeDecorData is null)
        {
            Log.Warning($"Care bird {id} is not in the catalog; it cannot join");
            return;
        }
        birdHomeDecorData.ResetDataBird();
        birdHomeDecorData.CalculateData();
        fSMController.Init(birdHomeDecorData);
    }

    public StateType State => fSMController.CurrentStateType;

    protected override void Update() => fSMController.Update();

    internal void SendNotificationCases()
    {
        var data = birdHomeDecorData;
        var notes = NotificationController.Current;
        if (data is null || notes is null) return;
        notes.UpdateOfflineNotificationData(NotificationId.BirdHungry0, [new NDF_BirdCase(data.birdName, data.CaculateTimeWeakness)]);
        notes.UpdateOfflineNotificationData(NotificationId.BirdHungry50, [new NDF_BirdCase(data.birdName, data.CaculateTimeBeforeSick50)]);
        notes.UpdateOfflineNotificationData(NotificationId.BirdHungry10, [new NDF_BirdCase(data.birdName, data.CaculateTimeBeforeSick10)]);
        notes.UpdateOfflineNotificationData(NotificationId.BirdSick, [new NDF_BirdCase(data.birdName, data.CaculateTimeSick)]);
    }

    /// <summary>The new moments of a full bird from now, written into the store (the uploads' shared step).</summary>
    private void WriteFullMoments()
    {
        birdHomeDecorData!.CanculateBirdHuggry();
        birdHomeDecorData.CanculateBirdSick();
    }

    /// <summary>
    /// Feeds the bird for free: the new moments and the happy score go into the store and up to the cloud in one
    /// upload; only when it succeeds is the bird reset to full health. A failure leaves everything as it was and
    /// tells the player, then runs <paramref name="onFail"/>.
    /// </summary>
    public void HandleActionEat(Action? onSuccess, Action? onFail)
    {
        if (birdHomeDecorData is null)
        {
            onFail?.Invoke();
            return;
        }
        Upload(() =>
        {
            WriteFullMoments();
            UseProfile.BirdHappyScore = Counters.Add(UseProfile.BirdHappyScore, birdHomeDecorData.BaseScoreHappy);
        }, () => GConnection.UpdateHappyScore(UseProfile.BirdHappyScore), onSuccess, onFail);
    }

    // One care action: the updater's writes go up in one upload of the home-decoration record; only when it is
    // stored does the bird recover, after the action's own step; a failure has been undone by the gateway.
    private void Upload(Action updater, Action stored, Action? onSuccess, Action? onFail)
    {
        GConnection.UpdateDataTable(GDataTable.HomeDecorPlayerData, updater,
            _ =>
            {
                stored();
                Recovered();
                onSuccess?.Invoke();
                SendNotificationCases();
            },
            _ =>
            {
                ShowConnectionFailure();
                onFail?.Invoke();
            },
            UploadTimeout, isForce: false, isMinimise: false);
    }

    /// <summary>
    /// Cures the bird, paid with <paramref name="param"/> coins (<see cref="TypeBuy.Coin"/>) or gems
    /// (<see cref="TypeBuy.Gem"/>) in the same kind of upload. The spend is logged once, after the upload succeeded.
    /// </summary>
    public void HandleActionResuce(Action? onSuccess, TypeBuy typeBuy, int param, Action? onFail = null)
    {
        if (birdHomeDecorData is null || param < 0)
        {
            onFail?.Invoke();
            return;
        }
        string? currency = typeBuy switch { TypeBuy.Coin => "coin", TypeBuy.Gem => "gem", _ => null };
        if ((typeBuy == TypeBuy.Coin && UseProfile.Coin < param) || (typeBuy == TypeBuy.Gem && UseProfile.Gem < param))
        {
            Log.Info($"Rescue of care bird {id}: not enough {currency}");
            onFail?.Invoke();
            return;
        }
        Upload(() =>
        {
            WriteFullMoments();
            if (typeBuy == TypeBuy.Coin) UseProfile.Coin -= param;
            else if (typeBuy == TypeBuy.Gem) UseProfile.Gem -= param;
        }, () =>
        {
            if (currency is null) return;
            try { DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "birdcare", "birdcare_curing", currency, param); }
            catch (Exception ex) { Log.Error("Rescue resource log failed: " + ex.Message); }
        }, onSuccess, onFail);
    }

    private void Recovered()
    {
        birdHomeDecorData!.ResetDataBird();
        fSMController.ChangeState(StateType.Normal, false);
    }

    private static void ShowConnectionFailure()
    {
        try
        {
            ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION),
                Localization.Get(LocalizationKey.CANT_CONNECT_CHECK_INTERNET));
        }
        catch (Exception ex)
        {
            Log.Warning("The connection message could not show: " + ex.Message);
        }
    }
}

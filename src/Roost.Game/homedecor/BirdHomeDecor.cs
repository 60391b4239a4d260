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

/// <summary>Counts down to the next tick of the bird's needs. Shared by the two states that change with time.</summary>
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

    /// <summary>Each tick counts one point off the bird while the game runs; a tick period of 0 ticks every frame.</summary>
    public override void UpdateState()
    {
        if (!running || birdHomeDecorFSMController is null || birdHomeDecorData is null) return;
        time -= Time.UnscaledDeltaTime;
        if (time > 0f) return;
        time = birdHomeDecorFSMController.TickPeriod;
        Tick();
    }

    protected abstract void Tick();
}

public sealed class BirdHomeDecorNormalState : TickingState
{
    public override StateType state => StateType.Normal;
    public bool wasRunNomalState => running;

    /// <summary>One energy point less; at none the bird turns weak with its survival full.</summary>
    protected override void Tick()
    {
        var data = birdHomeDecorData!;
        if (data.CurrentEnergyUp > 0) data.CurrentEnergyUp -= 1;
        if (data.CurrentEnergyUp > 0) return;
        data.CurrentEnergySurvival = data.BaseEnergySurvival;
        birdHomeDecorFSMController!.ChangeState(StateType.Weakness, false);
        running = false;
    }
}

public sealed class BirdHomeDecorWeaknessState : TickingState
{
    public override StateType state => StateType.Weakness;
    public bool wasRunWeaknessState => running;

    /// <summary>One survival point less; at none the bird falls sick, but only once the feed lesson is done.</summary>
    protected override void Tick()
    {
        var data = birdHomeDecorData!;
        if (data.CurrentEnergySurvival > 0) data.CurrentEnergySurvival -= 1;
        if (data.CurrentEnergySurvival > 0) return;
        // Before the feed lesson is done a weak bird stays weak with no survival left.
        if (!TutorialHomeDecorController.CompleteTutFeedBird) return;
        birdHomeDecorFSMController!.ChangeState(StateType.Sick, false);
        running = false;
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

    /// <summary>Seconds between two ticks: the roster's test time (0 ticks every frame).</summary>
    public Func<float> TickPeriodSource { get; set; } = () => BirdHomeDecorController.DefaultTestTime;

    public float TickPeriod => Math.Max(0f, TickPeriodSource());

    /// <summary>Raised on every state change with the new state (the panels and the red dots listen).</summary>
    public event Action<StateType>? StateChanged;

    public StateType CurrentStateType => currentState?.state ?? StateType.None;

    public void Init(BirdHomeDecorData data)
    {
        birdHomeDecorData = data;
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
        BirdHomeDecorController.NoteStateChanged();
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

    /// <summary>
    /// The feed lesson's bird: weak from now, no energy and <paramref name="survival"/> points left. The moments are
    /// stored, so the bird is just as weak after a restart; its level is never touched.
    /// </summary>
    public void MakeWeakForLesson(int survival)
    {
        var data = birdHomeDecorData;
        if (data is null) return;
        survival = Math.Max(0, survival);
        var now = GameClock.ResistantNow;
        data.TimeBirdHungry = now;
        data.TimeBirdSick = now.AddSeconds(survival * data.stat.SecondsPerPoint);
        data.CurrentEnergyUp = 0;
        data.CurrentEnergySurvival = survival;
        fSMController.ChangeState(StateType.Weakness, false);
        SendNotificationCases();
    }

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
    /// (<see cref="TypeBuy.Gem"/>) in the same kind of upload. The spend is logged with the charge, inside the
    /// upload's change, so a cure whose upload fails is logged too (and its price comes back with the record).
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
            if (currency is null) return;
            try { DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "birdcare", "birdcare_curing", currency, param); }
            catch (Exception ex) { Log.Error("Rescue resource log failed: " + ex.Message); }
        }, () => { }, onSuccess, onFail);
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
                Localization.Get(HomeDecorText.CANT_CONNECT_CHECK));
        }
        catch (Exception ex)
        {
            Log.Warning("The connection message could not show: " + ex.Message);
        }
    }
}

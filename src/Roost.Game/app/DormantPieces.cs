using Roost.Platform;

namespace Roost.Game.App;

/// <summary>The in-app review sheet of the rate popup. The desktop has none, so asking for it shows nothing.</summary>
public sealed class ReviewInAppController : Component
{
    /// <summary>Does nothing; <paramref name="actionErorr"/> is never run.</summary>
    public void ShowReview(Action? actionErorr)
    {
        _ = actionErorr;
    }
}

/// <summary>Bonus rewards after a level or when money runs short; the game offers none yet.</summary>
public sealed class BonusRewardController : Component
{
    public DateTime _lastTimeLevel;
    public DateTime _lastTimeNoMoney;

    public void Init() { }

    public void CheckShowLevel() { }

    public void CheckShowNoMoney() { }
}

/// <summary>Holder of the six combo praise effects; it has no behaviour of its own.</summary>
public sealed class EffectManager : Component
{
    public GameObject? effectCool;
    public GameObject? effectGreat;
    public GameObject? effectExcellent;
    public GameObject? effectPerfect;
    public GameObject? effectFantastic;
    public GameObject? effectLengendary;
    public Transform? parent;
    public float postY;
}

/// <summary>A device-id component of another platform; empty here.</summary>
public sealed class UUIDiOS : Component
{
}

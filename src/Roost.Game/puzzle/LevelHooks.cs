using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>
/// The gameplay tutorial of the level scene. The branches and the undo tell it what the player does; the
/// hands, panels and hints that answer come with the tutorial.
/// </summary>
public class TutorialController : Component
{
    public virtual void Init() { }
    public virtual void ActiveTutGamePlay(StandingBase stand) { }
    public virtual void ActiveCanHint(StandingBase stand) { }
    public virtual void OnClickStand(StandingBase stand) { }
    public virtual void ActiveHintReturnBtn() { }
    public virtual void ActiveCanStandEmpty(StandingBase stand) { }
    public virtual void OnWinLevel() { }
    public virtual void OnClickHintReturnBtn() { }
    /// <summary>The add-branch hint; <paramref name="isOncePerLevel"/> keeps it to one showing per level.</summary>
    public virtual void ActiveHintBuyStandBtn(bool isOncePerLevel) { }
    public virtual void OnClickHintBuyStandBtn() { }
}

/// <summary>Answers the tutorial's question of which branch to point at; set up for each level file.</summary>
public class HintController : Component
{
    public int level;

    public virtual void Init(int level) => this.level = level;
}

/// <summary>
/// The level's obstacles. A level file without obstacles has nothing for it to do: every move and undo is
/// passed on, and it is always ready for taps.
/// </summary>
public class ExtralPlayController : Component
{
    public bool isAppeared;

    public virtual void Init() => isAppeared = false;
    public virtual void SpawnExtrals(LevelConfig config) { }
    public virtual void AppearExtral() => isAppeared = true;
    public virtual bool IsExtralsReady() => true;
    public virtual void CheckExtrals(BirdBase? bird, StandingBase stand, bool isFlyOut) { }
    public virtual void ReturnExtrals() { }
    public virtual void SetExtralInStand() { }
    public virtual void SetExtralOutStand() { }
    public virtual void DestroyAllExtral() { }
}

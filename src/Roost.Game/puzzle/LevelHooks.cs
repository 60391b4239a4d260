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
    /// <summary>An obstacle has appeared: its introduction may show.</summary>
    public virtual void ActiveTutExtral(ExtralPlayBase extral) { }
    /// <summary>Fades the obstacle introduction out (<paramref name="isFade"/>) or hides it.</summary>
    public virtual void DeActiveTutExtral(bool isFade) { }
    /// <summary>The player resolved an introduced obstacle.</summary>
    public virtual void DoneTutExtral() { }
    /// <summary>The hint that points at a locked bird's key.</summary>
    public virtual void ActiveHintLockBird() { }
}

/// <summary>Answers the tutorial's question of which branch to point at; set up for each level file.</summary>
public class HintController : Component
{
    public int level;

    public virtual void Init(int level) => this.level = level;
}

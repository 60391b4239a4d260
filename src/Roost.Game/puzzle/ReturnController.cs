using Roost.Game.App;
using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>One bird of an undo record: where it came from and where it went (none for a fly-out entry).</summary>
public sealed class DataReturnModle
{
    public BirdBase bird = null!;
    public StandingBase? oldStand;
    /// <summary>The slot the bird left on its old branch (kept for the record; undo does not need it).</summary>
    public int idOldSlot;
    public StandingBase? newStand;
    /// <summary>Declared for the record; nothing writes it.</summary>
    public int idNewSlot;
}

/// <summary>One move of the player: one entry per moved bird, then the fly-out entries of a completed branch.</summary>
public sealed class DataReturn
{
    public List<DataReturnModle> data = new();
}

/// <summary>
/// The level's undo: a stack of move records and a lock counter. While the lock is held (birds in the air, a
/// branch completing) the undo, add-branch and obstacle-booster buttons are off.
/// </summary>
public sealed class ReturnController : Component
{
    public Stack<DataReturn> stackReturn = new();
    private int m_isLockReturn;

    /// <summary>How many holders the lock has now.</summary>
    public int LockCount => m_isLockReturn;

    public void Init() => stackReturn = new Stack<DataReturn>();

    public void AddStack(DataReturn record) => stackReturn.Push(record);

    /// <summary>Held while above zero. Setting true takes one hold; false releases one, never below zero.</summary>
    public bool IsLockReturn
    {
        get => m_isLockReturn > 0;
        set
        {
            var scene = GamePlayController.Instance?.gameScene;
            if (value)
            {
                m_isLockReturn++;
                if (scene is not null)
                {
                    scene.ActiveReturnButton(false);
                    scene.ActiveAddStand(false);
                    scene.ActiveExtral(false);
                }
                return;
            }
            int before = m_isLockReturn;
            m_isLockReturn = Math.Max(0, m_isLockReturn - 1);
            if (before >= 2) return;
            if (scene is not null)
            {
                scene.ActiveReturnButton(true);
                scene.ActiveAddStand(true);
                scene.ActiveExtral(true);
            }
        }
    }

    public bool IsHasBirdInSaveElement(int idBird, DataReturn record)
    {
        foreach (var e in record.data)
            if (e.bird is not null && e.bird.GameObject.InstanceId == idBird) return true;
        return false;
    }

    /// <summary>
    /// Undoes the last move. The lock is taken once for each bird that flies back and each landing releases one,
    /// so the buttons return when the last bird has landed and a hold taken by another move is never dropped.
    /// </summary>
    public void Return()
    {
        if (stackReturn.Count == 0) return;
        var record = stackReturn.Pop();
        var root = GamePlayController.Instance;
        root?.tutorialController?.OnClickHintReturnBtn();
        root?.extralPlayController?.ReturnExtrals();
        bool versus = GameController.Instance?.modeGame == ModeGame.PvP1;
        // The hold for the whole undo: released once every returning bird is on its way.
        IsLockReturn = true;
        foreach (var entry in record.data)
        {
            if (entry.newStand is { } target && target.birdsOn.Count > 0)
            {
                var bird = target.birdsOn.Pop();
                if (entry.oldStand is { } back) { IsLockReturn = true; back.BackTurn(bird, true); }
                else target.birdsOn.Push(bird);
            }
            else if (entry.oldStand is { } old && entry.bird is not null)
            {
                IsLockReturn = true;
                old.BackTurn(entry.bird, true);
            }
            if (versus) root?.scoreController?.ReturnScore(false);
        }
        IsLockReturn = false;
    }

    public void ResetReturn()
    {
        stackReturn.Clear();
        m_isLockReturn = 0;
    }
}

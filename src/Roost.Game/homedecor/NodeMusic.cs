using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Whether a note of the music game is one to tap or one to leave.</summary>
public enum NoteType
{
    True = 0,
    Wrong = 1,
}

/// <summary>
/// One note of the music game: it drifts to the end point in a few seconds and is gone when it gets there untapped;
/// a tap runs its action, plays its sound and takes it away.
/// </summary>
public sealed class NodeMusic : Component
{
    public Image? thumnails;
    public Sprite?[] spriteTrue = [];
    public Sprite? spriteWrong;
    public NoteType noteType;
    /// <summary>The note has been tapped.</summary>
    public bool isDisable;
    public Action? action;
    public Button? button;

    /// <summary>Shows the note's picture and drifts it to <paramref name="position"/> in <paramref name="time"/> seconds.</summary>
    public void SetUp(System.Numerics.Vector3 position, float time, Action actionBtn)
    {
        action = actionBtn;
        if (thumnails.IsAlive())
        {
            thumnails.Sprite = noteType == NoteType.Wrong ? spriteWrong
                : spriteTrue.Length > 0 ? spriteTrue[System.Random.Shared.Next(spriteTrue.Length)] : null;
            thumnails.SetNativeSize();
        }
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(HandleOnClick);
        Transform.TweenMove(position, time).SetEase(Ease.Linear).SetUnscaled().OnComplete(() =>
        {
            if (this.IsAlive() && !isDisable) Destroy(GameObject);
        });
    }

    public void HandleOnClick()
    {
        if (isDisable) return;
        isDisable = true;
        action?.Invoke();
        if (noteType == NoteType.Wrong) PlayWrongClip();
        else PlayCorrectClip();
        Transform.KillTweens();
        Destroy(GameObject);
    }

    /// <summary>A right note sounds Do or La, each half the time.</summary>
    public void PlayCorrectClip() =>
        MusicManager.Instance?.PlayOneShotHomeDecorSound(System.Random.Shared.Next(2) == 0 ? NameMusic.Do : NameMusic.La);

    /// <summary>A wrong note sounds wrong, with a short buzz of the phone.</summary>
    public void PlayWrongClip()
    {
        MusicManager.Instance?.PlayOneShotHomeDecorSound(NameMusic.Wrong);
        Haptics.Selection();
    }
}

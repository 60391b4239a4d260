using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The feathers of one care bird, by feather button: the picture of button i is sprite i.</summary>
public sealed class Feather
{
    public string nameBird = "";
    public int id;
    public Sprite?[] featherSprite = [];
}

/// <summary>
/// One ruffled feather of the grooming game, riding on a bone of the bird: a tap sends the comb from
/// <see cref="post1"/> to <see cref="post2"/> across it.
/// </summary>
public sealed class BtnFeather : Component
{
    public Image? thumnail;
    public Button? btn;
    /// <summary>Where the comb's stroke starts and ends, inside the button.</summary>
    public Transform? post1, post2;
    public MakeUpMiniGame? makeUpMiniGame;

    public void Init(MakeUpMiniGame game)
    {
        makeUpMiniGame = game;
        HandleOnClick();
    }

    /// <summary>The button's one action: the feather tap.</summary>
    public void HandleOnClick()
    {
        if (!btn.IsAlive()) return;
        btn.OnClick.RemoveAllListeners();
        btn.OnClick.AddListener(Tap);
    }

    private void Tap()
    {
        if (makeUpMiniGame is null || !btn.IsAlive() || !btn.Interactable) return;
        makeUpMiniGame.CountFeather((post1 ?? Transform).Position, (post2 ?? Transform).Position, this);
        btn.Interactable = false;
    }

    /// <summary>A feather that shows again can be tapped and grows in over half a second.</summary>
    protected override void OnEnable()
    {
        if (btn.IsAlive()) btn.Interactable = true;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled();
    }
}

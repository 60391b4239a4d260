using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The reward popup that follows a pack grant: the reward popup's cells and Claim button, and, for the one
/// caller that asks for it, a way on into the home decoration (with a back button). Made once per scene.
/// </summary>
public sealed class RewardIAPBox : PopupRewardBase
{
    public static RewardIAPBox? Instance;

    public Button? bgButton;
    public Button? btnHomeDecor;
    public Button? btnBack;
    public GameObject? handTut;
    public GameObject? handTutClaim;

    private Image? _claimImage;

    static RewardIAPBox()
    {
        Engine.Created += _ => Instance = null;
    }

    /// <summary>
    /// The popup of this scene, set up for a list of rewards (small cells when <paramref name="smallReward"/>);
    /// the caller shows the rewards on it with <see cref="PopupRewardBase.Show"/>. Only the win popup's
    /// bird-unlock progress asks for <paramref name="giftHomeDecor"/>.
    /// </summary>
    public static RewardIAPBox Setup2(bool smallReward, bool giftHomeDecor)
    {
        var box = SetupBox<RewardIAPBox>(PathModels.REWARD_IAP_BOX, () => BuildLayout<RewardIAPBox>("RewardIAPBox"), b => b.Wire());
        Instance = box;
        box.smallReward = smallReward;
        box.btnHomeDecor?.OnClick.RemoveAllListeners();
        box.btnHomeDecor?.OnClick.AddListener(TutorialHomeDecorController.CompleteTutOpenHomeDecor
            ? box.HandleShowSenceHomeDecor
            : box.HandleFirstClick);
        box.ShowHomeDecorWay(giftHomeDecor);
        return box;
    }

    /// <summary>
    /// Where the way on into the home decoration sits on the panel: above the collapsible ad banner, which the win
    /// popup under it (the one caller) shows along the bottom of the screen.
    /// </summary>
    public static readonly Vector2 HomeDecorAt = new(0, -430), BackAt = new(0, -590);

    // The extra buttons and hands are laid out beside the reward popup's own once, when the popup is made.
    private void Wire()
    {
        if (mainPanel is not { } panel) return;
        _claimImage = claimBtn?.GameObject.GetComponent<Image>();
        btnHomeDecor = PopupLayout.StyledButton(panel, "BtnHomeDecor", LocalizationKey.HUB_HOME_DECOR, ButtonStyle.Green, HomeDecorAt, new Vector2(440, 150));
        btnBack = PopupLayout.StyledButton(panel, "BtnBack", LocalizationKey.BACK, ButtonStyle.Blue, BackAt, new Vector2(440, 150));
        btnBack.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        handTut = Hand(panel, "HandTut", HomeDecorAt + new Vector2(120, -60));
        handTutClaim = Hand(panel, "HandTutClaim", new Vector2(120, -700));
        btnHomeDecor.GameObject.SetActive(false);
        btnBack.GameObject.SetActive(false);
    }

    private void ShowHomeDecorWay(bool giftHomeDecor)
    {
        bool tutorialDone = TutorialHomeDecorController.CompleteTutOpenHomeDecor;
        btnHomeDecor?.GameObject.SetActive(giftHomeDecor);
        btnBack?.GameObject.SetActive(giftHomeDecor);
        if (giftHomeDecor)
        {
            if (_claimImage.IsAlive()) _claimImage.Color = new Color(0, 0, 0, 0);
            handTut?.SetActive(!tutorialDone);
            handTutClaim?.SetActive(false);
            return;
        }
        handTut?.SetActive(false);
        if (_claimImage.IsAlive()) _claimImage.Color = Color.White;
        if (tutorialDone) handTutClaim?.SetActive(false);
        else if (SceneManager.ActiveScene.Name == SceneName.HOME_SCENE_HOME_DECOR) handTutClaim?.SetActive(true);
    }

    /// <summary>Closes the popup and opens the features hub.</summary>
    public void HandleFirstClick()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
        FeatureBox.Setup();
    }

    /// <summary>The way into the home decoration.</summary>
    public void HandleShowSenceHomeDecor()
    {
        MusicManager.Instance?.PlayClickSound();
        HomeDecor.GameDecorController.OpenHomeDecor(btnHomeDecor?.Transform);
    }

    private static GameObject Hand(RectTransform panel, string name, Vector2 position)
    {
        var hand = UiFactory.Image(name, panel, GameArt.Hand());
        hand.RaycastTarget = false;
        hand.RectTransform.Place(position, new Vector2(140, 168));
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }
}

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The level screen's way into the decoration room: a house button above the bottom right corner, from the
/// room's unlock level on, with the care birds' red dot. It opens the room through the room's own entry.
/// </summary>
public sealed partial class GameScene
{
    public Button? homeDecorBtn;
    public NotificationUI? notiHomeDecorBtn;
    /// <summary>Height of the house button's centre above the screen's bottom edge (over the pack item's corner).</summary>
    public const float HomeDecorButtonY = BottomRowY + 175;
    public const float HomeDecorButtonSize = 130;

    /// <summary>The level the room opens at (its first care bird joins there too).</summary>
    public static int HomeDecorUnlockLevel => GameDecorController.UnlockLevel;

    private static void BuildHomeDecorButton(Transform hud, GameScene scene)
    {
        scene.homeDecorBtn = HudButton.Make(hud, "BtnHomeDecor", FeatureArt.Icon(FeatureIcon.HomeDecor), ButtonStyle.Green,
            new Vector2(1, 0), new Vector2(-92, HomeDecorButtonY), HomeDecorButtonSize);
        scene.notiHomeDecorBtn = NotificationUI.Attach(scene.homeDecorBtn.Transform, 44);
        NeedsCareBadge.Attach(scene.homeDecorBtn.GameObject, scene.notiHomeDecorBtn);
        scene.homeDecorBtn.OnClick.AddListener(scene.OnClickHomeDecor);
        scene.ShowHomeDecorButton();
    }

    /// <summary>The button shows from the unlock level on; its dot follows the care birds.</summary>
    public void ShowHomeDecorButton()
    {
        if (!homeDecorBtn.IsAlive()) return;
        homeDecorBtn.GameObject.SetActive(UseProfile.CurrentLevel >= HomeDecorUnlockLevel);
        notiHomeDecorBtn?.SetWarning(BirdHomeDecorController.isNotificationUI);
    }

    /// <summary>The room through its entry; below the unlock level (a stale button) the level notice instead.</summary>
    public void OnClickHomeDecor()
    {
        Click();
        int unlock = HomeDecorUnlockLevel;
        if (UseProfile.CurrentLevel < unlock)
        {
            RisingNotice.Show(Localization.Format(LocalizationKey.PASS_LEVEL, unlock.ToString(CultureInfo.CurrentCulture)), homeDecorBtn?.Transform);
            return;
        }
        GameDecorController.OpenHomeDecor(homeDecorBtn?.Transform);
    }
}

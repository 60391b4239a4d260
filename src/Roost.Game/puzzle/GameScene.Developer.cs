#if DEBUG
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The developer panel of the level screen, in debug builds only: wipe the player's data, own every skin,
/// jump to any level, and hide the HUD for clean screenshots. A small "DEV" tab in the bottom right corner
/// opens it.
/// </summary>
public sealed partial class GameScene
{
    public const string DEVELOPER_PANEL_NAME = "DeveloperPanel";

    public GameObject? testObj;
    /// <summary>The level typed into the panel (digits; the steppers change it).</summary>
    public Text? levelTestTxt;
    public Text? choiceLevelTxt;
    public Button? clearDataBtn, fullSkinBtn, ShowHideHackBtn, ShowHideUIBtn;
    /// <summary>The whole HUD, which the panel can hide.</summary>
    public GameObject? UI;

    private bool _developerBound;

    partial void BindDeveloperToggles()
    {
        if (_developerBound) return;
        _developerBound = true;
        ShowHideHackBtn?.OnClick.AddListener(() => testObj?.SetActive(!testObj.ActiveSelf));
        ShowHideUIBtn?.OnClick.AddListener(() => UI?.SetActive(!UI.ActiveSelf));
        if (levelTestTxt is not null) levelTestTxt.Value = UseProfile.CurrentLevelPlay.ToString(CultureInfo.InvariantCulture);
    }

    partial void BindDeveloperButtons()
    {
        clearDataBtn?.OnClick.AddListener(OnClickClearData);
        fullSkinBtn?.OnClick.AddListener(OnClickFullSkin);
    }

    /// <summary>Deletes every key of the device store and starts the level scene again.</summary>
    public void OnClickClearData()
    {
        Click();
        DeviceStore.DeleteAll();
        Log.Info("Developer: every saved key deleted");
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    /// <summary>Gives the player every bird, branch and theme skin of the catalogs, through the reward model.</summary>
    public void OnClickFullSkin()
    {
        Click();
        Shop.SkinController.UnlockAll();
        Root?.skinController?.ReloadSkins();
        Log.Info($"Developer: {UseProfile.OwnedBirdSkin?.Count ?? 0} bird, {UseProfile.OwnedBranchSkin?.Count ?? 0} branch and {UseProfile.OwnedThemeSkin?.Count ?? 0} theme skins owned");
    }

    /// <summary>Plays the typed level: it becomes the highest unlocked level and the level to play.</summary>
    public void OnClickTest()
    {
        Click();
        string typed = levelTestTxt?.Value ?? "";
        if (!TryParseTestLevel(typed, out int level))
        {
            Log.Warning($"Developer: '{typed}' is not a level from 1 to {LevelFile.MaxLevel}; the level stays");
            return;
        }
        UseProfile.CurrentLevelPlay = level;
        UseProfile.CurrentLevel = level;
        GameController.Instance?.LoadScene(SceneName.GAME_PLAY);
    }

    public static bool TryParseTestLevel(string typed, out int level) =>
        int.TryParse(typed.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out level) && level >= 1 && level <= LevelFile.MaxLevel;

    private void StepTestLevel(int by)
    {
        if (levelTestTxt is null) return;
        int now = TryParseTestLevel(levelTestTxt.Value, out int l) ? l : UseProfile.CurrentLevelPlay;
        levelTestTxt.Value = Math.Clamp(now + by, 1, LevelFile.MaxLevel).ToString(CultureInfo.InvariantCulture);
    }

    static partial void AddDeveloperPanel(Transform parent, GameScene scene)
    {
        scene.UI = scene.GameObject;
        var corner = new Vector2(1, 0);
        var tab = UiFactory.Button("BtnShowHideHack", parent, "DEV", new Vector2(110, 64), UiPainter.ColorOf(ButtonStyle.Grey), 34);
        tab.RectTransform.SetAnchors(corner, corner, new Vector2(0.5f, 0.5f));
        tab.RectTransform.AnchoredPosition = new Vector2(-66, 176);
        scene.ShowHideHackBtn = tab;

        var panel = UiFactory.Image(DEVELOPER_PANEL_NAME, parent, GameArt.Panel());
        panel.RectTransform.Place(new Vector2(0, 0), new Vector2(820, 760));
        scene.testObj = panel.GameObject;
        var title = UiFactory.Label("Title", panel.Transform, "Developer", 60, Color.Hex("#6B3A1E"));
        title.Font = GameFonts.Bold;
        title.RectTransform.Place(new Vector2(0, 300), new Vector2(700, 90));

        Button Row(string name, string caption, float y, ButtonStyle style)
        {
            var b = UiFactory.Button(name, panel.Transform, caption, new Vector2(560, 110), UiPainter.ColorOf(style), 46);
            b.RectTransform.AnchoredPosition = new Vector2(0, y);
            return b;
        }
        scene.clearDataBtn = Row("BtnClearData", "Clear all data", 180, ButtonStyle.Red);
        scene.fullSkinBtn = Row("BtnFullSkin", "Unlock every skin", 55, ButtonStyle.Orange);
        scene.ShowHideUIBtn = Row("BtnShowHideUI", "Show / hide HUD", -70, ButtonStyle.Blue);

        scene.choiceLevelTxt = UiFactory.Label("ChoiceLevel", panel.Transform, "Level", 40, Color.Hex("#8A5A3A"));
        scene.choiceLevelTxt.RectTransform.Place(new Vector2(0, -145), new Vector2(300, 60));
        var field = UiFactory.Image("LevelField", panel.Transform, GameArt.Pill(), Color.Hex("#FFF6E3"));
        field.RectTransform.Place(new Vector2(0, -212), new Vector2(200, 84));
        scene.levelTestTxt = UiFactory.Label("LevelTest", field.Transform, "1", 48, Color.Hex("#5A3D1E"));
        scene.levelTestTxt.Font = GameFonts.Bold;
        scene.levelTestTxt.RectTransform.Stretch();
        foreach (var (caption, by, x) in new[] { ("-10", -10, -330f), ("-1", -1, -210f), ("+1", 1, 210f), ("+10", 10, 330f) })
        {
            var step = UiFactory.Button("Step" + caption, panel.Transform, caption, new Vector2(96, 84), UiPainter.ColorOf(ButtonStyle.Grey), 34);
            step.RectTransform.AnchoredPosition = new Vector2(x, -212);
            int amount = by;
            step.OnClick.AddListener(() => scene.StepTestLevel(amount));
        }
        var go = Row("BtnPlayLevel", "Play this level", -320, ButtonStyle.Green);
        go.OnClick.AddListener(scene.OnClickTest);
        panel.GameObject.SetActive(false);
    }
}
#endif

using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// The avatar picker: the built-in avatars in a grid, the chosen one ringed, and the player's versus score.
/// Choosing an avatar keeps it and closes the picker; the player card shows it when it is next filled.
/// Debug builds add developer buttons that change the versus score.
/// </summary>
public sealed class PopupSelectAvatar : BaseBox
{
    public static PopupSelectAvatar? instance;

    public Text? tvPvPScore;
    public LableSelect? lableSelect;
    public int scoreTest;

    // Debug builds keep a row of developer buttons under the grid; without them the panel ends below the grid.
#if DEBUG
    private static readonly Vector2 PanelSize = new(900, 1160);
#else
    private static readonly Vector2 PanelSize = new(900, 880);
#endif

    static PopupSelectAvatar()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The picker of this scene, made from "UI/Popups/PopupSelectAvatar" on first use and refreshed at every call.</summary>
    public static PopupSelectAvatar Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<PopupSelectAvatar>(PathModels.POPUP_SELECT_AVATAR, BuildResource, b => b.lableSelect?.Init());
        instance = box;
        box.Init();
        return box;
    }

    public void Init()
    {
        if (tvPvPScore.IsAlive())
            tvPvPScore.Value = Localization.Format(LocalizationKey.VERSUS_SCORE, UseProfile.ScorePvP.ToString(CultureInfo.InvariantCulture));
        lableSelect?.MarkChosen(UseProfile.AvatarIDLocal);
    }

#if DEBUG
    // ---- developer buttons: debug builds only ----

    /// <summary>Adds the current rank's win change to the versus score, sends it and closes.</summary>
    public void Win() => ChangeScore(RankController.GetRankData(UseProfile.ScorePvP).winScore, close: true);

    /// <summary>Adds the current rank's lose change to the versus score, sends it and closes.</summary>
    public void Lose() => ChangeScore(RankController.GetRankData(UseProfile.ScorePvP).loseScore, close: true);

    public void GetScore(string text) =>
        scoreTest = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, -10_000, 10_000) : 0;

    public void PlusScore()
    {
        ChangeScore(scoreTest, close: false);
        Log.Info("ScorePvP " + UseProfile.ScorePvP.ToString(CultureInfo.InvariantCulture));
    }

    private void ChangeScore(int change, bool close)
    {
        int score = Math.Max(0, UseProfile.ScorePvP + change);
        UseProfile.ScorePvP = score;
        GConnection.UpdatePvPScore(score);
        Init();
        EventDispatcher.PostEvent(EventID.UPDATE_NAME_AVATAR);
        if (close) Close();
    }
#endif

    /// <summary>The layout of "UI/Popups/PopupSelectAvatar".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<PopupSelectAvatar>("PopupSelectAvatar", LocalizationKey.CHOOSE_AVATAR, PanelSize);

        var scorePill = UiFactory.Image("ScorePill", parts.Body, GameArt.Button(ButtonStyle.Orange));
        scorePill.Type = ImageType.Sliced;
        scorePill.RaycastTarget = false;
        float pillY = PanelSize.Y / 2 - 180;
        scorePill.RectTransform.Place(new Vector2(0, pillY), new Vector2(520, 90));
        box.tvPvPScore = UiFactory.Caption("Score", scorePill.Transform, "", 42, 22, wrap: false);
        box.tvPvPScore.RectTransform.Stretch(16, 8, 16, 6);

        var grid = GameObject.CreateUI("Grid", parts.Body).RectTransform!;
        grid.Place(new Vector2(0, pillY - 380), new Vector2(PanelSize.X - 120, 560));
        var select = grid.GameObject.AddComponent<LableSelect>();
        select.parent = grid;
        select.selectAvatar = SelectAvatar.BuildTemplate(grid);
        box.lableSelect = select;

#if DEBUG
        float y = -(PanelSize.Y - 170) / 2 + 80;
        DevButton(parts.Body, "Win", new Vector2(-250, y), ButtonStyle.Green, box.Win);
        DevButton(parts.Body, "Lose", new Vector2(0, y), ButtonStyle.Red, box.Lose);
        DevButton(parts.Body, "+100", new Vector2(250, y), ButtonStyle.Blue, () =>
        {
            box.GetScore("100");
            box.PlusScore();
        });
#endif
        return parts.Root;
    }

#if DEBUG
    private static void DevButton(Transform parent, string caption, Vector2 position, ButtonStyle style, Action onClick) =>
        AccountUi.CaptionButton("Dev" + caption, parent, style, position, new Vector2(210, 100), caption, null).OnClick.AddListener(onClick);
#endif
}

/// <summary>The avatar grid: one cell per built-in avatar, "Avatar" + i at index i.</summary>
public sealed class LableSelect : Component
{
    public const int Columns = 4;
    public static readonly Vector2 CellSize = new(180, 180);
    public static readonly Vector2 CellGap = new(24, 40);

    public readonly List<SelectAvatar> lsSelectAvatar = new();
    public SelectAvatar? selectAvatar;
    public RectTransform? parent;

    /// <summary>Builds the cells once, in the order of the avatars' numbers.</summary>
    public void Init()
    {
        if (lsSelectAvatar.Count > 0 || selectAvatar is null || parent is null) return;
        int count = AvatarPainter.AvatarCount;
        int rows = (count + Columns - 1) / Columns;
        for (int i = 0; i < count; i++)
        {
            var cell = Instantiate(selectAvatar.GameObject, parent).GetComponent<SelectAvatar>()!;
            cell.GameObject.SetActive(true);
            cell.Transform.LocalScale = Vector3.One;
            int row = i / Columns, col = i % Columns;
            float x = (col - (Columns - 1) / 2f) * (CellSize.X + CellGap.X);
            float y = ((rows - 1) / 2f - row) * (CellSize.Y + CellGap.Y);
            cell.GameObject.RectTransform!.AnchoredPosition = new Vector2(x, y);
            if (cell.thumnail.IsAlive()) cell.thumnail.Sprite = GameArt.Avatar(i);
            cell.id = i;
            cell.Init();
            lsSelectAvatar.Add(cell);
        }
    }

    /// <summary>Rings the cell of the chosen avatar.</summary>
    public void MarkChosen(int id)
    {
        foreach (var cell in lsSelectAvatar)
            if (cell.chosen.IsAlive()) cell.chosen.GameObject.SetActive(cell.id == id);
    }
}

/// <summary>One avatar of the grid; choosing it keeps its number as the player's avatar and closes the picker.</summary>
public sealed class SelectAvatar : Component
{
    public int id;
    public Button? btnAvatar;
    public Image? thumnail;
    public Image? chosen;
    private bool _wired;

    public void Init()
    {
        if (_wired) return;
        _wired = true;
        btnAvatar?.OnClick.AddListener(HandleOnClick);
    }

    public void HandleOnClick()
    {
        MusicManager.Instance?.PlayClickSound();
        UseProfile.AvatarIDLocal = id;
        var popup = PopupSelectAvatar.instance;
        if (popup.IsAlive()) popup.Close();
    }

    /// <summary>The inactive cell the grid copies.</summary>
    internal static SelectAvatar BuildTemplate(Transform parent)
    {
        var root = GameObject.CreateUI("AvatarCell", parent).RectTransform!;
        root.Place(Vector2.Zero, LableSelect.CellSize);
        var ring = UiFactory.Image("Chosen", root, FeatureArt.Glow(), Color.Hex("#7CFF6B"));
        ring.Type = ImageType.Sliced;
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(-22, -22, -22, -22);
        var picture = UiFactory.Image("Thumbnail", root, GameArt.Avatar(0));
        picture.PreserveAspect = true;
        picture.RectTransform.Stretch();
        var cell = root.GameObject.AddComponent<SelectAvatar>();
        cell.btnAvatar = AccountUi.ScaleButton(root.GameObject, picture);
        cell.thumnail = picture;
        cell.chosen = ring;
        root.GameObject.SetActive(false);
        return cell;
    }
}

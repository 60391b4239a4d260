using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>The three looks of a ranking row.</summary>
public enum IQRowLook { Top1, Top3, Other }

/// <summary>
/// One look of a ranking row: the rank (on a medal for the top three), the avatar with the country flag at its
/// corner, the name and the IQ score. A player without an avatar shows a coloured disc with the name's initial.
/// </summary>
public sealed class IQTableSubItem : Component
{
    public Text? numText;
    public Image? ava;
    public Image? flag;
    public Text? nameText;
    public Text? iqNumText;
    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;
    /// <summary>The medal under the rank of the top looks.</summary>
    public Image? medal;
    /// <summary>The coloured disc and initial shown for a player without an avatar.</summary>
    public Image? initialDisc;
    public Text? initialText;
    public IQRowLook look;
    /// <summary>The look's panel and its own colour; the player's row is tinted like the pinned own row.</summary>
    public Image? background;
    public Color tint = Color.White;

    /// <summary>The row shown now.</summary>
    public RankingItemDataIQ? data;

    /// <summary>Shows a row: rank, name, score, avatar and flag. Pictures still coming for an earlier row are dropped.</summary>
    public void InitState(RankingItemDataIQ row)
    {
        ArgumentNullException.ThrowIfNull(row);
        GameObject.SetActive(true);
        data = row;
        if (background.IsAlive()) background.Color = IQTableItem.IsPlayer(row.playfabID) ? IQTableItem.OwnTint : tint;
        if (numText.IsAlive()) numText.Value = (row.rank + 1).ToString(CultureInfo.InvariantCulture);
        if (medal.IsAlive()) medal.Sprite = LeaderboardArt.Medal(row.rank);
        if (nameText.IsAlive()) nameText.Value = DisplayName(row.name);
        if (iqNumText.IsAlive()) iqNumText.Value = row.score.ToString(CultureInfo.InvariantCulture);
        SetUpAvatar(row.linkAvatar, row);
        SetUpFlag(row.linkFlag);
    }

    /// <summary>A name to show: the player's own, or "Player" when there is none.</summary>
    public static string DisplayName(string? name) =>
        string.IsNullOrWhiteSpace(name) ? Localization.Get(LocalizationKey.PLAYER) : name.Trim();

    private void SetUpAvatar(string link, RankingItemDataIQ row)
    {
        RankingPictures.Drop(ref avatarDownload);
        bool none = string.IsNullOrEmpty(link);
        if (initialDisc.IsAlive())
        {
            initialDisc.GameObject.SetActive(none);
            initialDisc.Color = InitialColor(row.playfabID + row.name);
            if (initialText.IsAlive()) initialText.Value = Initial(row.name);
        }
        if (!ava.IsAlive()) return;
        ava.GameObject.SetActive(!none || !initialDisc.IsAlive());
        ava.Sprite = IQScorePlayerBadge.BuiltInAvatar();
        if (none) return;
        var shownFor = row;
        avatarDownload = RankingPictures.Fetch(this, link, true, texture =>
        {
            if (!ReferenceEquals(data, shownFor) || !ava.IsAlive()) return;
            ava.Sprite = RankingPictures.SpriteOf(texture);
        });
    }

    private void SetUpFlag(string link)
    {
        RankingPictures.Drop(ref flagDownload);
        if (!flag.IsAlive()) return;
        if (string.IsNullOrEmpty(link))
        {
            flag.GameObject.SetActive(false);
            return;
        }
        // Until this row's flag arrives nothing shows: a recycled row must not keep another player's flag.
        flag.GameObject.SetActive(false);
        var shownFor = data;
        flagDownload = RankingPictures.Fetch(this, link, false, texture =>
        {
            if (!ReferenceEquals(data, shownFor) || !flag.IsAlive()) return;
            flag.Sprite = RankingPictures.SpriteOf(texture);
            flag.GameObject.SetActive(true);
        });
    }

    /// <summary>The first letter or digit of a name, upper-cased; "?" when there is none.</summary>
    public static string Initial(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            var e = StringInfo.GetTextElementEnumerator(name.Trim());
            while (e.MoveNext())
            {
                string element = e.GetTextElement();
                if (char.IsLetterOrDigit(element, 0)) return element.ToUpper(CultureInfo.InvariantCulture);
            }
        }
        return "?";
    }

    /// <summary>A bird colour picked by the player, the same on every showing.</summary>
    public static Color InitialColor(string key)
    {
        uint h = 2166136261;
        foreach (char ch in key ?? "") h = (h ^ ch) * 16777619;
        return GameArt.BirdColors[(int)(h % (uint)GameArt.BirdColors.Length)];
    }

    protected override void OnDestroy()
    {
        RankingPictures.Drop(ref avatarDownload);
        RankingPictures.Drop(ref flagDownload);
    }
}

/// <summary>
/// A row of the IQ ranking: one of the three looks by position (first place, second and third, the others).
/// The player's own row, pinned under the list, fills itself from the rows around the player; it stands aside
/// while the list holds the player's row, so the player shows once.
/// </summary>
public sealed class IQTableItem : Component
{
    public const int OwnRowCount = 5;

    public IQTableSubItem? top1Item;
    public IQTableSubItem? top3Item;
    public IQTableSubItem? otherItem;
    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;
    /// <summary>Optional: shown while the own row is asked for.</summary>
    public GameObject? loadingObj;

    /// <summary>The row shown now, or null.</summary>
    public RankingItemDataIQ? shown;

    private int _ownRequest;

    /// <summary>Whether a ranking row is the logged-in player's.</summary>
    public static bool IsPlayer(string? playerId) =>
        !string.IsNullOrEmpty(playerId) && playerId == UseProfile.PlayFabId;

    /// <summary>
    /// The player's row as the ranking shows it: the service's score and position with the profile's own name,
    /// avatar and flag, so the player reads the same wherever the row shows.
    /// </summary>
    public static RankingItemDataIQ OwnRow(PlayFabLeaderboardMember mine)
    {
        ArgumentNullException.ThrowIfNull(mine);
        return new RankingItemDataIQ
        {
            playfabID = mine.id ?? "",
            name = UseProfile.NamePlayer,
            score = IQLeaderboard.ParseScore(mine.statistic),
            rank = mine.position,
            linkAvatar = UseProfile.AvatarLink,
            linkFlag = UseProfile.FlagLink,
            contryCode = mine.countryCode ?? "",
        };
    }

    /// <summary>The look for a position: 0 first place, 1 and 2 the other medals, the rest plain.</summary>
    public static IQRowLook LookFor(int position) => position switch
    {
        0 => IQRowLook.Top1,
        1 or 2 => IQRowLook.Top3,
        _ => IQRowLook.Other,
    };

    /// <summary>The look that shows now, or null.</summary>
    public IQTableSubItem? ShownLook =>
        top1Item is { GameObject.ActiveSelf: true } ? top1Item :
        top3Item is { GameObject.ActiveSelf: true } ? top3Item :
        otherItem is { GameObject.ActiveSelf: true } ? otherItem : null;

    /// <summary>Shows a row in the look of its position.</summary>
    public void InitState(RankingItemDataIQ row)
    {
        ArgumentNullException.ThrowIfNull(row);
        GameObject.SetActive(true);
        shown = row;
        Hide(top1Item);
        Hide(top3Item);
        Hide(otherItem);
        var sub = LookFor(row.rank) switch
        {
            IQRowLook.Top1 => top1Item,
            IQRowLook.Top3 => top3Item,
            _ => otherItem,
        };
        if (sub.IsAlive()) sub.InitState(row);
    }

    /// <summary>
    /// The player's own row: asks for the <see cref="OwnRowCount"/> rows around the player and shows the player's
    /// with the service's score and position but the profile's own name, avatar and flag.
    /// </summary>
    public void InitStatePlayer(string statisticName)
    {
        avatarDownload?.Dispose();
        avatarDownload = null;
        flagDownload?.Dispose();
        flagDownload = null;
        if (loadingObj.IsAlive()) loadingObj.SetActive(true);
        int request = ++_ownRequest;
        GConnection.GetLeaderBoardAroundPlayer2(statisticName, OwnRowCount, rows =>
        {
            if (IsDestroyed || request != _ownRequest) return;
            var mine = rows?.Find(r => r is not null && IsPlayer(r.id));
            if (mine is not null) InitState(OwnRow(mine));
            else Log.Info("IQ ranking: the player has no row yet");
            if (loadingObj.IsAlive()) loadingObj.SetActive(false);
        });
    }

    private static void Hide(IQTableSubItem? sub)
    {
        if (sub.IsAlive()) sub.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        avatarDownload?.Dispose();
        flagDownload?.Dispose();
    }

    // ---- layout ----

    private static readonly Color[] LookTints = { Color.Hex("#FFE7A0"), Color.Hex("#E9F1FA"), Color.Hex("#FFF8EC") };
    internal static readonly Color OwnTint = Color.Hex("#BFE8FF");

    /// <summary>
    /// A row of <paramref name="size"/> with its three looks; the own row is tinted blue and has a spinner that
    /// turns while it loads.
    /// </summary>
    public static IQTableItem Create(string name, Transform parent, Vector2 size, bool isPlayer)
    {
        var root = GameObject.CreateUI(name, parent);
        root.RectTransform!.Place(Vector2.Zero, size);
        var item = root.AddComponent<IQTableItem>();
        item.top1Item = CreateLook(root.Transform, IQRowLook.Top1, isPlayer);
        item.top3Item = CreateLook(root.Transform, IQRowLook.Top3, isPlayer);
        item.otherItem = CreateLook(root.Transform, IQRowLook.Other, isPlayer);
        item.top1Item.GameObject.SetActive(false);
        item.top3Item.GameObject.SetActive(false);
        item.otherItem.GameObject.SetActive(false);
        if (isPlayer)
        {
            var spin = UiFactory.Image("Loading", root.Transform, LeaderboardArt.Spinner(), Color.Hex("#6B4423"));
            spin.RaycastTarget = false;
            spin.RectTransform.Place(Vector2.Zero, new Vector2(72, 72));
            LeaderBoardIQBox.Spin(spin.Transform);
            item.loadingObj = spin.GameObject;
        }
        return item;
    }

    private static IQTableSubItem CreateLook(Transform parent, IQRowLook look, bool isPlayer)
    {
        var bg = UiFactory.Image(look.ToString(), parent, GameArt.Panel(), isPlayer ? OwnTint : LookTints[(int)look]);
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch(4, 4, 4, 4);
        var sub = bg.GameObject.AddComponent<IQTableSubItem>();
        sub.look = look;
        sub.background = bg;
        sub.tint = bg.Color;
        var ink = Color.Hex("#6B4423");

        // Rank: on a medal for the top three, in a small disc for the others.
        if (look == IQRowLook.Other)
        {
            var disc = UiFactory.Image("RankDisc", bg.Transform, LeaderboardArt.Disc(), Color.Hex("#E8D3B0"));
            disc.RaycastTarget = false;
            Left(disc.RectTransform, 62, new Vector2(70, 70));
        }
        else
        {
            var medal = UiFactory.Image("Medal", bg.Transform, LeaderboardArt.Medal(look == IQRowLook.Top1 ? 0 : 1));
            medal.RaycastTarget = false;
            medal.PreserveAspect = true;
            Left(medal.RectTransform, 62, new Vector2(96, 96));
            sub.medal = medal;
        }
        var num = UiFactory.Label("Rank", bg.Transform, "1", look == IQRowLook.Other ? 36 : 34,
            look == IQRowLook.Other ? ink : Color.White);
        num.Font = GameFonts.Bold;
        num.BestFit = true;
        num.MinSize = 16;
        num.Wrap = false;
        if (look != IQRowLook.Other)
        {
            num.OutlineColor = new Color(0, 0, 0, 0.45f);
            num.OutlineWidth = 3;
        }
        Left(num.RectTransform, 62, new Vector2(64, 44));
        if (look != IQRowLook.Other) num.RectTransform.AnchoredPosition += new Vector2(0, -10);
        sub.numText = num;

        // Avatar in a ring, with the initial disc for players without one and the flag at its corner.
        var ring = UiFactory.Image("AvatarRing", bg.Transform, LeaderboardArt.Ring(),
            look == IQRowLook.Top1 ? LeaderboardArt.MedalColors[0] : Color.White);
        ring.RaycastTarget = false;
        Left(ring.RectTransform, 166, new Vector2(92, 92));
        var initialDisc = UiFactory.Image("Initial", bg.Transform, LeaderboardArt.Disc());
        initialDisc.RaycastTarget = false;
        Left(initialDisc.RectTransform, 166, new Vector2(80, 80));
        var initial = UiFactory.Label("Letter", initialDisc.Transform, "?", 44, Color.White);
        initial.Font = GameFonts.Bold;
        initial.OutlineColor = new Color(0, 0, 0, 0.3f);
        initial.OutlineWidth = 2;
        initial.RichTextEnabled = false;
        initial.Wrap = false;
        initial.RectTransform.Stretch();
        var ava = UiFactory.Image("Avatar", bg.Transform, IQScorePlayerBadge.BuiltInAvatar());
        ava.RaycastTarget = false;
        ava.PreserveAspect = true;
        Left(ava.RectTransform, 166, new Vector2(76, 76));
        ring.Transform.SetAsLastSibling();
        var flag = UiFactory.Image("Flag", bg.Transform, null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        Left(flag.RectTransform, 200, new Vector2(42, 30));
        flag.RectTransform.AnchoredPosition += new Vector2(0, -28);
        flag.GameObject.SetActive(false);
        sub.ava = ava;
        sub.flag = flag;
        sub.initialDisc = initialDisc;
        sub.initialText = initial;

        sub.nameText = NameLabel(bg.Transform, ink, 236);

        // The IQ score on a purple pill at the right.
        var pill = UiFactory.Image("IQ", bg.Transform, GameArt.Button(Color.Hex("#7B5CE6")));
        pill.RaycastTarget = false;
        var prt = pill.RectTransform;
        prt.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        prt.SizeDelta = new Vector2(212, 72);
        prt.AnchoredPosition = new Vector2(-16, 0);
        var caption = UiFactory.Label("Caption", pill.Transform, Localization.Get(LocalizationKey.IQ), 28, Color.Hex("#FFE066"), TextAnchor.MiddleLeft);
        caption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.IQ;
        caption.Font = GameFonts.Bold;
        caption.OutlineColor = Color.Hex("#3B2A7A");
        caption.OutlineWidth = 3;
        caption.RectTransform.Stretch(18, 0, 150, 0);
        var score = UiFactory.Label("Score", pill.Transform, "0", 38, Color.White);
        score.Font = GameFonts.Bold;
        score.OutlineColor = Color.Hex("#3B2A7A");
        score.OutlineWidth = 3;
        score.BestFit = true;
        score.MinSize = 18;
        score.Wrap = false;
        score.RectTransform.Stretch(62, 0, 14, 0);
        sub.iqNumText = score;
        return sub;
    }

    /// <summary>A ranking row's name: bold, shrinking to fit, between <paramref name="inset"/> pixels from either side.</summary>
    internal static Text NameLabel(Transform row, Color ink, float inset)
    {
        var nameText = UiFactory.Label("Name", row, "", 38, ink, TextAnchor.MiddleLeft);
        nameText.Font = GameFonts.Bold;
        nameText.BestFit = true;
        nameText.MinSize = 20;
        nameText.Wrap = false;
        // Names are other players' text: shown as typed, never read as markup.
        nameText.RichTextEnabled = false;
        nameText.RectTransform.Stretch(inset, 8, inset, 8);
        return nameText;
    }

    /// <summary>Places a piece of a ranking row by its centre's distance from the row's left edge.</summary>
    internal static void Left(RectTransform rt, float x, Vector2 size)
    {
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x, 0);
    }
}

using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The shower game's popup: the bird under the shower behind two sliding doors, the bar, the stop button.</summary>
public sealed class BathRoomBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/BathRoomBox";
    public const float DoorDelay = 1f, DoorSeconds = 1f;
    public Button? btnClose, stopBtn;
    public TakeAShowerMiniGame? takeAShowerMiniGame;
    public RectTransform? post;
    /// <summary>The sliding doors and where they stand closed (both at the middle) and open.</summary>
    public RectTransform? doorLeft, doorRight, postMid, postLeft, postRight;
    public int idbird;

    /// <summary>The popup; unless <paramref name="addActionClose"/>, a new run for the bird starts in it.</summary>
    public static BathRoomBox Setup(bool addActionClose, int id, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<BathRoomBox>(ResourcePath, BuildResource, b =>
        {
            b.btnClose?.OnClick.AddListener(() => b.takeAShowerMiniGame?.HandleButtonBack());
            b.stopBtn?.OnClick.AddListener(() => b.takeAShowerMiniGame?.HandleOnClickStop());
        });
        if (!addActionClose) box.InitState(id);
        return box;
    }

    /// <summary>A new run; the doors close at the middle and, after a second, slide apart in a second.</summary>
    public void InitState(int id)
    {
        if (btnClose.IsAlive()) btnClose.Interactable = true;
        idbird = id;
        if (takeAShowerMiniGame is not null && post is not null) takeAShowerMiniGame.InitState(this, id, post);
        OpenDoors();
    }

    public void OpenDoors()
    {
        if (!doorLeft.IsAlive() || !doorRight.IsAlive() || !postMid.IsAlive() || !postLeft.IsAlive() || !postRight.IsAlive()) return;
        foreach (var (door, open) in new[] { (doorLeft!, postLeft!), (doorRight!, postRight!) })
        {
            door.KillTweens();
            door.AnchoredPosition = postMid!.AnchoredPosition;
            door.TweenAnchorPos(new Vector2(open.AnchoredPosition.X, postMid.AnchoredPosition.Y), DoorSeconds)
                .SetDelay(DoorDelay).SetEase(Ease.InOutSine).SetUnscaled();
        }
    }

    internal static GameObject BuildResource()
    {
        var (box, frame) = CareGameLayout.Create<BathRoomBox>("BathRoomBox", LocalizationKey.DECOR_GAME_SHOWER);
        box.btnClose = frame.Close;
        box.post = frame.Post;
        // The bird stands 150 above its post, so the shower's post sits lower than the other games' and the bird
        // still stands between the doors under the shower head.
        frame.Post.AnchoredPosition = new Vector2(0, -50);
        var body = frame.Parts.Body;
        var area = frame.PlayArea;
        var head = UiFactory.Image("ShowerHead", area, CareGameArt.ShowerHead());
        head.RectTransform.Place(new Vector2(20, 420), new Vector2(220, 160));
        head.RaycastTarget = false;
        for (int i = 0; i < 7; i++)
        {
            var drop = UiFactory.Image("Drop", area, CareGameArt.Drop());
            drop.RaycastTarget = false;
            var start = new Vector2(-60 + i * 24, 330);
            drop.RectTransform.Place(start, new Vector2(30, 40));
            drop.RectTransform.TweenAnchorPos(start + new Vector2(0, -260), 0.7f + i % 3 * 0.15f).SetEase(Ease.InQuad).SetLoops(-1).SetUnscaled();
        }
        // The shower's sliding doors, in front of the bird: closed at the start of a run, then they part.
        var doorAt = new Vector2(0, 150);
        RectTransform Post(string name, Vector2 at)
        {
            var rt = GameObject.CreateUI(name, area).RectTransform!;
            rt.Place(at, new Vector2(10, 10));
            return rt;
        }
        box.postMid = Post("PostMid", doorAt);
        box.postLeft = Post("PostLeft", doorAt + new Vector2(-230, 0));
        box.postRight = Post("PostRight", doorAt + new Vector2(230, 0));
        foreach (bool left in new[] { true, false })
        {
            var door = UiFactory.Image(left ? "DoorLeft" : "DoorRight", area, CareGameArt.Door(left));
            door.RaycastTarget = false;
            door.RectTransform.SizeDelta = new Vector2(240, 560);
            door.RectTransform.Pivot = new Vector2(left ? 1 : 0, 0.5f);
            door.RectTransform.AnchoredPosition = doorAt;
            if (left) box.doorLeft = door.RectTransform;
            else box.doorRight = door.RectTransform;
        }
        var rail = UiFactory.Image("DoorRail", area, CareGameArt.Rail());
        rail.RectTransform.Place(doorAt + new Vector2(0, 290), new Vector2(980, 48));
        rail.RaycastTarget = false;
        box.takeAShowerMiniGame = TakeAShowerMiniGame.Build(box.GameObject, body, area);
        CareGameLayout.AddCounters(box.takeAShowerMiniGame, frame, markers: true);
        box.stopBtn = PopupLayout.StyledButton(body, "StopButton", LocalizationKey.DECOR_GAME_STOP, ButtonStyle.Blue, new Vector2(0, -400), new Vector2(360, 140));
        CareGameLayout.Hint(frame, LocalizationKey.DECOR_GAME_SHOWER_HINT, -560, 40);
        return frame.Parts.Root;
    }
}

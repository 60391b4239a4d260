using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The grooming game's popup: the bird on its stage, its feathers, the timer, the score and the close button.</summary>
public sealed class MakeUpRoomBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/MakeUpRoomBox";
    public Button? btnClose;
    public MakeUpMiniGame? makeUpMiniGame;
    public RectTransform? post;

    /// <summary>The popup; unless <paramref name="addActionClose"/>, a new run for the bird starts in it.</summary>
    public static MakeUpRoomBox Setup(bool addActionClose, int idBird, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<MakeUpRoomBox>(ResourcePath, BuildResource, b => b.btnClose?.OnClick.AddListener(() => b.makeUpMiniGame?.HandleButtonBack()));
        if (!addActionClose) box.InitState(idBird);
        return box;
    }

    public void InitState(int id)
    {
        if (btnClose.IsAlive()) btnClose.Interactable = true;
        if (makeUpMiniGame is not null && post is not null) makeUpMiniGame.InitState(this, id, post);
    }

    internal static GameObject BuildResource()
    {
        var (box, frame) = CareGameLayout.Create<MakeUpRoomBox>("MakeUpRoomBox", LocalizationKey.DECOR_GAME_GROOM);
        box.btnClose = frame.Close;
        box.post = frame.Post;
        box.makeUpMiniGame = MakeUpMiniGame.Build(box.GameObject, frame.Post, frame.PlayArea);
        CareGameLayout.AddCounters(box.makeUpMiniGame, frame, markers: false);
        CareGameLayout.Hint(frame, LocalizationKey.DECOR_GAME_GROOM_HINT, -420);
        return frame.Parts.Root;
    }
}

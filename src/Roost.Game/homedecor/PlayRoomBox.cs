using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The music game's popup: the dancing bird, the notes, the timer, the score, the markers, the close button.</summary>
public sealed class PlayRoomBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/PlayRoomBox";
    public Button? btnClose;
    public PlayWithBirdMiniGame? playWithBirdMiniGame;
    public RectTransform? post;

    /// <summary>The popup; unless <paramref name="addActionClose"/>, a new run for the bird starts in it.</summary>
    public static PlayRoomBox Setup(bool addActionClose, int idBird, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<PlayRoomBox>(ResourcePath, BuildResource, b => b.btnClose?.OnClick.AddListener(() => b.playWithBirdMiniGame?.HandleButtonBack()));
        if (!addActionClose) box.InitState(idBird);
        return box;
    }

    /// <summary>A new run, with the room's dance music.</summary>
    public void InitState(int id)
    {
        if (btnClose.IsAlive()) btnClose.Interactable = true;
        if (playWithBirdMiniGame is not null && post is not null) playWithBirdMiniGame.InitState(this, id, post);
        var clip = GameDecorController.Instance?.musicDecorControler?.miniGameDanceBird ?? MusicManager.LoadClip(SoundFiles.MusicDance);
        MusicManager.Instance?.PlayBGHomeDecor(clip);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        MusicManager.Instance?.PlayBGMusic();
    }

    internal static GameObject BuildResource()
    {
        var (box, frame) = CareGameLayout.Create<PlayRoomBox>("PlayRoomBox", LocalizationKey.DECOR_GAME_MUSIC);
        box.btnClose = frame.Close;
        box.post = frame.Post;
        box.playWithBirdMiniGame = PlayWithBirdMiniGame.Build(box.GameObject, frame.PlayArea);
        CareGameLayout.AddCounters(box.playWithBirdMiniGame, frame, markers: true);
        CareGameLayout.Hint(frame, LocalizationKey.DECOR_GAME_MUSIC_HINT, -560);
        return frame.Parts.Root;
    }
}

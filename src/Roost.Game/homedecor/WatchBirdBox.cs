/*
 * Shows one bird on a stage and lets the player start a move with a sound from four buttons. Setup
 * gets the popup, whose widgets BuildResource lays out and whose listeners and clips Init
 * prepares, and then InitState puts the requested bird on stage in its idle loop. Each move button
 * goes through Perform, which plays the sound and has the bird return to idle. No progress or
 * currency is touched.
 */
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Watching a bird: it performs a workout, a massage, a punch or a dance on request; it costs nothing.</summary>
public sealed class WatchBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/WatchBirdBox";
    public Button? closeBtn, gymBtn, massageBtn, puchBtn, danceBtn;
    /// <summary>The treat button of the layout has no action in this version, so it is not shown.</summary>
    public Button? treatBtn;
    public RectTransform? postBird;
    public BirdAction? birdAction;
    public AudioClip? punchClip, massageClip;
    /// <summary>
    /// Clips for the moves without a sound of their own, gym and dance. An entry may be null, which
    /// plays nothing.
    /// </summary>
    public AudioClip?[] birdSound = [];

    public static WatchBirdBox Setup(int id, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        // Accepted but without effect here: neither argument changes how the popup opens.
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<WatchBirdBox>(ResourcePath, BuildResource, b => b.Init());
        box.InitState(id);
        return box;
    }

    private void Init()
    {
        punchClip = MusicManager.LoadClip(SoundFiles.Push);
        massageClip = MusicManager.LoadClip(SoundFiles.Friction);
        birdSound = [MusicManager.LoadClip(SoundFiles.BirdCall), MusicManager.LoadClip(SoundFiles.NoteLa), MusicManager.LoadClip(SoundFiles.NoteDo)];
        closeBtn?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        // The sound is drawn inside the handler, so each tap picks again; drawn outside, it would
        // stay the same for the popup's life.
        gymBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.Gym, RandomBirdSound()));
        massageBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.Massage, massageClip));
        puchBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.Punch, punchClip));
        danceBtn?.OnClick.AddListener(() => Perform(CareBirdAnimations.HappyDance, RandomBirdSound()));
        treatBtn?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The upper bound of Next is exclusive, so three clips give indexes 0 to 2. An empty list
    /// gives null, which Perform takes as silence.
    /// </summary>
    private AudioClip? RandomBirdSound() => birdSound.Length == 0 ? null : birdSound[System.Random.Shared.Next(birdSound.Length)];

    public void InitState(int id)
    {
        // The bird staged before is passed in and the result stored back, so the field refers to
        // the bird now on stage.
        birdAction = CareBoxParts.Stage(postBird, birdAction, id, 1.6f);
        birdAction?.HandelActionBirdLoop(CareBirdAnimations.Idle);
    }

    /// <summary>
    /// The clip may be null; the animation still plays. The second animation name is what the bird
    /// goes back to after the move.
    /// </summary>
    private void Perform(string animation, AudioClip? sound)
    {
        if (sound is not null) MusicManager.Instance?.PlayOneShot(sound);
        birdAction?.HandelActionBird(animation, CareBirdAnimations.Idle);
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<WatchBirdBox>("WatchBirdBox", LocalizationKey.DECOR_WATCH, new Vector2(900, 1200), closeButton: true);
        box.closeBtn = parts.CloseButton;
        var body = parts.Body;
        box.postBird = CareBoxParts.StageWithPost(body, "watch-stage", "PostBird", new Vector2(0, 180), 460, 120);
        (string key, Sprite icon, Color color)[] moves =
        [
            (LocalizationKey.DECOR_WATCH_GYM, GameArt.Icon(ArtIcon.Hammer), Color.Hex("#F5A023")),
            (LocalizationKey.DECOR_WATCH_MASSAGE, PanelArt.Brush_(), Color.Hex("#F7A1C4")),
            (LocalizationKey.DECOR_WATCH_PUNCH, GameArt.Star(), Color.Hex("#E8473F")),
            (LocalizationKey.DECOR_WATCH_DANCE, PanelArt.Note(), Color.Hex("#B39DDB")),
        ];
        // The index ties everything together: moves, this array and the final tuple must all keep
        // the order gym, massage, punch, dance, or a button shows one move and performs another.
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var img = UiFactory.Image("Move" + i, body, RoomArt.Round("move" + i, moves[i].color));
            // Centres at -300, -100, 100 and 300, so the row is centred and buttons 160 wide stand
            // 40 apart.
            img.RectTransform.Place(new Vector2(-300 + i * 200, -250), new Vector2(160, 160));
            var ic = UiFactory.Image("Icon", img.Transform, moves[i].icon);
            ic.RectTransform.Place(Vector2.Zero, new Vector2(100, 100));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            // A child of the button picture, so it moves with it. At -110 and 50 high it starts 5
            // below the button's lower edge at -80.
            var label = CareBoxParts.Label(img.Transform, "Label", 34, new Vector2(0, -110), new Vector2(200, 50));
            label.Value = Localization.Get(moves[i].key);
            label.GameObject.AddComponent<UILocalize>().key = moves[i].key;
            var b = AccountUi.ScaleButton(img.GameObject, img);
            buttons[i] = b;
        }
        (box.gymBtn, box.massageBtn, box.puchBtn, box.danceBtn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        return parts.Root;
    }
}

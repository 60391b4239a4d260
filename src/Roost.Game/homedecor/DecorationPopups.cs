/*
 * Builds and drives the decoration popups: a confirmation for buying one decor item, and three
 * simpler boxes that share a panel layout and a back button. Each Setup hands SetupBox a resource
 * path, a BuildResource method that assembles the objects in code, and a callback that wires the
 * buttons; data that differs between calls is set after SetupBox returns. The confirmation does
 * not close itself when Yes is pressed. It posts an event or starts the purchase, and its own
 * listeners for the success and shortage events then close the box or shake the price.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Asks before a decor item is bought with coins: its picture and its price (red when the coins do not reach it).
/// Yes buys it through the product's own purchase; a refusal for want of coins shakes the price, a success closes.
/// </summary>
public sealed class ShopConfirmBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/Decoration/ShopConfirmBox";
    public static readonly Color PriceShort = new(1f, 0f, 0f, 1f), PriceOk = new(128f / 255f, 70f / 255f, 26f / 255f, 1f);

    /// <summary>
    /// The box from the latest Setup call; Setup is where it is assigned, and it goes back to null
    /// whenever a new engine is created.
    /// </summary>
    public static ShopConfirmBox? instance;

    public Image? icon;
    public Text? price;
    public Button? yesButton, noButton;
    public DecorData? currentData;
    /// <summary>
    /// True from the start of a shake until its last step or StopShake. While it is set, Yes does
    /// nothing and a second shake cannot start.
    /// </summary>
    public bool isShaking;
    /// <summary>
    /// Kept in fields so that OnDestroy can unregister the same delegates that Init registered.
    /// </summary>
    private Action<object?>? _onSuccess, _onShort;

    static ShopConfirmBox()
    {
        // Static fields outlive an engine, so a new engine must not start with a reference to a
        // box of the previous one.
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// The wiring goes in through the callback, while InitState runs on each call, so a box shown
    /// for another item gets that item's price and picture.
    /// </summary>
    public static ShopConfirmBox Setup(DecorData row)
    {
        var box = SetupBox<ShopConfirmBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        box.InitState(row);
        return box;
    }

    private void Init()
    {
        yesButton?.OnClick.AddListener(OnClickYes);
        noButton?.OnClick.AddListener(OnClickNo);
        // Both listeners ignore the event's argument, so they react to the kind of event and not
        // to a particular product. The alive check keeps a late event from closing a destroyed
        // box.
        _onSuccess = _ => { if (this.IsAlive()) Close(); };
        _onShort = _ => Shake();
        EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, _onSuccess);
        EventDispatcher.RegisterListener(EventID.NOT_ENOUGH_COIN_TO_BUY, _onShort);
    }

    public void InitState(DecorData row)
    {
        currentData = row;
        if (price.IsAlive())
        {
            price.Value = StringFormatter.FormatNumberSIF(row.coin);
            // Having exactly the price is enough: with a price of 500, 500 coins give the normal
            // colour and 499 give red. OnClickYes makes the same comparison, so the two must
            // change together.
            price.Color = UseProfile.Coin < row.coin ? PriceShort : PriceOk;
        }
        // The condition holds only while the box still shows this row, so it turns false once
        // InitState has been given a different row object.
        DecorItem.ShowArt(icon, row, () => ReferenceEquals(currentData, row), "Purchase confirmation", false);
    }

    public void OnClickYes()
    {
        // The row is copied to a local, so the purchase callbacks below keep working on the item
        // that was clicked even if currentData changes before they run.
        if (isShaking || currentData is not { } row) return;
        MusicManager.Instance?.PlayClickSound();
        // The item's product entry carries no price of its own (the decor catalog has it): the price is checked and
        // charged here, once, and the purchase then reports the entry as the shop's does.
        if (UseProfile.Coin < row.coin)
        {
            // The shortage event comes back to this box through _onShort, which starts the shake;
            // there is no direct call to Shake here.
            EventDispatcher.PostEvent(EventID.NOT_ENOUGH_COIN_TO_BUY, row.typePack.ToString());
            return;
        }
        // A bought item refreshes the room of its type, and a failed fetch that carries a code
        // shows that error. Other outcomes do nothing here, and closing is left to the success
        // event.
        DecorPurchase.Buy(row, false, (ok, fail) => DecorShopBox.FetchArt(row, ok, fail), (outcome, code) =>
        {
            if (outcome == DecorPurchase.Outcome.Bought) GameDecorController.Instance?.decorController?.UpdateRoom(row.type);
            else if (outcome == DecorPurchase.Outcome.FetchFailed && code is { } c) DecorShopBox.ShowFetchError(c);
        });
    }

    public void OnClickNo()
    {
        // Stopped before closing, so no tween keeps turning the price and the flag does not stay
        // set on a box that is being closed.
        StopShake();
        MusicManager.Instance?.PlayClickSound();
        Close();
    }

    /// <summary>The price wags (4, −4, 4, −4 and back to 0 degrees, a tenth of a second each); until then Yes waits.</summary>
    public void Shake()
    {
        // The check comes before the flag is set, so a missing price label cannot leave Yes
        // blocked.
        if (!price.IsAlive() || isShaking) return;
        isShaking = true;
        float[] angles = [4, -4, 4, -4, 0];
        // Each step starts the next when its tween completes. Indexes 0 to 4 play the five angles,
        // about half a second in all, and index 5 only clears the flag.
        void Step(int i)
        {
            if (!price.IsAlive()) return;
            if (i >= angles.Length)
            {
                isShaking = false;
                return;
            }
            price.Transform.TweenRotateZ(angles[i], 0.1f).SetUnscaled().OnComplete(() => Step(i + 1));
        }
        Step(0);
    }

    /// <summary>
    /// A chain cut short does not reach the step that clears the flag, so both the angle and the
    /// flag are reset by hand.
    /// </summary>
    private void StopShake()
    {
        if (price.IsAlive())
        {
            price.Transform.KillTweens();
            price.Transform.LocalRotation = Quaternion.Identity;
        }
        isShaking = false;
    }

    protected override void OnDestroy()
    {
        // The dispatcher may already be gone during teardown, and the delegates are null if Init
        // did not run, so each is checked before removal.
        if (EventDispatcher.HasInstance)
        {
            if (_onSuccess is not null) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, _onSuccess);
            if (_onShort is not null) EventDispatcher.RemoveListener(EventID.NOT_ENOUGH_COIN_TO_BUY, _onShort);
        }
        base.OnDestroy();
    }

    /// <summary>
    /// The icon has no sprite yet because InitState supplies the picture and price for each item.
    /// The decorative images do not take raycasts, so they cannot catch taps.
    /// </summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ShopConfirmBox>("ShopConfirmBox", LocalizationKey.DECOR_CONFIRM_TITLE, new Vector2(860, 900), closeButton: false);
        var body = parts.Body;
        var disc = UiFactory.Image("Disc", body, RoomArt.Round("confirm", Color.Hex("#F8E3C0")));
        disc.RectTransform.Place(new Vector2(0, 120), new Vector2(360, 360));
        disc.RaycastTarget = false;
        var icon = UiFactory.Image("Icon", body, null);
        icon.RectTransform.Place(new Vector2(0, 120), new Vector2(300, 300));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        box.icon = icon;
        var coin = UiFactory.Image("Coin", body, GameArt.Coin());
        coin.RectTransform.Place(new Vector2(-90, -130), new Vector2(80, 80));
        coin.RaycastTarget = false;
        box.price = CareBoxParts.Label(body, "Price", 64, new Vector2(40, -130), new Vector2(260, 90));
        box.yesButton = PopupLayout.BodyButton(parts, "YesButton", LocalizationKey.YES, ButtonStyle.Green, new Vector2(170, -300), new Vector2(300, 130));
        box.noButton = PopupLayout.BodyButton(parts, "NoButton", LocalizationKey.NO, ButtonStyle.Red, new Vector2(-170, -300), new Vector2(300, 130));
        return parts.Root;
    }
}

/// <summary>
/// The three plain decoration popups: the player's decorations, the room, and the choice of room (its four rooms
/// are still to come, and say so). Each closes on its back button.
/// </summary>
public abstract class DecorationListBox : BaseBox
{
    public Button? backButton;

    /// <summary>
    /// Adds a listener without removing earlier ones, so a second call on the same box would play
    /// the sound and close twice per tap.
    /// </summary>
    protected void WireBack() => backButton?.OnClick.AddListener(() =>
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
    });

    /// <summary>A panel with a title, a round picture, a line of text and the back button.</summary>
    protected static (T box, PopupParts parts) Layout<T>(string name, string titleKey, Sprite picture, string? lineKey) where T : DecorationListBox, new()
    {
        var (box, parts) = PopupLayout.Create<T>(name, titleKey, new Vector2(900, 1100), closeButton: false);
        var disc = UiFactory.Image("Disc", parts.Body, RoomArt.Round(name, Color.Hex("#BFE3F7")));
        disc.RectTransform.Place(new Vector2(0, 230), new Vector2(300, 300));
        disc.RaycastTarget = false;
        var pic = UiFactory.Image("Picture", parts.Body, picture);
        pic.RectTransform.Place(new Vector2(0, 230), new Vector2(220, 220));
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        // A null key leaves the text line out; SelectRoomBox uses this because its room buttons
        // occupy that part of the panel.
        if (lineKey is not null)
        {
            var line = CareBoxParts.Label(parts.Body, "Line", 48, new Vector2(0, -20), new Vector2(800, 120));
            line.Value = Localization.Get(lineKey);
            line.GameObject.AddComponent<UILocalize>().key = lineKey;
        }
        box.backButton = PopupLayout.BodyButton(parts, "BackButton", LocalizationKey.DECOR_BACK, ButtonStyle.Orange, new Vector2(0, -420), new Vector2(360, 130));
        return (box, parts);
    }
}

/// <summary>The player's decorations; it remembers the room it was opened from.</summary>
public sealed class DecorItemBox : DecorationListBox
{
    public const string ResourcePath = "UI/Popups/Decoration/DecorItemBox";
    public GameDecorController? decorBox;

    public static DecorItemBox Setup(GameDecorController? room)
    {
        var box = SetupBox<DecorItemBox>(ResourcePath, BuildResource, b => b.WireBack());
        // Assigned on each call, outside the wiring callback, so the box refers to the room of the
        // latest call, which may be null.
        box.decorBox = room;
        return box;
    }

    internal static GameObject BuildResource() =>
        Layout<DecorItemBox>("DecorItemBox", LocalizationKey.DECOR_ITEMS_TITLE, RoomArt.Heart(), LocalizationKey.COMING_SOON).parts.Root;
}

/// <summary>The room's own popup.</summary>
public sealed class DecorRoomBox : DecorationListBox
{
    public const string ResourcePath = "UI/Popups/Decoration/DecorRoomBox";

    public static DecorRoomBox Setup() => SetupBox<DecorRoomBox>(ResourcePath, BuildResource, b => b.WireBack());

    internal static GameObject BuildResource() =>
        Layout<DecorRoomBox>("DecorRoomBox", LocalizationKey.DECOR_ROOM_TITLE, GameArt.Bird(3), LocalizationKey.COMING_SOON).parts.Root;
}

/// <summary>The choice of room: living room, bedroom, playroom and garden, each still to come.</summary>
public sealed class SelectRoomBox : DecorationListBox
{
    public const string ResourcePath = "UI/Popups/Decoration/SelectRoomBox";
    public Button? livingBtn, bedroomBtn, entertainmentBtn, gardenBtn;

    public static SelectRoomBox Setup() => SetupBox<SelectRoomBox>(ResourcePath, BuildResource, b => b.Init());

    private void Init()
    {
        WireBack();
        foreach (var b in new[] { livingBtn, bedroomBtn, entertainmentBtn, gardenBtn })
        {
            // Each listener captures its own button, so the notice rises from the one that was
            // tapped.
            var button = b;
            // The other rooms are not built yet: the tap says so where it was made.
            button?.OnClick.AddListener(() =>
            {
                MusicManager.Instance?.PlayClickSound();
                RisingNotice.Show(Localization.Get(LocalizationKey.COMING_SOON), button.Transform);
            });
        }
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = Layout<SelectRoomBox>("SelectRoomBox", LocalizationKey.DECOR_SELECT_ROOM, Progression.FeatureArt.Icon(Progression.FeatureIcon.HomeDecor), null);
        (string key, ButtonStyle style, Vector2 at)[] rooms =
        [
            (LocalizationKey.DECOR_ROOM_LIVING, ButtonStyle.Green, new Vector2(-200, -10)),
            (LocalizationKey.DECOR_ROOM_BEDROOM, ButtonStyle.Blue, new Vector2(200, -10)),
            (LocalizationKey.DECOR_ROOM_PLAY, ButtonStyle.Orange, new Vector2(-200, -190)),
            (LocalizationKey.DECOR_ROOM_GARDEN, ButtonStyle.Green, new Vector2(200, -190)),
        ];
        // The order of the table decides both the object names, Room0 to Room3, and the field each
        // button lands in: index 2, the playroom, becomes entertainmentBtn. Reordering the table
        // means changing the assignment below. At 360 by 140 the buttons leave gaps of 40 between
        // columns and rows.
        var buttons = rooms.Select((r, i) => PopupLayout.StyledButton(parts.Body, "Room" + i, r.key, r.style, r.at, new Vector2(360, 140))).ToArray();
        (box.livingBtn, box.bedroomBtn, box.entertainmentBtn, box.gardenBtn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        return parts.Root;
    }
}

using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>
/// A smaller twin of <see cref="WaitingBox"/> without the minimised look: a little card with the spinning
/// birds and the status text. Its <see cref="ShowQueue"/> shows the overlay only for the first queued wait.
/// </summary>
public sealed class WaitingSmallBox : WaitingOverlay
{
    private static WaitingSmallBox? instance;

    static WaitingSmallBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The small overlay of this scene, made on first use; activated on every call.</summary>
    public static WaitingSmallBox Setup()
    {
        if (!instance.IsAlive() || instance.GameObject.IsDestroyed)
        {
            instance = Create<WaitingSmallBox>(PathModels.WAITING_BOX_SMALL, BuildPrefab);
            instance.WireCancel(static () => instance);
        }
        instance.GameObject.SetActive(true);
        return instance;
    }

    public void ShowWaiting(bool useTimeout = true, string status = "", bool isShowCancelButton = false) =>
        BeginWait(useTimeout, status, isShowCancelButton);

    public void ShowWaiting(float seconds) => TimedWait(seconds, null, () => ShowWaiting(true, "", false));

    public void ShowWaiting(float seconds, Action? action) => TimedWait(seconds, action, () => ShowWaiting(true, "", false));

    /// <summary>One more queued wait; the overlay is shown (without a time-out) only when it is the first.</summary>
    public void ShowQueue()
    {
        _showQueue++;
        if (_showQueue == 1) ShowWaiting(false, "", false);
    }

    private static GameObject BuildPrefab()
    {
        var canvas = BuildRoot("WaitingBoxSmall");
        var card = UiFactory.Image("Card", canvas.Transform, GameArt.Pill(), new Color(0.15f, 0.2f, 0.3f, 0.85f));
        card.RaycastTarget = false;
        card.RectTransform.Place(Vector2.Zero, new Vector2(520, 420));
        var ring = BuildSpinner("Spinner", card.Transform, 70, 60);
        ring.AnchoredPosition = new Vector2(0, 60);
        var status = BuildStatus(card.Transform, new Vector2(0, -110), 480, 40);

        var box = canvas.GameObject.AddComponent<WaitingSmallBox>();
        box.msgText = status;
        box.spinner = ring;
        box.cancelButton = BuildCancel(canvas.Transform, new Vector2(0, -300));
        return canvas.GameObject;
    }
}

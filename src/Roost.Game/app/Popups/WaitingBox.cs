using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;
using Roost.Game.App.Art;

namespace Roost.Game.App;

/// <summary>A running time-out of a waiting overlay; cancelling it means it never fires.</summary>
public sealed class WaitTimeout
{
    internal WaitTimeout(float seconds, float deadline)
    {
        Seconds = seconds;
        Deadline = deadline;
    }

    public float Seconds { get; }
    /// <summary>When it fires, on the real-time clock.</summary>
    public float Deadline { get; }
    public bool IsCancelled { get; private set; }
    public void Dispose() => IsCancelled = true;
}

/// <summary>
/// What the two waiting overlays share: the status text, the optional cancel button, the time-out on real
/// time and the count of queued waits. An overlay is a plain scene object, never on the popup stack.
/// </summary>
public abstract class WaitingOverlay : Component
{
    public const float DefaultTimeout = 40f;
    public const float CancelTweenDuration = 0.25f;
    private const float SpinSpeed = 200f;

    /// <summary>Runs when the current time-out fires.</summary>
    public Action? action;

    public Text? msgText;

    protected WaitTimeout? _waitDispose;

    public Button? cancelButton;

    public Action? onClickCancel;

    protected int _showQueue;

    /// <summary>The spinning ring of the look that is shown.</summary>
    public RectTransform? spinner;
    public RectTransform? smallSpinner;

    /// <summary>Queued waits not yet released.</summary>
    public int QueueCount => _showQueue;

    /// <summary>The running time-out, or null.</summary>
    public WaitTimeout? RunningTimeout => _waitDispose is { IsCancelled: false } t ? t : null;

    public bool IsShown => !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void WireCancel(Func<WaitingOverlay?> current)
    {
        _showQueue = 0;
        cancelButton?.OnClick.AddListener(() => current()?.onClickCancel?.Invoke());
    }

    protected override void OnEnable()
    {
        // A time-out that came due while the overlay was hidden had nothing left to hide.
        if (RunningTimeout is { } t && Time.RealtimeSinceStartup >= t.Deadline) CancelTimeout();
    }

    protected override void Update()
    {
        float step = SpinSpeed * Time.UnscaledDeltaTime;
        foreach (var s in new[] { spinner, smallSpinner })
            if (s.IsAlive() && s.GameObject.ActiveInHierarchy)
                s.LocalEulerAngles = new Vector3(0, 0, (s.LocalEulerAngles.Z - step) % 360f);

        if (RunningTimeout is { } timeout && Time.RealtimeSinceStartup >= timeout.Deadline) Fire(timeout);
    }

    protected override void OnDestroy() => CancelTimeout();

    private void Fire(WaitTimeout timeout)
    {
        timeout.Dispose();
        if (ReferenceEquals(_waitDispose, timeout)) _waitDispose = null;
        if (!IsShown) return;
        Log.Info("TimeOut");
        HideWaiting(false);
        var onTimeout = action;
        if (onTimeout is null) return;
        try { onTimeout(); }
        catch (Exception ex) { Log.Exception(ex, "Waiting time-out action failed"); }
    }

    /// <summary>Starts a time-out of <paramref name="seconds"/> on real time, replacing the running one.</summary>
    public void TimeOut(float seconds)
    {
        CancelTimeout();
        if (float.IsNaN(seconds)) seconds = DefaultTimeout;
        seconds = Math.Max(0f, seconds);
        _waitDispose = new WaitTimeout(seconds, Time.RealtimeSinceStartup + seconds);
    }

    protected void CancelTimeout()
    {
        _waitDispose?.Dispose();
        _waitDispose = null;
    }

    /// <summary>The shared part of every wait: text, back-key lock, activation, cancel button, time-out.</summary>
    protected void BeginWait(bool useTimeout, string? status, bool isShowCancelButton)
    {
        // A new wait replaces whatever an earlier wait left running, its time-out action included.
        CancelTimeout();
        action = null;
        if (msgText.IsAlive())
        {
            msgText.Value = status ?? "";
            msgText.KillTweens();
        }
        BoxController.Ensure().isLockEscape = true;
        GameObject.SetActive(true);
        ApplyLook();
        if (isShowCancelButton) ShowCancelButton();
        else HideCancelButton();
        if (useTimeout) TimeOut(DefaultTimeout);
    }

    /// <summary>Shows the look the wait asked for.</summary>
    protected virtual void ApplyLook() { }

    /// <summary>Clears the time-out action, shows a plain wait and gives it a time-out of <paramref name="seconds"/>.</summary>
    protected void TimedWait(float seconds, Action? onTimeout, Action show)
    {
        show();
        action = onTimeout;
        TimeOut(seconds);
    }

    /// <summary>Cancels the time-out; unless queued waits remain, sets the back-key lock as given and hides.</summary>
    public void HideWaiting(bool isLockEscape = false)
    {
        CancelTimeout();
        if (_showQueue != 0) return;
        if (BoxController.Instance.IsAlive()) BoxController.Instance.isLockEscape = isLockEscape;
        if (!IsDestroyed && GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Releases one queued wait; the release that brings the count to 0 hides the overlay.</summary>
    public void HideQueue()
    {
        if (_showQueue <= 0)
        {
            _showQueue = 0;
            Log.Warning($"{GetType().Name}: a queued wait was released twice");
            return;
        }
        _showQueue--;
        if (_showQueue == 0) HideWaiting(false);
    }

    public void UpdateTextStatus(string? status)
    {
        if (msgText.IsAlive()) msgText.Value = status ?? "";
    }

    public void SetCancelButton(Action? onClick) => onClickCancel = onClick;

    public void ShowCancelButton()
    {
        if (!cancelButton.IsAlive()) return;
        cancelButton.Interactable = true;
        cancelButton.GameObject.SetActive(true);
        var t = cancelButton.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, CancelTweenDuration).SetUnscaled().SetTarget(t);
    }

    public void HideCancelButton()
    {
        if (!cancelButton.IsAlive()) return;
        cancelButton.Interactable = false;
        var t = cancelButton.Transform;
        t.KillTweens();
        t.TweenScale(0f, CancelTweenDuration).SetUnscaled().SetTarget(t);
        cancelButton.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- creation

    internal static T Create<T>(string path, Func<GameObject> factory) where T : WaitingOverlay, new()
    {
        if (!Resources.HasPrefab(path)) Resources.RegisterPrefab(path, factory);
        var template = Resources.Load<GameObject>(path);
        if (template is not null)
        {
            var go = Instantiate(template);
            if (go.GetComponent<T>() is { } found) return found;
            Log.Error($"Waiting resource '{path}' holds no {typeof(T).Name}");
            Destroy(go);
        }
        return factory().GetComponent<T>()!;
    }

    /// <summary>A ring of small birds that turns while the overlay waits.</summary>
    protected static RectTransform BuildSpinner(string name, Transform parent, float radius, float birdSize)
    {
        var ring = GameObject.CreateUI(name, parent).RectTransform!;
        ring.Place(Vector2.Zero, new Vector2(radius * 2 + birdSize, radius * 2 + birdSize));
        const int birds = 6;
        for (int i = 0; i < birds; i++)
        {
            float a = MathF.PI * 2 * i / birds;
            var bird = UiFactory.Image("Bird" + i, ring, GameArt.Bird(i));
            bird.RaycastTarget = false;
            bird.PreserveAspect = true;
            bird.RectTransform.Place(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new Vector2(birdSize, birdSize));
            bird.Color = new Color(1, 1, 1, 0.45f + 0.55f * i / (birds - 1));
        }
        return ring;
    }

    /// <summary>The overlay root: a canvas above the popups with a clear full-screen blocker.</summary>
    protected static Canvas BuildRoot(string name)
    {
        var canvas = Canvas.Create(name, "Top", 100);
        canvas.GameObject.SetActive(false);
        var blocker = UiFactory.Image("Blocker", canvas.Transform, null, new Color(0, 0, 0, 0.01f));
        blocker.RectTransform.Stretch();
        blocker.RaycastTarget = true;
        return canvas;
    }

    protected static Button BuildCancel(Transform parent, Vector2 position)
    {
        var img = UiFactory.Image("CancelButton", parent, GameArt.Button(ButtonStyle.Red));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(position, new Vector2(300, 120));
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var label = UiFactory.Caption("Label", img.Transform, Localization.TryGet("s_cancel", out var cancelText) ? cancelText : "Cancel", 50, 24);
        label.RectTransform.Stretch(14, 14, 14, 8);
        img.GameObject.SetActive(false);
        return button;
    }

    protected static Text BuildStatus(Transform parent, Vector2 position, float width, float size)
    {
        var text = UiFactory.Label("Status", parent, "", size, Color.White);
        text.Font = GameFonts.Bold;
        text.OutlineColor = new Color(0, 0, 0, 0.5f);
        text.OutlineWidth = 3;
        text.RectTransform.Place(position, new Vector2(width, size * 2.4f));
        return text;
    }
}

/// <summary>
/// The modal waiting overlay of the current scene: it blocks the screen, shows an optional status text and
/// cancel button in a full or a minimised look, hides itself after a time-out (40 s of real time unless the
/// caller gives another), counts nested queued waits and holds the popup stack's back-key lock while shown.
/// </summary>
public sealed class WaitingBox : WaitingOverlay
{
    private static WaitingBox? instance;

    private bool _isMinimise;

    /// <summary>The full look.</summary>
    public GameObject? main;

    /// <summary>The minimised look.</summary>
    public GameObject? minimise;

    static WaitingBox()
    {
        Engine.Created += _ => instance = null;
    }

    public bool IsMinimised => _isMinimise;

    /// <summary>The overlay of this scene, made on first use; activated on every call.</summary>
    public static WaitingBox Setup()
    {
        if (!instance.IsAlive() || instance.GameObject.IsDestroyed)
        {
            instance = Create<WaitingBox>(PathModels.WAITING_BOX, BuildPrefab);
            instance.WireCancel(static () => instance);
        }
        instance.GameObject.SetActive(true);
        return instance;
    }

    /// <summary>The overlay of this scene when one was made, else null.</summary>
    public static WaitingBox? Current => instance.IsAlive() ? instance : null;

    public void ShowWaiting(bool useTimeout = true, string status = "", bool isShowCancelButton = false, bool isMinimise = false)
    {
        _isMinimise = isMinimise;
        BeginWait(useTimeout, status, isShowCancelButton);
    }

    /// <summary>A plain wait with no time-out action that ends after <paramref name="seconds"/>.</summary>
    public void ShowWaiting(float seconds) => TimedWait(seconds, null, () => ShowWaiting(true, "", false, false));

    /// <summary>A plain wait that ends after <paramref name="seconds"/> and then runs <paramref name="action"/>.</summary>
    public void ShowWaiting(float seconds, Action? action, bool isMinimise = false) =>
        TimedWait(seconds, action, () => ShowWaiting(true, "", false, isMinimise));

    /// <summary>One more queued wait (no time-out); each needs its own <see cref="WaitingOverlay.HideQueue"/>.</summary>
    public void ShowQueue()
    {
        _showQueue++;
        ShowWaiting(false, "", false, false);
    }

    /// <summary>Drops every queued wait and hides.</summary>
    public void ForceHideWaiting(bool isLockEscape = false)
    {
        _showQueue = 0;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        HideWaiting(isLockEscape);
    }

    /// <summary>Sets the status text of the overlay, when one exists.</summary>
    public static void UpdateStatus(string status) => Current?.UpdateTextStatus(status);

    protected override void ApplyLook()
    {
        if (_isMinimise) ToMinimise();
        else ToMaximise();
    }

    public void ToMinimise()
    {
        if (minimise.IsAlive()) minimise.SetActive(true);
        if (main.IsAlive()) main.SetActive(false);
    }

    public void ToMaximise()
    {
        if (minimise.IsAlive()) minimise.SetActive(false);
        if (main.IsAlive()) main.SetActive(true);
    }

    private static GameObject BuildPrefab()
    {
        var canvas = BuildRoot("WaitingBox");
        var root = canvas.Transform;

        var full = GameObject.CreateUI("Main", root);
        full.RectTransform!.Stretch();
        var dim = UiFactory.Image("Dim", full.Transform, GameArt.Dim(), new Color(0, 0, 0, 0.55f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = false;
        var ring = BuildSpinner("Spinner", full.Transform, 110, 90);
        ring.AnchoredPosition = new Vector2(0, 80);
        var status = BuildStatus(full.Transform, new Vector2(0, -130), 900, 52);

        var small = GameObject.CreateUI("Minimise", root);
        var pill = UiFactory.Image("Pill", small.Transform, GameArt.Pill(), new Color(0.15f, 0.2f, 0.3f, 0.8f));
        pill.RaycastTarget = false;
        small.RectTransform!.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0));
        small.RectTransform.SizeDelta = new Vector2(170, 170);
        small.RectTransform.AnchoredPosition = new Vector2(-40, 60);
        pill.RectTransform.Stretch();
        var smallRing = BuildSpinner("SmallSpinner", small.Transform, 48, 40);
        small.SetActive(false);

        var box = canvas.GameObject.AddComponent<WaitingBox>();
        box.main = full;
        box.minimise = small;
        box.msgText = status;
        box.spinner = ring;
        box.smallSpinner = smallRing;
        box.cancelButton = BuildCancel(full.Transform, new Vector2(0, -300));
        return canvas.GameObject;
    }
}

/*
 * Turns pointer events into control state, looks and callbacks. The shared base takes down and up
 * events, remembers whether a press is under way and shows it by tinting a graphic or shrinking
 * the transform. Click events arrive separately: the button and the toggle check the interaction
 * gate again there and do not consult the pressed flag. The button then runs its listeners, while
 * the toggle flips its value, refreshes its graphics and reports the change.
 */
using System.Numerics;

namespace Roost.Platform.UI;

public enum SelectableTransition { None, ColorTint, Scale }

/// <summary>A control that reacts to the pointer: pressed look, interactable flag, canvas-group gating.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [Serialize] private bool _interactable = true;
    public Graphic? TargetGraphic;
    public SelectableTransition Transition = SelectableTransition.ColorTint;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale = 0.92f;
    private bool _pressed;
    /// <summary>
    /// Scale to return to after a press; read in Awake and again at each accepted press, so a scale
    /// set in between is kept.
    /// </summary>
    private Vector3 _restScale = Vector3.One;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyLook(); }
    }

    public bool IsPressed => _pressed;

    /// <summary>Interactable and not inside a canvas group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        // Walks from this object to the root, so the nearest group is asked first. A group's own
        // Interactable is tested before IgnoreParentGroups ends the walk: an enabled group that
        // ignores its parents shields the control from a disabled one higher up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        _restScale = Transform.LocalScale;
    }

    protected internal override void OnEnable() => ApplyLook();

    protected internal override void OnDisable()
    {
        // Clearing the flag makes a later pointer-up return early, so the scale has to be restored
        // here.
        if (_pressed) { _pressed = false; if (Transition == SelectableTransition.Scale) Transform.LocalScale = _restScale; }
        ApplyLook();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        if (Transition == SelectableTransition.Scale)
        {
            _restScale = Transform.LocalScale;
            // With a rest scale of 2 and the default factor 0.92 the control shrinks to 1.84, and
            // release sets it back to 2.
            Transform.LocalScale = _restScale * PressedScale;
        }
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Tests the press, not IsInteractable, so a control switched off while held still gets its
        // scale back.
        if (!_pressed) return;
        _pressed = false;
        if (Transition == SelectableTransition.Scale) Transform.LocalScale = _restScale;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is null || IsDestroyed) return;
        // Disabled wins over pressed. Only the control's own flag counts here; a canvas group that
        // blocks input leaves the tint as it is.
        var tint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
        TargetGraphic.TintColor = tint;
    }
}

/// <summary>A clickable control; its listeners run on a click that starts and ends on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>
    /// The copy gets its own empty event, so listeners added to the source must be added to it
    /// again.
    /// </summary>
    protected internal override void CopyFrom(Component source, CloneMap map) => OnClick = new UiEvent();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

public static class ButtonExtensions
{
    /// <summary>Makes <paramref name="action"/> the button's only click listener; nothing for a missing or destroyed button.</summary>
    public static void SetOnClick(this Button? button, Action action)
    {
        if (!button.IsAlive()) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}

/// <summary>An on/off switch; the checkmark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialize] private bool _isOn = true;
    public Graphic? Checkmark;
    /// <summary>Optional graphic shown while the toggle is off.</summary>
    public Graphic? OffGraphic;
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>
    /// The value and graphics are updated before listeners run, so they see the new state. Setting
    /// the same value refreshes the graphics but notifies nobody.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        UpdateGraphics();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphics()
    {
        if (Checkmark.IsAlive()) Checkmark.GameObject.SetActive(_isOn);
        if (OffGraphic.IsAlive()) OffGraphic.GameObject.SetActive(!_isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A serialized value reaches the field without passing through Set, so the graphics are
        // matched to it here.
        UpdateGraphics();
    }

    protected internal override void CopyFrom(Component source, CloneMap map) => OnValueChanged = new UiEvent<bool>();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }
}

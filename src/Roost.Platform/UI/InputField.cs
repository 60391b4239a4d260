using System.Globalization;
using System.Text;

namespace Roost.Platform.UI;

/// <summary>
/// A one-line text entry: a tap gives it the keyboard, typed characters are added at the end, Backspace takes
/// the last one off, Enter (or a tap elsewhere) ends the edit. It shows its text in <see cref="TextComponent"/>
/// with a blinking caret while it has the keyboard, and <see cref="Placeholder"/> while it is empty. Control
/// characters are dropped and the text never grows past <see cref="CharacterLimit"/> characters. One field
/// has the keyboard at a time.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? TextComponent;
    public Text? Placeholder;
    public int CharacterLimit = 25;
    private string _text = "";
    private bool _focused;
    private bool _focusedThisFrame;
    private int _pressedFrame = -1;

    /// <summary>The field that has the keyboard, or null.</summary>
    public static InputField? Focused { get; private set; }

    static InputField()
    {
        Engine.Created += _ => Focused = null;
    }

    /// <summary>Every change of the text, typed or set.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>The edit ended (Enter, or the keyboard went elsewhere) with this text.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused => _focused;

    public string Value
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        OnValueChanged = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Focus();
    }

    /// <summary>Gives this field the keyboard (the one that had it ends its edit).</summary>
    public void Focus()
    {
        if (_focused) return;
        if (Focused is { } other && !ReferenceEquals(other, this)) other.EndEdit();
        Focused = this;
        _focused = true;
        _focusedThisFrame = true;
        Refresh();
    }

    /// <summary>Takes the keyboard away and reports the text.</summary>
    public void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        if (ReferenceEquals(Focused, this)) Focused = null;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected internal override void Update()
    {
        if (!_focused)
        {
            return;
        }
        if (_focusedThisFrame)
        {
            // The tap that gave the keyboard is not also a tap elsewhere.
            _focusedThisFrame = false;
        }
        else if (Input.GetPointerDown() && !PointerIsOver())
        {
            EndEdit();
            return;
        }
        string typed = Input.TypedText;
        bool changed = false;
        var next = new StringBuilder(_text);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (new StringInfo(next.ToString()).LengthInTextElements >= CharacterLimit) break;
            next.Append(rune.ToString());
            changed = true;
        }
        if (Input.GetKeyDown(Key.Backspace) && next.Length > 0)
        {
            var s = next.ToString();
            var info = new StringInfo(s);
            next.Clear().Append(info.LengthInTextElements > 1 ? info.SubstringByTextElements(0, info.LengthInTextElements - 1) : "");
            changed = true;
        }
        if (changed) SetText(next.ToString(), notify: true);
        if (Input.GetKeyDown(Key.Enter))
        {
            EndEdit();
            return;
        }
        Refresh();
    }

    // Pointer events come before the updates of a frame, so a press on this field has been seen by now.
    private bool PointerIsOver() => _pressedFrame == Time.FrameCount;

    public override void OnPointerDown(PointerEventData e)
    {
        _pressedFrame = Time.FrameCount;
        base.OnPointerDown(e);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var info = new StringInfo(value);
        if (info.LengthInTextElements > CharacterLimit) value = info.SubstringByTextElements(0, CharacterLimit);
        if (value == _text)
        {
            Refresh();
            return;
        }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        bool caret = _focused && ((int)(Time.RealtimeSinceStartup * 2) & 1) == 0;
        if (TextComponent is { IsDestroyed: false } text)
        {
            text.RichTextEnabled = false;
            text.Value = _text + (caret ? "|" : _focused ? " " : "");
        }
        if (Placeholder is { IsDestroyed: false } placeholder)
            placeholder.GameObject.SetActive(_text.Length == 0);
    }
}

using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Mouse and keyboard of the raylib window. The pointer is mapped into the design space through the same
/// letterbox the frame is drawn with; over the bars or off the window there is no pointer.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private readonly Letterbox _letterbox;
    private readonly StringBuilder _typed = new();
    private string? _typedThisFrame;

    public RaylibInput(Letterbox letterbox) => _letterbox = letterbox;

    public Vector2? PointerPosition =>
        RL.Raylib.IsCursorOnScreen() ? _letterbox.WindowToDesign(RL.Raylib.GetMousePosition()) : null;

    public bool PointerHeld => RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);

    /// <summary>raylib's own edges, read apart from the held state so that the engine sees both halves of a quick click.</summary>
    public bool PointerPressed => RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);

    public bool PointerReleased => RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left);

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float WheelDelta => RL.Raylib.GetMouseWheelMove();

    public bool IsKeyPressed(Key key) => key switch
    {
        Key.Escape => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Escape),
        Key.Enter => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpEnter),
        Key.Space => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Space),
        // Held backspace repeats, as it does in any text field.
        Key.Backspace => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Backspace) || RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace),
        Key.Left => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Left),
        Key.Right => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Right),
        Key.Up => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Up),
        Key.Down => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Down),
        Key.F1 => RL.Raylib.IsKeyPressed(RL.KeyboardKey.F1),
        Key.F2 => RL.Raylib.IsKeyPressed(RL.KeyboardKey.F2),
        Key.F12 => RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12),
        Key.L => RL.Raylib.IsKeyPressed(RL.KeyboardKey.L),
        Key.Q => RL.Raylib.IsKeyPressed(RL.KeyboardKey.Q),
        Key.C => RL.Raylib.IsKeyPressed(RL.KeyboardKey.C),
        Key.E => RL.Raylib.IsKeyPressed(RL.KeyboardKey.E),
        Key.R => RL.Raylib.IsKeyPressed(RL.KeyboardKey.R),
        >= Key.Digit1 and <= Key.Digit8 => RL.Raylib.IsKeyPressed(RL.KeyboardKey.One + (key - Key.Digit1)),
        _ => false,
    };

    /// <summary>The characters typed since the last frame; raylib's queue is read once per frame.</summary>
    public string TypedText
    {
        get
        {
            if (_typedThisFrame is not null) return _typedThisFrame;
            _typed.Clear();
            for (int cp = RL.Raylib.GetCharPressed(); cp > 0; cp = RL.Raylib.GetCharPressed())
            {
                if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || !Rune.IsValid(cp)) continue;
                _typed.Append(new Rune(cp).ToString());
            }
            return _typedThisFrame = _typed.Length == 0 ? "" : _typed.ToString();
        }
    }

    public void EndFrame() => _typedThisFrame = null;
}

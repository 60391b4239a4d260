using System.Numerics;

namespace Roost.Platform;

public enum Key { Escape, Enter, Space, Backspace, Left, Right, Up, Down, F1, F2, F12, L, Q, C, E, R, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8 }

/// <summary>What the engine reads from an input backend once per frame.</summary>
public interface IInputBackend
{
    /// <summary>Pointer position in design pixels (y up), or null when it is outside the game area.</summary>
    Vector2? PointerPosition { get; }
    bool PointerHeld { get; }
    float WheelDelta { get; }
    bool IsKeyPressed(Key key);
    /// <summary>Characters typed this frame.</summary>
    string TypedText { get; }
    void EndFrame();
}

/// <summary>Scripted input for the headless host and tests.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<Key> _pressed = new();
    public Vector2? PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public float WheelDelta { get; set; }
    public string TypedText { get; set; } = "";
    public bool IsKeyPressed(Key key) => _pressed.Contains(key);
    public void PressKey(Key key) => _pressed.Add(key);

    public void EndFrame()
    {
        _pressed.Clear();
        WheelDelta = 0;
        TypedText = "";
    }
}

/// <summary>The current frame's input state.</summary>
public sealed class InputState
{
    private IInputBackend _backend;
    private bool _held;

    internal InputState(IInputBackend backend) => _backend = backend;

    internal IInputBackend Backend { get => _backend; set => _backend = value; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerInside { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld => _held;
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    internal void Poll()
    {
        var pos = _backend.PointerPosition;
        PointerInside = pos.HasValue;
        if (pos.HasValue) PointerPosition = pos.Value;
        bool held = _backend.PointerHeld;
        PointerDown = held && !_held;
        PointerUp = !held && _held;
        _held = held;
        WheelDelta = _backend.WheelDelta;
        TypedText = _backend.TypedText;
    }

    public bool IsKeyPressed(Key key) => _backend.IsKeyPressed(key);

    internal void EndFrame() => _backend.EndFrame();
}

/// <summary>Static view of the current frame's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetPointerDown() => S.PointerDown;
    public static bool GetPointerUp() => S.PointerUp;
    public static bool GetPointer() => S.PointerHeld;
    public static bool GetKeyDown(Key key) => S.IsKeyPressed(key);
    public static float WheelDelta => S.WheelDelta;
}

using System.Numerics;

namespace Roost.Platform;

public enum Key { Escape, Enter, Space, Backspace, Left, Right, Up, Down, F1, F2, F12, L, Q, C, E, R, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8 }

/// <summary>What the engine reads from an input backend once per frame.</summary>
public interface IInputBackend
{
    /// <summary>Pointer position in design pixels (y up), or null when it is outside the game area.</summary>
    Vector2? PointerPosition { get; }
    /// <summary>Whether the button is down once this frame's events are in.</summary>
    bool PointerHeld { get; }
    /// <summary>The button went down since the last frame, even when it came up again before this frame.</summary>
    bool PointerPressed { get; }
    /// <summary>The button came up since the last frame, even when it went down again before this frame.</summary>
    bool PointerReleased { get; }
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
    /// <summary>Set for one frame to report a press the held state alone does not show (a tap inside one frame).</summary>
    public bool PointerPressed { get; set; }
    /// <summary>Set for one frame to report a release the held state alone does not show.</summary>
    public bool PointerReleased { get; set; }
    public float WheelDelta { get; set; }
    public string TypedText { get; set; } = "";
    public bool IsKeyPressed(Key key) => _pressed.Contains(key);
    public void PressKey(Key key) => _pressed.Add(key);

    public void EndFrame()
    {
        _pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0;
        TypedText = "";
    }
}

/// <summary>A change of the pointer button within one frame, in the order it happened.</summary>
public enum PointerEdge { Down, Up }

/// <summary>The current frame's input state.</summary>
public sealed class InputState
{
    private static readonly PointerEdge[] NoEdges = [];
    private static readonly PointerEdge[] DownOnly = [PointerEdge.Down];
    private static readonly PointerEdge[] UpOnly = [PointerEdge.Up];
    private static readonly PointerEdge[] DownUp = [PointerEdge.Down, PointerEdge.Up];
    private static readonly PointerEdge[] UpDown = [PointerEdge.Up, PointerEdge.Down];
    private static readonly PointerEdge[] DownUpDown = [PointerEdge.Down, PointerEdge.Up, PointerEdge.Down];
    private static readonly PointerEdge[] UpDownUp = [PointerEdge.Up, PointerEdge.Down, PointerEdge.Up];

    private IInputBackend _backend;
    private bool _held;

    internal InputState(IInputBackend backend) => _backend = backend;

    internal IInputBackend Backend { get => _backend; set => _backend = value; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerInside { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld => _held;
    /// <summary>This frame's button changes in order: a tap inside one frame is a down and then an up.</summary>
    public IReadOnlyList<PointerEdge> PointerEdges { get; private set; } = NoEdges;
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    internal void Poll()
    {
        var pos = _backend.PointerPosition;
        PointerInside = pos.HasValue;
        if (pos.HasValue) PointerPosition = pos.Value;
        bool held = _backend.PointerHeld;
        PointerEdges = EdgesOf(_held, held, _backend.PointerPressed, _backend.PointerReleased);
        PointerDown = PointerEdges.Contains(PointerEdge.Down);
        PointerUp = PointerEdges.Contains(PointerEdge.Up);
        _held = held;
        WheelDelta = _backend.WheelDelta;
        TypedText = _backend.TypedText;
    }

    /// <summary>
    /// The button changes between the last frame's state and this one's. A reported press or release that the
    /// two states do not show on their own happened in between: up, pressed and released again is a tap;
    /// down, released and pressed again is a new press. A release without a press while the button was up
    /// (a backend that saw only the second half of a tap) is a tap too, as is the mirror case.
    /// </summary>
    internal static IReadOnlyList<PointerEdge> EdgesOf(bool wasHeld, bool held, bool pressed, bool released) =>
        (wasHeld, held) switch
        {
            (false, false) => pressed || released ? DownUp : NoEdges,
            (false, true) => released ? DownUpDown : DownOnly,
            (true, false) => pressed ? UpDownUp : UpOnly,
            (true, true) => pressed || released ? UpDown : NoEdges,
        };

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
    /// <summary>The characters typed this frame, in order.</summary>
    public static string TypedText => S.TypedText;
}

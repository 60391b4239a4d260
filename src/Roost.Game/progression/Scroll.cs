using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>
/// A drag-scroll with inertia for a tall panel: the panel follows the pointer up and down while it is held
/// and glides to a stop after it is let go, kept between two anchored heights.
/// </summary>
public sealed class Scroll : Component
{
    /// <summary>The camera's half height in world units.</summary>
    public const float CameraZoom = 5.4f;
    /// <summary>How fast the glide slows down, in world units per second per second.</summary>
    public const float Friction = 100f;

    public RectTransform? scrollMain;
    public bool block;
    /// <summary>Lowest anchored height of the panel.</summary>
    public float limitTopp;
    /// <summary>Highest anchored height of the panel.</summary>
    public float limitBott;

    public float _cameraSpeed;
    public bool _mouseDown;
    public float _mouseDownY;
    public Vector3 _previousPosition;

    public float sScreenRatio;
    public float sScreenWidth;
    public float sScreenHeight;
    public static float sTouchScale;
    public float _cameraZoom;
    public Vector2 _screenRes;

    protected override void Awake()
    {
        _cameraZoom = CameraZoom;
        _screenRes = new Vector2(Screen.Width, Screen.Height);
        sScreenRatio = _screenRes.X / _screenRes.Y;
        sScreenHeight = 2 * _cameraZoom;
        sScreenWidth = sScreenRatio * sScreenHeight;
        sTouchScale = sScreenWidth / _screenRes.X;
    }

    protected override void Update() => Step(Time.DeltaTime, Input.GetPointer(), Input.PointerPosition.Y, 1);

    /// <summary>One frame of the scroll with the pointer's state (screen y in pixels) and the number of touches.</summary>
    public void Step(float deltaTime, bool held, float pointerScreenY, int touches)
    {
        if (!scrollMain.IsAlive()) return;
        _previousPosition = scrollMain.Position;
        if (block) return;

        var anchored = scrollMain.AnchoredPosition;
        if (anchored.Y < limitTopp) scrollMain.AnchoredPosition = new Vector2(anchored.X, limitTopp);
        else if (anchored.Y > limitBott) scrollMain.AnchoredPosition = new Vector2(anchored.X, limitBott);

        if (touches > 1) return;

        if (!held)
        {
            _mouseDown = false;
            float slow = Friction * deltaTime;
            if (MathF.Abs(_cameraSpeed) < slow) _cameraSpeed = 0;
            else _cameraSpeed -= MathF.Sign(_cameraSpeed) * slow;
            MoveY(-_cameraSpeed * deltaTime);
            return;
        }

        float y = pointerScreenY * sTouchScale;
        if (!_mouseDown)
        {
            _mouseDown = true;
            _mouseDownY = y;
            return;
        }
        float difference = _mouseDownY - y;
        _cameraSpeed = deltaTime > 0 ? difference / deltaTime : 0;
        MoveY(-difference);
        _mouseDownY = y;
    }

    private void MoveY(float dy)
    {
        if (dy == 0 || !scrollMain.IsAlive()) return;
        var p = scrollMain.Position;
        scrollMain.Position = new Vector3(p.X, p.Y + dy, p.Z);
    }

    /// <summary>Puts the panel back at its starting place.</summary>
    public void ResetScrollMain()
    {
        if (scrollMain.IsAlive()) scrollMain.AnchoredPosition = new Vector2(-3.4f, -83f);
    }
}

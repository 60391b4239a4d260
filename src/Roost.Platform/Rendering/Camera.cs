using System.Numerics;

namespace Roost.Platform.Rendering;

/// <summary>
/// The orthographic camera of the world: OrthographicSize world units from the centre to the top edge of the
/// design space. World objects are mapped into design pixels through it.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> ActiveCameras = new();

    [Serialize] private float _orthographicSize = 9.6f;
    public Color BackgroundColor = new(0.45f, 0.72f, 0.86f, 1f);

    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = MathF.Max(0.01f, value); }

    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.DesignHeight / (2f * _orthographicSize);

    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < ActiveCameras.Count; i++)
                if (ActiveCameras[i].GameObject.Tag == "MainCamera") return ActiveCameras[i];
            return ActiveCameras.Count > 0 ? ActiveCameras[0] : null;
        }
    }

    static Camera() => Engine.Created += _ => ActiveCameras.Clear();

    protected internal override void OnEnable() => ActiveCameras.Add(this);
    protected internal override void OnDisable() => ActiveCameras.Remove(this);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + Screen.DesignWidth / 2, (world.Y - c.Y) * ppu + Screen.DesignHeight / 2, world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.DesignWidth / 2) / ppu + c.X, (screen.Y - Screen.DesignHeight / 2) / ppu + c.Y, 0);
    }

    /// <summary>The visible world rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            var c = Transform.Position;
            float halfH = _orthographicSize, halfW = _orthographicSize * Screen.DesignWidth / Screen.DesignHeight;
            return new RectF(c.X - halfW, c.Y - halfH, halfW * 2, halfH * 2);
        }
    }
}

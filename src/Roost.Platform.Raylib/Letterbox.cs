using System.Numerics;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Where the 1080×1920 design space sits in the window: scaled to fit, centred, with bars on the sides
/// or top and bottom. Drawing and the pointer share one instance so they always agree.
/// </summary>
public sealed class Letterbox
{
    public Letterbox(int windowWidth = (int)Screen.DesignWidth, int windowHeight = (int)Screen.DesignHeight) =>
        Update(windowWidth, windowHeight);

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Window pixels per design pixel.</summary>
    public float Scale { get; private set; }

    /// <summary>The game area in window pixels, origin at the window's top-left.</summary>
    public int X { get; private set; }
    public int Y { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Update(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (windowWidth == WindowWidth && windowHeight == WindowHeight && Scale > 0) return;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Scale = MathF.Min(windowWidth / Screen.DesignWidth, windowHeight / Screen.DesignHeight);
        Width = Math.Max(1, (int)MathF.Round(Screen.DesignWidth * Scale));
        Height = Math.Max(1, (int)MathF.Round(Screen.DesignHeight * Scale));
        X = (windowWidth - Width) / 2;
        Y = (windowHeight - Height) / 2;
    }

    /// <summary>A window point (y down) in design pixels (y up), or null when it lies in a bar or off the window.</summary>
    public Vector2? WindowToDesign(Vector2 window)
    {
        float dx = (window.X - X) / Scale;
        float dyDown = (window.Y - Y) / Scale;
        if (dx < 0 || dyDown < 0 || dx >= Screen.DesignWidth || dyDown >= Screen.DesignHeight) return null;
        return new Vector2(dx, Screen.DesignHeight - dyDown);
    }

    /// <summary>A design point (y up) in window pixels (y down).</summary>
    public Vector2 DesignToWindow(Vector2 design) =>
        new(X + design.X * Scale, Y + (Screen.DesignHeight - design.Y) * Scale);

    /// <summary>
    /// A design rectangle as a window-pixel rectangle (x, y from the top-left, width, height), cut to the game
    /// area. Edges are rounded outwards so a clip never loses a partly covered pixel row.
    /// </summary>
    public (int x, int y, int width, int height) DesignRectToWindow(RectF rect)
    {
        float left = X + rect.X * Scale;
        float right = X + rect.XMax * Scale;
        float top = Y + (Screen.DesignHeight - rect.YMax) * Scale;
        float bottom = Y + (Screen.DesignHeight - rect.Y) * Scale;
        int l = Math.Max(X, (int)MathF.Floor(left));
        int t = Math.Max(Y, (int)MathF.Floor(top));
        int r = Math.Min(X + Width, (int)MathF.Ceiling(right));
        int b = Math.Min(Y + Height, (int)MathF.Ceiling(bottom));
        return (l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
}

using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>Fits the camera so that <see cref="sceneWidth"/> world units fill the screen's width.</summary>
public class MatchWidth : Component
{
    public float sceneWidth = 10f;
    private Camera? _camera;

    public void Init()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Warning($"MatchWidth on '{Name}' has no camera");
            return;
        }
        float desiredHalfHeight = sceneWidth / Screen.Width * 0.5f * Screen.Height;
        _camera.OrthographicSize = desiredHalfHeight;
        Log.Info("desiredHalfHeight " + desiredHalfHeight);
    }
}

using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Desktop;

/// <summary>
/// For the preview only: opens the features hub and, once its tap block is over, taps one of its buttons so
/// that the notice it answers with (or the link it opens) can be looked at.
/// </summary>
public sealed class NoticePreview : Component
{
    private Func<FeatureBox, Button?> _pick = _ => null;
    private float _wait;

    public static void Open(Func<FeatureBox, Button?> pick)
    {
        FeatureBox.Setup();
        var go = new GameObject("NoticePreview");
        EngineObject.DontDestroyOnLoad(go);
        var preview = go.AddComponent<NoticePreview>();
        preview._pick = pick;
        preview._wait = FeatureBox.TapBlockSeconds + 0.3f;
    }

    protected override void Update()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        var hub = FeatureBox.instance;
        var button = hub.IsAlive() ? _pick(hub) : null;
        Log.Info(button is null ? "Notice preview: no button to tap" : $"Notice preview: tapping {button.Name}");
        button?.OnClick.Invoke();
        Destroy(GameObject);
    }
}

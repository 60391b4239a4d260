using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// A window with one notice and nothing else, for when the game itself can't start (another Roost has the
/// player's data): the notice box on the sky colour, in the system's language. It quits when the player
/// closes the notice, or by itself after <see cref="CloseAfterSeconds"/>.
/// </summary>
public static class NoticeWindow
{
    public const string SceneName = "NoticeWindow";
    public const float CloseAfterSeconds = 15f;

    /// <summary>Registers the art, the language tables and the notice scene; the window host calls it once the engine exists.</summary>
    public static void Configure(string key)
    {
        GameArt.RegisterResources();
        // A fresh store: the system's language, or English.
        LocalizeService.Instance.Init();
        SceneManager.Register(SceneName, _ =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Color.Hex("#6EC3F0");
            Canvas.Create("UI");
            var box = NoticeBox.Open(key);
            box.OnCloseBox = () => Engine.Current.Quit();
            new GameObject("QuitTimer").AddComponent<QuitAfter>();
        });
    }

    private sealed class QuitAfter : Component
    {
        private float _left = CloseAfterSeconds;

        protected override void Update()
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0) Engine.Current.Quit();
        }
    }
}

using System.Collections;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The loading screen of "LoadingScene". The app root starts it once consent is settled and the ads facade is
/// up: the bar is emptied, the loading line starts its dots and 0.2 seconds later the screen fades to black
/// into "GamePlay". It dies with its scene; the app root lives on.
/// </summary>
public sealed class StartLoading : Component
{
    /// <summary>The frame rate the game runs at from the loading screen on.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Seconds between the start of the loading screen and the fade into the level scene.</summary>
    public const float DelayBeforeLoad = 0.2f;

    /// <summary>Speed of the loading screen's own fade (1/speed seconds to black).</summary>
    public const float FadeSpeed = 1.5f;

    public static readonly Color FadeColor = new(0, 0, 0, 1);

    /// <summary>The loading line.</summary>
    public Text? txtLoading;

    /// <summary>A filled image; its fill amount shows the progress.</summary>
    public Image? progressBar;

    /// <summary>Set in the scene; nothing reads it.</summary>
    public bool clearData;

    private bool _started;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public bool IsStarted => _started;

    /// <summary>Called once by the app root after consent and the ads facade.</summary>
    public void Init()
    {
        if (_started)
        {
            Log.Warning("The loading screen was started twice; the second start is ignored");
            return;
        }
        _started = true;
        // The desktop window already runs its frame loop at this rate; a phone build sets it here.
        SetFill(0f);
        StartRoutine(Helper.StartAction(() => LoadScene(SceneName.GAME_PLAY), DelayBeforeLoad));
        StartRoutine(LoadingText());
    }

    /// <summary>Fades to opaque black into the named scene and fills the bar.</summary>
    public void LoadScene(string sceneName)
    {
        SceneManager.LoadSceneWithFade(sceneName, FadeColor, FadeSpeed);
        SetFill(1f);
    }

    /// <summary>Writes the loading line with one, two, three dots in turn, one change per second, until the scene goes.</summary>
    public IEnumerator LoadingText()
    {
        for (int step = 0; ; step++)
        {
            if (txtLoading.IsAlive()) txtLoading.Value = App.LoadingText.Compose(step);
            yield return new WaitForSeconds(App.LoadingText.Interval);
        }
    }

    /// <summary>
    /// The loading variant that follows the scene load; nothing starts it. The bar shows the load's progress
    /// divided by 0.9 (the part a background load reports before its last step). The engine builds a scene
    /// in one go at the end of the frame and reports no part of it, so the bar stays at 0 until the screen goes.
    /// </summary>
    public IEnumerator ChangeScene()
    {
        var from = SceneManager.ActiveScene;
        SceneManager.LoadScene(SceneName.GAME_PLAY);
        const float reported = 0f;
        while (SceneManager.ActiveScene == from)
        {
            float fill = Mathf.Clamp01(reported / 0.9f);
            SetFill(fill);
            if (GameController.Instance.IsAlive()) GameController.Instance.progessLoading = fill;
            yield return null;
        }
    }

    private void SetFill(float fill)
    {
        if (progressBar.IsAlive()) progressBar.FillAmount = fill;
    }
}

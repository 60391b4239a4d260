using Roost.Platform;

namespace Roost.Game.App;

/// <summary>A scene component that puts localised text somewhere; re-run after every language change.</summary>
public abstract class LocalizeBehaviour : Component
{
    /// <summary>Writes the component's text again in the current language.</summary>
    public abstract void OnLocalize();
}

/// <summary>A scene component that can redraw itself on request.</summary>
public abstract class RefreshableBehaviour : Component
{
    public abstract void OnRefresh();
}

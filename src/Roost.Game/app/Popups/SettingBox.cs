using Roost.Platform;

namespace Roost.Game.App;

/// <summary>The settings popup.</summary>
public sealed class SettingBox : BaseBox
{
    public static SettingBox? instance;

    static SettingBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The popup of this scene, made from "UI/Popups/SettingBox" on first use; the caller shows it.</summary>
    public static SettingBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<SettingBox>(PathModels.SETTING_BOX, BuildResource);
        instance = box;
        return box;
    }

    /// <summary>The layout of "UI/Popups/SettingBox": a plain panel.</summary>
    internal static GameObject BuildResource() => PopupLayout.Create<SettingBox>("SettingBox", null).parts.Root;
}

using Roost.Game.App;
using Roost.Platform;

namespace Roost.Game.Progression;

/// <summary>The IQ ranking popup.</summary>
public sealed class LeaderBoardIQBox : BaseBox
{
    public static LeaderBoardIQBox? instance;

    static LeaderBoardIQBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The popup of this scene, made from "UI/Popups/LeaderBoardIQBox" on first use; the caller shows it.</summary>
    public static LeaderBoardIQBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<LeaderBoardIQBox>(PathModels.LEADER_BOARD_IQ_BOX, BuildResource);
        instance = box;
        return box;
    }

    /// <summary>The layout of "UI/Popups/LeaderBoardIQBox": a plain panel.</summary>
    internal static GameObject BuildResource() => PopupLayout.Create<LeaderBoardIQBox>("LeaderBoardIQBox", null).parts.Root;
}

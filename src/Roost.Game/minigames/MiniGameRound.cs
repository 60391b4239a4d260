using Roost.Platform.Rendering;

namespace Roost.Game.MiniGames;

/// <summary>
/// What the popups both event games share (the round-end reward popup, the turn shop) need of a round: its game, its
/// register, the tutorial step, the in-board hint, the score bar, the turn text and the video button's two looks.
/// </summary>
public interface IMiniGameRound
{
    EventGameInfo Info { get; }
    EventRegister? Register { get; }
    /// <summary>1 once play has been pressed since the popup was prepared.</summary>
    int coolSteptTut { get; set; }
    void HideTutorialHint();
    void RefreshScoreBar();
    void RefreshTurnText();
    Sprite yellowThumnails { get; }
    Sprite sliverThumnails { get; }
}

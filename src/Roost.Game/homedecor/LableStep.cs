using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>What a miss marker of the music and shower games shows.</summary>
public enum TypeStep
{
    True = 0,
    False = 1,
    None = 2,
}

/// <summary>One miss marker of the music and shower games: empty until a miss fills it with the miss picture.</summary>
public sealed class LableStep : Component
{
    public Image? thumnails;
    public Sprite? trueStep, falseStep;
    /// <summary>This marker has been taken by a miss of the run.</summary>
    public bool wasConfirm;

    public void InitState(TypeStep type)
    {
        if (!thumnails.IsAlive()) return;
        switch (type)
        {
            case TypeStep.True:
                thumnails.Sprite = trueStep;
                thumnails.Color = Color.White;
                break;
            case TypeStep.False:
                thumnails.Sprite = falseStep;
                thumnails.Color = Color.White;
                break;
            default:
                thumnails.Sprite = null;
                thumnails.Color = new Color(1, 1, 1, 0);
                wasConfirm = false;
                break;
        }
    }
}

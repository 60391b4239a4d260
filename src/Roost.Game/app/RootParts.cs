using Roost.Platform;

// Controllers the app root holds whose behaviour arrives with their own features. They are empty
// components for now, so that the root's layout is complete; nothing in the boot calls them.

namespace Roost.Game.HomeDecor
{
    /// <summary>The decoration scene's heart effect; nothing of it is called from the root.</summary>
    public sealed class EffectController : Component
    {
    }
}

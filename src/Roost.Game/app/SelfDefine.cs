using Roost.Platform;

namespace Roost.Game.App;

/// <summary>An empty marker component.</summary>
public class SelfDefine : Component
{
}

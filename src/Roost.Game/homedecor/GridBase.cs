using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>One cell of the care-ticket shop: its buy button with its caption, and its content line.</summary>
public abstract class GridBase : Component
{
    public Button? btnBuy;
    public Text? tvBtnBuy;
    public Text? tvContent;

    /// <summary>Wires the cell, once per popup.</summary>
    public virtual void Init() { }

    /// <summary>Refreshes the cell, at every opening of the shop.</summary>
    public virtual void InitState() { }
}

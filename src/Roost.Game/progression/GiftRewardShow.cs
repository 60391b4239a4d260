using System.Text.Json.Serialization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>
/// One reward to show in the reward popup. Showing grants nothing: the caller has already claimed it.
/// A missing icon or animation means the reward catalog's icon or animation of <see cref="type"/>.
/// </summary>
public sealed class GiftRewardShow
{
    public GiftType type;

    private GiftKind? named;

    /// <summary>
    /// The reward by the name it was granted under (a pack entry or a skin row), so two kinds on one number show
    /// their own skins; the number's own meaning when it was given by number. Setting it sets <see cref="type"/>.
    /// </summary>
    [JsonIgnore]
    public GiftKind kind
    {
        get => named is { } k && k.Type == type ? k : GiftKind.Of(type);
        set
        {
            named = value;
            type = value.Type;
        }
    }

    /// <summary>Declared for the popup; nothing reads it.</summary>
    public bool showSprite;

    [JsonIgnore] public Sprite? icon;
    [JsonIgnore] public GameObject? rewardAnim;

    public bool isRange;

    /// <summary>The range of a ranged amount; <see cref="maxAmount"/> is excluded.</summary>
    public int minAmount;
    public int maxAmount;

    public int amountSingle;

    /// <summary>
    /// Read: a random whole number in [minAmount, maxAmount) when ranged (minAmount when the range is empty),
    /// else amountSingle. Write: sets amountSingle.
    /// </summary>
    [JsonIgnore]
    public int amount
    {
        get
        {
            if (!isRange) return amountSingle;
            return maxAmount > minAmount ? Random.Shared.Next(minAmount, maxAmount) : minAmount;
        }
        set => amountSingle = value;
    }
}

using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>
/// The skins of the level scene: which bird skin each colour wears, the accumulation reward's substitute skin,
/// and the developer's run-time skin swap. The skin shop, packs and themes come with the shop.
/// </summary>
public sealed class SkinController : Component
{
    /// <summary>The bird skin in use per colour (idBird = colour id + 1).</summary>
    public List<BirdSkin> listSkin = new();
    public List<BirdSkin> listOwnedSkin = new();
    public BirdSkin? currentRandomSkin;

    public void Init()
    {
        listSkin = UseProfile.CurrentBirdSkin ?? new List<BirdSkin>();
        listOwnedSkin = UseProfile.OwnedBirdSkin ?? new List<BirdSkin>();
        currentRandomSkin = UseProfile.CurrentRandomBird;
    }

    /// <summary>Every bird of the scene shows the skeleton skin "skin-" + id.</summary>
    public void ChangeSkinRunTime(int id)
    {
        foreach (var bird in GameObject.FindObjectsOfType<BirdBase>())
        {
            try { bird.SetSkinWithName("skin-" + id); }
            catch (Exception) { /* a bird that cannot wear it keeps its own */ }
        }
    }
}

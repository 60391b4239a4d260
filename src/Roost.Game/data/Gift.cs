using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Data;

/// <summary>
/// One entry of the reward catalog: the icon and reward animation of a kind, where its icon arrives from when it
/// comes in a content pack, and the cloud record that a saving claim of the kind uploads.
/// The icon and animation are resources named in the catalog and loaded on first use.
/// </summary>
public class Gift
{
    /// <summary>Sprite resource of the icon, e.g. "Art/Icons/Coin"; empty for none.</summary>
    public string icon = "";

    /// <summary>Prefab resource of the reward animation shown in place of the icon; empty for none.</summary>
    public string anim = "";

    /// <summary>The icon inside a downloadable content pack, or null.</summary>
    public AssetBundleContent? AssetBundleContent;

    /// <summary>The snapshot a saving claim of this kind uploads; 0 when unset.</summary>
    public GDataTable SyncTable;

    private Sprite? giftSprite;
    private bool spriteResolved;
    private GameObject? giftAnim;
    private bool animResolved;

    /// <summary>A picture that arrived in a content pack becomes the icon.</summary>
    public void SetDownloadedSprite(Sprite sprite)
    {
        giftSprite = sprite;
        spriteResolved = true;
    }

    /// <summary>The icon, or null. A missing resource is looked up once.</summary>
    public virtual Sprite? getGiftSprite
    {
        get
        {
            if (!spriteResolved)
            {
                spriteResolved = true;
                if (!string.IsNullOrEmpty(icon)) giftSprite = Resources.Load<Sprite>(icon);
            }
            return giftSprite;
        }
    }

    /// <summary>The reward animation's template, or null. A missing resource is looked up once.</summary>
    public virtual GameObject? getGiftAnim
    {
        get
        {
            if (!animResolved)
            {
                animResolved = true;
                if (!string.IsNullOrEmpty(anim)) giftAnim = Resources.Load<GameObject>(anim);
            }
            return giftAnim;
        }
    }

    /// <summary>True when the catalog names a reward animation for this kind.</summary>
    public bool HasAnim => !string.IsNullOrEmpty(anim);

    /// <summary>Replaces the icon (a content pack's picture once it has been downloaded).</summary>
    public void SetGiftSprite(Sprite? sprite)
    {
        giftSprite = sprite;
        spriteResolved = true;
    }
}

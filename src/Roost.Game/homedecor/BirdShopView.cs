using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The bird panel's list: one cell per catalog bird, in catalog order.</summary>
public sealed class BirdShopView : Component
{
    public RectTransform? itemContainer;
    public List<BirdSelectionItem> listItem = new();
    public BirdShopBox? controller;

    /// <summary>Gives every cell its record and the bird's roster instance.</summary>
    public void Init(BirdShopBox box)
    {
        controller = box;
        var roster = BirdHomeDecorController.Current;
        foreach (var item in listItem)
            if (item.data is { } data) item.Init(box, data, roster?.DataBirdHomeDecor(data.id));
    }

    /// <summary>Every cell: open look, then stars for a bird in the roster or the lock otherwise; the selected one outlined.</summary>
    public void InitState()
    {
        var roster = BirdHomeDecorController.Current;
        var selected = controller?.SelectedBird;
        foreach (var item in listItem)
        {
            item.SetActive();
            if (item.data is null) continue;
            if (roster?.HasOwnedBird(item.id) ?? false) item.SetStar();
            else item.NotUnlock();
            if (selected is not null && selected.id == item.id && item.outlineObj.IsAlive()) item.outlineObj.GameObject.SetActive(true);
        }
        foreach (var item in listItem) item.InitState();
    }

    public void OffOutLineAllButton()
    {
        foreach (var item in listItem) item.DeSelect();
    }

    public BirdSelectionItem? GetBirdSelectionItem(int id) => listItem.FirstOrDefault(i => i.id == id);

    /// <summary>Cells can be chosen (or, during the panel's lessons, only some).</summary>
    public void SetCellsInteractable(Func<int, bool> on)
    {
        for (int i = 0; i < listItem.Count; i++) TutorialHands.SetInteractable(listItem[i].selectButton, on(i));
    }

    internal static BirdShopView Build(GameObject host, Transform body)
    {
        var view = host.AddComponent<BirdShopView>();
        var list = UiFactory.Image("BirdList", body, GameArt.Panel(), new Color(0.93f, 0.85f, 0.72f, 1));
        list.Type = ImageType.Sliced;
        list.RectTransform.Place(new Vector2(0, -610), new Vector2(880, 380));
        view.itemContainer = list.RectTransform;
        var birds = DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor;
        for (int i = 0; i < birds.Count; i++)
        {
            var at = new Vector2(-365 + (i % 6) * 146, 85 - (i / 6) * 175);
            view.listItem.Add(BirdSelectionItem.Create(list.Transform, birds[i], at));
        }
        return view;
    }
}

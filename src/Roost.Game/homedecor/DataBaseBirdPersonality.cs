namespace Roost.Game.HomeDecor;

/// <summary>The care birds' personality table.</summary>
public sealed class DataBaseBirdPersonality
{
    public List<DataBirdPersonlity> lsDataBirdPersonlity = new();
    public int timeEat;
}

/// <summary>One bird's personality row.</summary>
public sealed class DataBirdPersonlity
{
    public int id;
    public float percentBirdEat;
    public int timeBirdEat;
    public float personCanNotTouch;
    public string foodString = "";
    public List<int> lsFavoriteFoods = new();
}

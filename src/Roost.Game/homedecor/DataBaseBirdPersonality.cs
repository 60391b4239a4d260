using System.Globalization;

namespace Roost.Game.HomeDecor;

/// <summary>The care birds' personality table: designer figures per bird, carried by the catalog registry.</summary>
public sealed class DataBaseBirdPersonality
{
    public List<DataBirdPersonlity> lsDataBirdPersonlity = new();
    public int timeEat;

    private DataBirdPersonlity? Row(int id) => lsDataBirdPersonlity.FirstOrDefault(r => r.id == id);

    public float PercentBirdEat(int id) => Row(id)?.percentBirdEat ?? 0f;
    public int TimeBirdEat(int id) => Row(id)?.timeBirdEat ?? 0;
    public NumberActionsAffectingBirdsPersonlity? ActionsAffectingBirdsPersonlity(int id) => Row(id)?.actionsAffectingBirdsPersonlity;
    public NumberActionsAffectingBirdsLeaveHome? ActionsAffectingBirdsLeaveHome(int id) => Row(id)?.actionsAffectingBirdsLeave;
    public float PersonCanNotTouch(int id) => Row(id)?.personCanNotTouch ?? 0f;
    public List<int>? ListFavoriteFoods(int id) => Row(id)?.lsFavoriteFoods;

    /// <summary>Every row's eating time becomes the table's.</summary>
    public void CheatTime()
    {
        foreach (var row in lsDataBirdPersonlity) row.timeBirdEat = timeEat;
    }
}

public sealed class NumberActionsAffectingBirdsPersonlity
{
    public int oneDayNoEat, oneDayNoTakeAShower, oneDayNoMakeUp, oneDayNoPlay, limitEatTheSameFoods, scoreEatTheSameFood;
}

public sealed class NumberActionsAffectingBirdsLeaveHome
{
    public int dayNoEat, dayNoTakeAShower, dayNoCare, dayNoTakePlay;
}

/// <summary>One bird's personality row.</summary>
public sealed class DataBirdPersonlity
{
    public int id;
    public float percentBirdEat;
    public int timeBirdEat;
    public NumberActionsAffectingBirdsPersonlity actionsAffectingBirdsPersonlity = new();
    public NumberActionsAffectingBirdsLeaveHome actionsAffectingBirdsLeave = new();
    public float personCanNotTouch;
    public string foodString = "";
    public List<int> lsFavoriteFoods = new();

    public DataBirdPersonlity() { }

    /// <summary>
    /// A row from a designer table (column name → cell text), read in the table's order; the first cell that is
    /// missing or does not read ends the row, and the fields not reached keep their empty values.
    /// </summary>
    public DataBirdPersonlity(IReadOnlyDictionary<string, string> cells)
    {
        var a = actionsAffectingBirdsPersonlity;
        var l = actionsAffectingBirdsLeave;
        var steps = new (string column, Func<string, bool> read)[]
        {
            ("ID", t => Int(t, v => id = v)),
            ("PercentBirdEat", t => Real(t, v => percentBirdEat = v)),
            ("OneDayNoEat", t => Int(t, v => a.oneDayNoEat = v)),
            ("OneDayNoTakeAShower", t => Int(t, v => a.oneDayNoTakeAShower = v)),
            ("OneDayNoCare", t => Int(t, v => a.oneDayNoMakeUp = v)),
            ("OneDayNoPlay", t => Int(t, v => a.oneDayNoPlay = v)),
            ("EatTheSameFood", t => Int(t, v => a.scoreEatTheSameFood = v)),
            ("LimitEatTheSameFoods", t => Int(t, v => a.limitEatTheSameFoods = v)),
            ("DayNoEat", t => Int(t, v => l.dayNoEat = v)),
            ("DayNoTakeAShower", t => Int(t, v => l.dayNoTakeAShower = v)),
            ("DayNoCare", t => Int(t, v => l.dayNoCare = v)),
            ("DayNoTakePlay", t => Int(t, v => l.dayNoTakePlay = v)),
            ("CanNotTouch", t => Real(t, v => personCanNotTouch = v)),
            ("FavoriteFoods", Foods),
        };
        foreach (var (column, read) in steps)
            if (!cells.TryGetValue(column, out var text) || !read(text)) return;
    }

    private static bool Int(string text, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v)) return false;
        set(v);
        return true;
    }

    private static bool Real(string text, Action<float> set)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var v)) return false;
        set(v);
        return true;
    }

    // Every character that is not a comma is one digit; the first that is not one ends the list and the row.
    private bool Foods(string text)
    {
        foodString = text;
        foreach (char c in text)
        {
            if (c == ',') continue;
            if (!char.IsAsciiDigit(c)) return false;
            lsFavoriteFoods.Add(c - '0');
        }
        return true;
    }
}

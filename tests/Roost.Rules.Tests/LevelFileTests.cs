/*
 * Pins down how LevelFile turns level JSON into a LevelConfig and back, and which resource path a
 * level number maps to. Bad text must come back from TryParse as false with a reason, while sparse
 * but usable text must parse with its gaps filled. The good cases feed JSON literals or a board
 * from Boards.Build through TryParse and inspect the resulting records. Each test builds its own
 * input, so they share no state and can run in any order.
 */
namespace Roost.Rules.Tests;

public class LevelFileTests
{
    /// <summary>
    /// Each reason is only a fragment of the message, so rewording that part in the parser breaks
    /// its row. The bird limit follows the type: type 0 allows 4, and the unlisted type 9 is
    /// reported as Slot_8, so nine birds are one too many. An id of -100 gets the egg message, not
    /// the range message that -1 gets.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{ \"standConfig\": [ ", "not valid JSON")]
    [InlineData("[1, 2]", "not valid JSON")]
    [InlineData("null", "no level record")]
    [InlineData("{}", "the level has no branches")]
    [InlineData("{\"standConfig\":[]}", "the level has no branches")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[0,0,0,0,0],\"standData\":{\"type\":0,\"numSlot\":4}}]}", "5 birds but its model Slot_4 has 4 slots")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[1,1,1,1,1,1,1,1,1],\"standData\":{\"type\":9}}]}", "9 birds but its model Slot_8 has 8 slots")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[0,12],\"standData\":{\"type\":0}}]}", "colour id 12 is outside")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[-1],\"standData\":{\"type\":0}}]}", "colour id -1 is outside")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[3,-100],\"standData\":{\"type\":2}}]}", "marks an egg")]
    [InlineData("{\"standConfig\":[{\"idBirds\":[1.5]}]}", "not valid JSON")]
    public void Refuses_bad_files_with_a_reason(string json, string reason)
    {
        Assert.False(LevelFile.TryParse(json, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Reads_a_good_file()
    {
        // Enums are written as numbers here, so renumbering their members would change what
        // existing level text means. The unknown key must be ignored, and the second branch leaves
        // out its birds.
        const string json = """
        {
          "standConfig": [
            { "idBirds": [0, 11, 11], "standData": { "type": 4, "numSlot": 3 }, "side": -1, "unknownKey": 7 },
            { "standData": { "type": 1 }, "side": 1 }
          ],
          "extralsConfig": [
            { "type": 3, "positionData": { "posType": 0, "indexStand": 0, "indexBird": 2,
              "localPosition": { "x": 1.5, "y": -2, "z": 0 } }, "extralValues": [4.9, 1] }
          ]
        }
        """;
        Assert.True(LevelFile.TryParse(json, out var level, out var problem), problem);
        Assert.Equal(2, level.standConfig.Count);
        Assert.Equal(new[] { 0, 11, 11 }, level.standConfig[0].idBirds);
        Assert.Equal(TypeStand.Slot_8, level.standConfig[0].standData.type);
        // The slot count stays as written, 3, even though the type is Slot_8.
        Assert.Equal(3, level.standConfig[0].standData.numSlot);
        Assert.Equal(-1, level.standConfig[0].side);
        Assert.Empty(level.standConfig[1].idBirds);
        Assert.Equal(TypeStand.Slot_5, level.standConfig[1].standData.type);
        var egg = Assert.Single(level.extralsConfig);
        Assert.Equal(ExtralPlayType.EggLock, egg.type);
        Assert.Equal(ExtralPlayPosition.InBird, egg.positionData.posType);
        Assert.Equal((0, 2), (egg.positionData.indexStand, egg.positionData.indexBird));
        Assert.Equal((1.5f, -2f, 0f), (egg.positionData.localPosition.x, egg.positionData.localPosition.y, egg.positionData.localPosition.z));
        Assert.Equal(new[] { 4.9f, 1f }, egg.extralValues);
    }

    [Fact]
    public void Missing_lists_are_empty()
    {
        // A branch with no fields at all still counts as an empty branch, whereas a level without
        // branches is refused.
        Assert.True(LevelFile.TryParse("{\"standConfig\":[{\"idBirds\":[2]},{}]}", out var level, out var problem), problem);
        Assert.Equal(2, level.standConfig.Count);
        Assert.Empty(level.standConfig[1].idBirds);
        Assert.Empty(level.extralsConfig);
    }

    [Fact]
    public void Written_file_reads_back_equal()
    {
        var level = Boards.Build(new[] { new[] { 0, 1 }, new[] { 1, 0 }, Array.Empty<int>() }, TypeStand.Slot_6);
        Assert.True(LevelFile.TryParse(LevelFile.ToJson(level), out var back, out var problem), problem);
        Assert.True(level.Equals2(back));
        // Checked on the empty branch, where no birds could hint at the size.
        Assert.Equal(TypeStand.Slot_6, back.standConfig[2].standData.type);
    }

    [Theory]
    [InlineData(true, 12, "LevelsTest/Level_12")]
    [InlineData(false, 12, "Levels/Level_12")]
    [InlineData(false, 4400, "Levels/Level_4400")]
    public void Resource_path_follows_the_remote_boolean(bool test, int level, string expected) =>
        Assert.Equal(expected, LevelFile.ResourcePath(level, test));

    /// <summary>
    /// Ties the default to true: switching it would yield "Levels/Level_1" and fail here.
    /// </summary>
    [Fact]
    public void Remote_boolean_defaults_to_the_test_folder() =>
        Assert.Equal("LevelsTest/Level_1", LevelFile.ResourcePath(1, LevelFile.TestLevelCageBoomDefault));
}

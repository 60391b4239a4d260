using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The hint searches on small real boards: which branch each one offers, or none.</summary>
public sealed class HintTests : BoardTestBase
{
    /// <summary>
    /// Boots a board written as branches split by '|', each its birds bottom first: a digit is a colour, a
    /// digit followed by '*' a bird held by an obstacle, 'e' a bird hidden in an egg; "5:" in front makes a
    /// five-slot branch (four otherwise).
    /// </summary>
    private void PlayBoard(string board)
    {
        var branches = board.Split('|');
        var configs = new List<StandConfig>();
        var marks = new List<List<char>>();
        for (int i = 0; i < branches.Length; i++)
        {
            var text = branches[i].Trim();
            var type = TypeStand.Slot_4;
            if (text.StartsWith("5:", StringComparison.Ordinal)) { type = TypeStand.Slot_5; text = text[2..]; }
            var colours = new List<int>();
            var kinds = new List<char>();
            for (int k = 0; k < text.Length; k++)
            {
                char c = text[k];
                if (c == ' ') continue;
                if (c == 'e') { colours.Add(0); kinds.Add('e'); continue; }
                colours.Add(c - '0');
                bool held = k + 1 < text.Length && text[k + 1] == '*';
                kinds.Add(held ? '*' : '.');
                if (held) k++;
            }
            configs.Add(B(type, i % 2 == 0 ? -1 : 1, colours.ToArray()));
            marks.Add(kinds);
        }
        Play(configs.ToArray());
        for (int i = 0; i < marks.Count; i++)
        {
            var birds = Branch(i).birdsOn.Reverse().ToArray();
            for (int k = 0; k < birds.Length; k++)
            {
                if (marks[i][k] == '*') birds[k].isLockMove = true;
                if (marks[i][k] == 'e') { birds[k].id = LevelFile.EggId; birds[k].isLockMove = true; }
            }
        }
    }

    private static int? Ask(HintController hints, string search, int chosen) => (search switch
    {
        "PosHint" => hints.GetPosHint(chosen),
        "PosCanHint" => hints.GetPosCanHint(),
        "PosHint2" => hints.GetPosHint2(chosen),
        "StandCanSort" => hints.GetStandCanSort(chosen),
        "StandCanSortAny" => hints.GetStandCanSort(),
        "StandCanSort2" => hints.GetStandCanSort2(chosen, false),
        "StandCanSort2Empty" => hints.GetStandCanSort2(chosen, true),
        _ => throw new ArgumentException(search),
    })?.ID;

    [Theory]
    // A matching top; a full match is passed over for one with room; no match or an empty choice gives none.
    [InlineData("000|0|", "PosHint", 0, 1)]
    [InlineData("0|1000|00", "PosHint", 0, 2)]
    [InlineData("0|1000|", "PosHint", 0, -1)]
    [InlineData("0|1|", "PosHint", 0, -1)]
    [InlineData("|0|0", "PosHint", 0, -1)]
    // The first branch that has a partner with room is the one to tap; a full branch is a fine one to take from.
    [InlineData("0|1|1", "PosCanHint", 0, 1)]
    [InlineData("0|1|1110", "PosCanHint", 0, 2)]
    // Room counts by each branch's own size: the full four-slot branch is skipped, the five-slot one is not.
    [InlineData("0|1000|5:1000", "PosHint2", 0, 2)]
    [InlineData("0*|0|", "PosHint2", 0, -1)]
    // Empty or matching, in list order; a held top bird is passed over.
    [InlineData("0|1||0", "StandCanSort", 0, 2)]
    [InlineData("0|10*|0", "StandCanSort", 0, 2)]
    [InlineData("0|1000|2", "StandCanSort", 0, -1)]
    [InlineData("1*|0|0", "StandCanSortAny", 0, 2)]
    // Pass 1: a target of the chosen colour with room, unless a bird of that colour is still held.
    [InlineData("0|1|2|0", "StandCanSort2", 0, 3)]
    [InlineData("0|10*|", "StandCanSort2Empty", 0, -1)]
    // The chosen top is held: pass 2 offers a branch to tap that has a target.
    [InlineData("0*|1|1", "StandCanSort2", 0, 1)]
    // Pass 3 only when asked: an empty branch as the target; otherwise pass 5 offers a branch to tap.
    [InlineData("0|1|", "StandCanSort2Empty", 0, 2)]
    [InlineData("0|1|", "StandCanSort2", 0, 0)]
    // Pass 4: an egg takes any colour.
    [InlineData("0|e|1", "StandCanSort2", 0, 1)]
    public void Each_search_offers_the_first_fitting_branch_in_list_order(string board, string search, int chosen, int expected)
    {
        PlayBoard(board);
        Assert.Equal(expected < 0 ? null : expected, Ask(Root.hintController!, search, chosen));
    }

    [Fact]
    public void On_an_empty_board_every_search_offers_nothing()
    {
        // A level of empty branches could never be played, so it is refused and leaves the board empty.
        WriteLevel(TestLevel, B4(-1), B4(1), B4(-1));
        BootOnto(TestLevel);
        Assert.Equal(LevelProblem.BadFile, Board.Problem);
        Assert.Empty(Board.standsInLevel);
        foreach (var search in new[] { "PosHint", "PosCanHint", "PosHint2", "StandCanSort", "StandCanSortAny", "StandCanSort2", "StandCanSort2Empty" })
            Assert.Null(Ask(Root.hintController!, search, 0));
    }
}

/*
 * Checks how GameParams.SetData turns a level line, with fields divided by |, into five header
 * numbers and a list of cells. Two helpers print header and cells as short text, so a table row
 * can state the whole expected result. Other tests fix what remains of the earlier level when a
 * line is empty or its header is bad, and that the installed game shares one instance.
 */
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

public class GameParamsTests
{
    /// <summary>
    /// Writes an empty cell as _ with its direction, so a cell that could not be read shows as _0
    /// and keeps its place in the list.
    /// </summary>
    private static string Cells(GameParams p) =>
        string.Join(" ", p.Blocks.Select(b => b.type == BlockType.Empty ? "_" + (int)b.direction : b.type + ((int)b.direction).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static string Header(GameParams p) => $"{p.SizeX} {p.SizeY} {p.SizeZ} {p.Types} {p.Duration}";

    /// <summary>
    /// A cell is a letter and one digit: A12 reads as A1, while G0, A9, a1 and a lone A become
    /// empty with an error. A bare 0 is empty without one. Spaces and a plus sign pass in header
    /// numbers, but a space before a cell does not. Three bad cells in one line still log one
    /// error, and the cell count is not held to the sizes.
    /// </summary>
    public static TheoryData<string, string, string, bool> LineTable => new()
    {
        // line, header (x y z types seconds), cells (_0 = empty), error logged
        { "2|1|2|2|60|A0|0|B4|A1", "2 1 2 2 60", "A0 _0 B4 A1", false },
        { "3|3|3|3|90", "3 3 3 3 90", "", false },
        { "2|1|1|1|30|A0", "2 1 1 1 30", "A0", false },
        { "1|1|1|1|30|A0|B1", "1 1 1 1 30", "A0 B1", false },
        { "1|1|2|1|30|A12|F5", "1 1 2 1 30", "A1 F5", false },
        { " 2 |+1|1|1| 30 |C4", "2 1 1 1 30", "C4", false },
        { "1|1|2|1|30|A0|B1\r", "1 1 2 1 30", "A0 B1", false },
        { "1|1|2|1|30|A0|0\r", "1 1 2 1 30", "A0 _0", false },
        { "1|1|2|1|30|A|A0", "1 1 2 1 30", "_0 A0", true },
        { "1|1|2|1|30|A0|", "1 1 2 1 30", "A0 _0", true },
        { "1|1|3|1|30| A1|G0|A9", "1 1 3 1 30", "_0 _0 _0", true },
        { "1|1|2|1|30|a1|A0", "1 1 2 1 30", "_0 A0", true },
    };

    [Theory]
    [MemberData(nameof(LineTable))]
    public void A_level_line_parses_into_header_and_cells_and_bad_cells_are_logged_once_as_empty(
        string line, string header, string cells, bool errorLogged)
    {
        var host = new HeadlessHost();
        var p = new GameParams();

        p.SetData(4, line);

        Assert.Equal(4, p.Level);
        Assert.Equal(line, p.LevelStringData);
        Assert.Equal(header, Header(p));
        Assert.Equal(cells, Cells(p));
        Assert.Equal(errorLogged ? 1 : 0, host.Log.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// Only the level number changes; the same list object stays in place.
    /// </summary>
    [Fact]
    public void An_empty_line_keeps_the_level_parsed_before_it()
    {
        var p = new GameParams();
        p.SetData(3, "2|1|2|2|60|A0|0|B4|A1");
        var blocks = p.Blocks;

        p.SetData(5, string.Empty);

        Assert.Equal(5, p.Level);
        Assert.Equal("2 1 2 2 60", Header(p));
        Assert.Same(blocks, p.Blocks);
    }

    /// <summary>
    /// Code that still holds the earlier list keeps its two cells after the next parse.
    /// </summary>
    [Fact]
    public void Every_parse_makes_a_new_cell_list_and_leaves_the_old_one_untouched()
    {
        var p = new GameParams();
        p.SetData(1, "1|1|2|1|30|A0|B1");
        var first = p.Blocks;
        var firstCell = first[0];

        p.SetData(2, "1|1|1|1|30|C2");

        Assert.NotSame(first, p.Blocks);
        Assert.Equal(2, first.Count);
        Assert.Equal(BlockType.A, firstCell.type);
        Assert.Equal("C2", Cells(p));
    }

    /// <summary>
    /// Header numbers are stored one by one as they are read: 2|1|x sets the first two and leaves 9
    /// 9 99. A missing number fails as a format error, and 99999999999 is beyond the int range.
    /// </summary>
    public static TheoryData<string, Type, string> BadHeaderTable => new()
    {
        // line, error, header after the failed parse (the earlier level was "9|9|9|9|99")
        { "2|1|x|2|60|A0", typeof(FormatException), "2 1 9 9 99" },
        { "2|1", typeof(FormatException), "2 1 9 9 99" },
        { "5|99999999999|1|1|1|A0", typeof(OverflowException), "5 9 9 9 99" },
        { "\r\r", typeof(FormatException), "9 9 9 9 99" },
    };

    [Theory]
    [MemberData(nameof(BadHeaderTable))]
    public void A_bad_header_throws_after_replacing_only_the_fields_before_it(string line, Type error, string headerAfter)
    {
        var p = new GameParams();
        p.SetData(1, "9|9|9|9|99|A0");
        var blocks = p.Blocks;

        var thrown = Record.Exception(() => p.SetData(2, line));

        Assert.IsType(error, thrown);
        Assert.Equal(headerAfter, Header(p));
        Assert.Same(blocks, p.Blocks);
    }

    [Fact]
    public void A_play_test_stores_level_zero()
    {
        var p = new GameParams();

        p.SetData(0, "1|1|1|1|30|A0");

        Assert.Equal(0, p.Level);
    }

    [Fact]
    public void The_installed_game_shares_one_level_parameters_asset()
    {
        // Called for its effect of installing GameBootstrap.Assets; the host itself is not used.
        _ = CoreTestSupport.GameHost();

        var assets = GameBootstrap.Assets;
        assets.GameParams.SetData(7, "1|1|1|1|30|A0");

        Assert.Same(assets.GameParams, GameBootstrap.Assets.GameParams);
        Assert.Equal(7, GameBootstrap.Assets.GameParams.Level);
    }
}

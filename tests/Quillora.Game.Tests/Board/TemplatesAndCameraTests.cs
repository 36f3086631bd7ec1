/*
 * Checks which block, bar and trail templates the selected skins lead to, and how the camera is
 * sized to a level. Lookup builds a small BlockPrefabs whose template names carry their style and
 * index, so a test sets the skin in the user data and compares names. Two tests use the game's
 * real template set and its real scene instead.
 */
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

public class TemplatesAndCameraTests
{
    /// <summary>
    /// Installing the game supplies the user data that the lookup reads, so skins can be set only
    /// after this call. Each style gets six board and six bar templates, one per kind, and their
    /// build actions are empty because only names and identity are compared.
    /// </summary>
    private static (HeadlessHost Host, BlockPrefabs Prefabs) Lookup(int styleCount, int trailCount)
    {
        var host = new HeadlessHost();
        GameBootstrap.Install(host.Engine, new GameContent(string.Empty));
        var styles = Enumerable.Range(0, styleCount).Select(s => new StyleBlockPrefabData
        {
            styleIndex = s,
            prefabs = Enumerable.Range(0, 6).Select(k => new Prefab("block " + s + "/" + k, _ => { })).ToList(),
            stackPrefabs = Enumerable.Range(0, 6).Select(k => new Prefab("bar " + s + "/" + k, _ => { })).ToList(),
        }).ToList();
        var trails = Enumerable.Range(0, trailCount).Select(t => new Prefab("trail " + t, _ => { })).ToList();
        return (host, new BlockPrefabs(styles, trails));
    }

    /// <summary>
    /// Three trails make 0 to 2 the valid range. 3 is the first index past the end, and -1 covers
    /// the lower side; both give trail 0.
    /// </summary>
    [Theory]
    [InlineData(0, "trail 0")]
    [InlineData(2, "trail 2")]
    [InlineData(3, "trail 0")]
    [InlineData(7, "trail 0")]
    [InlineData(-1, "trail 0")]
    public void The_trail_of_the_selected_skin_is_used_and_a_skin_without_one_falls_back_to_the_first(int trailStyle, string expected)
    {
        var (_, prefabs) = Lookup(styleCount: 4, trailCount: 3);
        GameDataManager.Instance!.UserData.CurrentTrailStyle = trailStyle;

        Assert.Equal(expected, prefabs.GetTrailPrefab().Name);
    }

    /// <summary>
    /// The kind picks the position in the style's list: A is 0, C is 2 and F is 5, so style 0 with
    /// F gives "block 0/5".
    /// </summary>
    [Theory]
    [InlineData(3, BlockType.A, "block 3/0", "bar 3/0")]
    [InlineData(0, BlockType.F, "block 0/5", "bar 0/5")]
    [InlineData(2, BlockType.C, "block 2/2", "bar 2/2")]
    public void Board_and_bar_templates_follow_the_selected_block_skin_and_the_kind(int blockStyle, BlockType kind, string block, string bar)
    {
        var (_, prefabs) = Lookup(styleCount: 4, trailCount: 1);
        GameDataManager.Instance!.UserData.CurrentBlockStyle = blockStyle;

        Assert.Equal(block, prefabs.GetPrefab(kind)!.Name);
        Assert.Equal(bar, prefabs.GetStackPrefab(kind)!.Name);
    }

    [Fact]
    public void An_empty_cell_has_no_template_and_says_so()
    {
        var (host, prefabs) = Lookup(styleCount: 4, trailCount: 1);

        Assert.Null(prefabs.GetPrefab(BlockType.Empty));
        Assert.Null(prefabs.GetStackPrefab(BlockType.Empty));
        // The board lookup and the bar lookup each log the error, which makes two.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Block empty is not displaying"));
    }

    [Fact]
    public void A_block_skin_beyond_the_list_falls_back_to_the_default_skin_with_one_warning()
    {
        var (host, prefabs) = Lookup(styleCount: 4, trailCount: 1);
        var data = GameDataManager.Instance!.UserData;
        // The defaults are fetched before the skin changes, so the fallback can be compared by
        // identity. Index 4 is the first one past four styles, and two lookups with it must warn
        // once, not twice.
        var defaultA = prefabs.GetPrefab(BlockType.A);
        var defaultB = prefabs.GetPrefab(BlockType.B);
        data.CurrentBlockStyle = 4;

        Assert.Same(defaultA, prefabs.GetPrefab(BlockType.A));
        Assert.Same(defaultB, prefabs.GetPrefab(BlockType.B));
        Assert.Single(host.Log.Messages(LogLevel.Warning), m => m.Contains("no block skin 4", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_has_a_board_template_and_a_bar_template_for_every_kind_of_every_skin_it_offers()
    {
        var prefabs = BlockPrefabs.CreateDefault();

        Assert.Equal(BlockPrefabs.DefaultBlockStyleCount, prefabs.Styles.Count);
        Assert.All(prefabs.Styles, s => Assert.Equal((6, 6), (s.prefabs.Count, s.stackPrefabs.Count)));
        // A new player's default skins must be valid indexes, so each count has to be greater than
        // the index.
        Assert.True(prefabs.Styles.Count > new UserData().CurrentBlockStyle);
        Assert.True(prefabs.Trails.Count > new UserData().CurrentTrailStyle);
    }

    /// <summary>
    /// The size is half of the largest extent plus ten: (1 + 10) / 2 = 5.5, and for 5, 4, 6 it is
    /// (6 + 10) / 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 5.5f)]
    [InlineData(10, 2, 3, 10f)]
    [InlineData(5, 4, 6, 8f)]
    public void The_camera_shows_the_largest_extent_of_the_level_plus_ten_cells(int x, int y, int z, float size)
    {
        Assert.Equal(size, CameraResize.FitSize(x, y, z));
    }

    [Fact]
    public void The_game_scene_camera_is_fitted_on_its_first_frame_and_tells_the_game_screen()
    {
        var rig = new GameRig("5|4|6|1|60|A4");
        rig.Host.Step();

        Assert.True(rig.Camera.Orthographic);
        Assert.Equal(8f, rig.Camera.OrthographicSize);
        // The list holds one value, so the size is announced once and matches the camera's own.
        Assert.Equal([8f], rig.Bus.Of(EventName.UpdateCameraSize).Select(h => h.Datum));
        Assert.Equal("MainCamera", rig.Camera.GameObject.Tag);
    }
}

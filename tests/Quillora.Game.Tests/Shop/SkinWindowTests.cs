/*
 * Tests the window that sells and selects block skins and trails. The helpers map a UISkinItemType
 * to the record's list of owned skins and its chosen one, so the same theory serves both tabs.
 * Tests prepare the live record before opening the window, tap a tab and an item, and compare
 * record, store, notices and button texts. The last two go beyond the window: the catalogue must
 * match the block templates, and a choice made here must show in the next level that is loaded.
 */
using Quillora.Engine.Rendering;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.Shop;

public class SkinWindowTests
{
    private static ShopRig Start() => ShopRig.Start(UISkinWindow.Template());

    private static UISkinWindow OpenSkins(ShopRig rig) => rig.Open<UISkinWindow>(ScreenIds.UISkinWindow);

    /// <summary>
    /// The index alone is not enough, since block skin 0 and trail 0 both exist. Items on the
    /// hidden tab are found as well.
    /// </summary>
    private static UISkinItem Item(UISkinWindow window, UISkinItemType type, int index) =>
        window.GameObject.GetComponentsInChildren<UISkinItem>(includeInactive: true).Single(i => i.type == type && i.itemIndex == index);

    /// <summary>Taps a tab, and runs the frame in which the items of a page shown for the first time start.</summary>
    private static void ShowTab(ShopRig rig, UISkinWindow window, UISkinItemType type)
    {
        rig.Tap(type == UISkinItemType.Skin ? window.btnTabSkin : window.btnTabTrail);
        rig.Host.Step();
    }

    /// <summary>
    /// The purchase theory clears and refills the returned list, so it relies on getting the
    /// record's own list.
    /// </summary>
    private static List<int> Owned(UserData data, UISkinItemType type) => type == UISkinItemType.Skin ? data.UnlockedBlockStyle : data.UnlockedTrailStyle;

    private static int Chosen(UserData data, UISkinItemType type) => type == UISkinItemType.Skin ? data.CurrentBlockStyle : data.CurrentTrailStyle;

    /// <summary>
    /// Owned skins and the chosen one are written "3,0*" (3 and 0 owned, 0 chosen); the player presses the item
    /// of skin <paramref name="press"/> with <paramref name="coins"/> coins (every skin costs 550).
    /// </summary>
    [Theory]
    [InlineData(UISkinItemType.Skin, "3*", 550, 0, "3,0*", 0, null)]
    [InlineData(UISkinItemType.Skin, "3*", 549, 0, "3*", 549, "Not enough coins")]
    [InlineData(UISkinItemType.Skin, "3*,1", 0, 1, "3,1*", 0, null)]
    [InlineData(UISkinItemType.Skin, "3*", 900, 3, "3*", 900, null)]
    [InlineData(UISkinItemType.Trail, "0*", 1000, 5, "0,5*", 450, null)]
    [InlineData(UISkinItemType.Trail, "0*", 10, 2, "0*", 10, "Not enough coins")]
    [InlineData(UISkinItemType.Trail, "0,4*", 600, 0, "0*,4", 600, null)]
    public void A_press_buys_chooses_or_refuses_a_skin_and_the_choice_is_saved_at_once(
        UISkinItemType type, string before, int coins, int press, string after, int coinsAfter, string? notice)
    {
        var rig = Start();
        var owned = Owned(rig.Data, type);
        owned.Clear();
        foreach (var skin in before.Split(','))
        {
            owned.Add(int.Parse(skin.TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture));
        }

        // The starred entry has the same position in the text as in the list just filled: "0,4*"
        // gives position 1 and so skin 4. A text without a star would give -1 and throw.
        var chosen = owned[Array.FindIndex(before.Split(','), s => s.EndsWith('*'))];
        if (type == UISkinItemType.Skin)
        {
            rig.Data.CurrentBlockStyle = chosen;
        }
        else
        {
            rig.Data.CurrentTrailStyle = chosen;
        }

        rig.Data.Coin = coins;
        // Stored before the press, so that the comparisons with the saved record also hold when
        // the press changes nothing.
        GameDataManager.Instance!.SaveNow();
        var window = OpenSkins(rig);
        ShowTab(rig, window, type);
        // Taken after the tab was tapped, so the difference below is the item's press alone.
        var clicks = rig.Clicks;

        rig.Tap(Item(window, type, press).btn);

        // Writes the record back in the notation of the input, in the order of the list. A bought
        // skin is expected at the end: "3*" becomes "3,0*".
        var result = string.Join(",", Owned(rig.Data, type).Select(s => s == Chosen(rig.Data, type) ? s + "*" : s.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(after, result);
        Assert.Equal(coinsAfter, rig.Data.Coin);
        Assert.Equal(notice is null ? [] : [notice], rig.Notices);
        // A refused press clicks as well.
        Assert.Equal(clicks + 1, rig.Clicks);
        Assert.Equal(Chosen(rig.Data, type), Chosen(rig.Saved, type));
        Assert.Equal(Owned(rig.Data, type), Owned(rig.Saved, type));
        Assert.Equal(rig.Data.Coin, rig.Saved.Coin);
        // Counts the items of both pages but of one type: after any press, one item of that type
        // may be marked as selected.
        Assert.Equal(1, window.GameObject.GetComponentsInChildren<UISkinItem>(includeInactive: true).Count(i => i.type == type && i.IsSelected));
    }

    [Fact]
    public void Every_started_item_shows_the_new_choice_at_once_and_items_of_an_unseen_tab_catch_up_when_shown()
    {
        var rig = Start();
        rig.Data.Coin = 1200;
        var window = OpenSkins(rig);
        var jelly = Item(window, UISkinItemType.Skin, 3);
        var candy = Item(window, UISkinItemType.Skin, 0);
        var pastel = Item(window, UISkinItemType.Skin, 1);
        Assert.Equal(("Selected", "550 <sprite=0>"), (jelly.txtBtn!.Text, candy.txtBtn!.Text));
        Assert.True(jelly.statusImage!.ActiveSelf);

        rig.Tap(candy.btn);

        // Read straight after the tap: the bought item, the one it replaced and an untouched one
        // must agree at once, with no reopening.
        Assert.Equal(("Use", "Selected", "550 <sprite=0>"), (jelly.txtBtn.Text, candy.txtBtn.Text, pastel.txtBtn!.Text));
        Assert.Equal((false, true), (jelly.statusImage.ActiveSelf, candy.statusImage!.ActiveSelf));
        Assert.Equal((SpriteNames.ButtonBlue, SpriteNames.ButtonGrey, SpriteNames.ButtonGreen), (jelly.btnFace!.Sprite, candy.btnFace!.Sprite, pastel.btnFace!.Sprite));

        // The trail items had not started: they show the choice made meanwhile, with their head in the new block skin.
        rig.Data.CurrentTrailStyle = 3;
        // Changes the record directly while the trail page is unseen, so its items can learn of it
        // only when they start.
        rig.Data.UnlockTrailStyle(3);
        ShowTab(rig, window, UISkinItemType.Trail);
        var sparkle = Item(window, UISkinItemType.Trail, 0);
        var stars = Item(window, UISkinItemType.Trail, 3);
        Assert.Equal(("Use", "Selected"), (sparkle.txtBtn!.Text, stars.txtBtn!.Text));
        // The trail item draws a block head, and its skin is 0 because candy was chosen above.
        Assert.Equal(SpriteNames.BlockBody(0, (int)stars.trailHeadKind), stars.trailHead!.Sprite);
    }

    [Fact]
    public void The_window_opens_on_the_block_skins_every_time_and_the_tabs_show_one_page_each()
    {
        var rig = Start();
        var window = OpenSkins(rig);
        Assert.Equal((true, false), (window.tabSkin!.ActiveSelf, window.tabTrail!.ActiveSelf));

        ShowTab(rig, window, UISkinItemType.Trail);
        Assert.Equal((false, true), (window.tabSkin.ActiveSelf, window.tabTrail.ActiveSelf));

        rig.Host.Back();
        rig.UntilHidden(window);
        // The window was closed on the trail tab, so this shows that opening resets the page and
        // does not remember the last one.
        OpenSkins(rig);

        Assert.Equal((true, false), (window.tabSkin.ActiveSelf, window.tabTrail.ActiveSelf));
    }

    [Fact]
    public void The_catalogue_sells_every_block_skin_and_trail_the_templates_have_once_each()
    {
        var prefabs = BlockPrefabs.CreateDefault();

        // Comparing the sorted indices with 0 to count - 1 catches a missing skin, one sold twice
        // and an index without a template.
        Assert.Equal(Enumerable.Range(0, prefabs.Styles.Count), SkinCatalogue.BlockSkins.Select(o => o.Index).Order());
        Assert.Equal(Enumerable.Range(0, prefabs.Trails.Count), SkinCatalogue.Trails.Select(o => o.Index).Order());
        // The first offer in each list has to be the skin a new player already has.
        Assert.Equal(UserData.DefaultBlockStyle, SkinCatalogue.BlockSkins[0].Index);
        Assert.Equal(UserData.DefaultTrailStyle, SkinCatalogue.Trails[0].Index);
        Assert.All(SkinCatalogue.BlockSkins.Concat(SkinCatalogue.Trails), o => Assert.Equal(SkinCatalogue.Price, o.Price));
    }

    [Fact]
    public void Skins_bought_in_the_window_dress_the_blocks_bar_views_and_trails_of_the_next_level()
    {
        var rig = Start();
        // Two purchases at 550, so both must go through and leave 0.
        rig.Data.Coin = 1100;
        var window = OpenSkins(rig);
        rig.Tap(Item(window, UISkinItemType.Skin, 1).btn);
        ShowTab(rig, window, UISkinItemType.Trail);
        rig.Tap(Item(window, UISkinItemType.Trail, 4).btn);
        Assert.Equal((1, 4, 0), (rig.Data.CurrentBlockStyle, rig.Data.CurrentTrailStyle, rig.Data.Coin));

        var assets = (GameAssets)rig.Host.Engine.GetSingletonSlot(typeof(GameAssets))!;
        // The level data has to be in place before the scene loads, because the blocks are built
        // from it.
        assets.GameParams.SetData(rig.Data.CurrentLevel, "3|1|1|3|90|A4|B4|C4");
        rig.Host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        rig.Host.Step(2);

        var blocks = rig.Host.Engine.FindObjectsOfType<BlockController>();
        Assert.Equal(3, blocks.Count);
        Assert.All(blocks, b => Assert.Equal(1, b.GetComponentInChildren<MeshRenderer>()!.Style));
        // Inactive children are searched too, so a trail that is switched off is still checked.
        Assert.All(blocks, b => Assert.Equal(4, b.GetComponentInChildren<TrailRenderer>(includeInactive: true)!.Style));
        var barBodies = rig.Host.Engine.FindObjectsOfType<Quillora.Animation.SkeletonAnimation>(includeInactive: true).Where(s => s.bodyImage is not null).Select(s => s.bodyImage!.Sprite).Distinct().ToList();
        // Assert.All passes on an empty list, so this makes sure there are bar views to look at.
        Assert.NotEmpty(barBodies);
        // The sprite name carries the style number after "block_", here the 1 bought above.
        Assert.All(barBodies, sprite => Assert.StartsWith("block_1_", sprite, StringComparison.Ordinal));
    }
}

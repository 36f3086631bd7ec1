/*
 * Checks the layout rectangles of the game's windows straight from their templates. Build installs
 * the game on a fresh host and instantiates one template under a bare canvas; the tests then read
 * LayoutRect from the resulting tree, inactive objects included, so hidden tabs are measured too.
 * One test holds the drawn elements of each listed window between banner and top edge, the other
 * keeps shop and skin rows inside their card and clear of each other.
 */
using Quillora.Engine;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.UI;

public class WindowLayoutTests
{
    /// <summary>
    /// The values are factories, not prefabs, so a template is made only inside Build, after the
    /// game is installed on that host. The keys feed WindowNames: a window added here is covered by
    /// the banner and top edge test with no other change.
    /// </summary>
    private static readonly Dictionary<string, Func<Prefab>> Windows = new()
    {
        ["shop"] = UIShopWindow.Template,
        ["skins"] = UISkinWindow.Template,
        ["lives"] = () => UIBuyLiveWindow.Template(),
        ["settings"] = () => UISettingWindow.Template(),
        ["notice"] = UINoticeWindow.Template,
        ["win"] = UIWinWindow.Template,
        ["lose"] = UILoseWindow.Template,
        ["booster"] = UIBuyBoosterWindow.Template,
    };

    public static TheoryData<string> WindowNames => [.. Windows.Keys];

    /// <summary>Builds the window's template on a canvas of its own, as the screen frame would, without running a frame.</summary>
    private static GameObject Build(string window)
    {
        var host = new HeadlessHost();
        GameBootstrap.Install(host.Engine, new GameContent(string.Empty));
        var canvas = new GameObject(host.Engine, "Canvas");
        canvas.AddComponent<Canvas>();
        return host.Engine.Instantiate(Windows[window](), canvas.Transform);
    }

    /// <summary>
    /// Relies on the window having a child named "Card" that carries a UIElement; without it the
    /// lookup ends in a null reference, not in a failed assertion.
    /// </summary>
    private static Rect CardRect(GameObject root) =>
        root.Transform.Find("Card")!.GameObject.GetComponent<UIElement>()!.LayoutRect;

    /// <summary>Every element a window draws, on every tab and in every state it can take.</summary>
    private static IEnumerable<(string Name, Rect Rect)> Drawn(GameObject root) =>
        root.GetComponentsInChildren<UIElement>(includeInactive: true)
            .Where(e => e is Image or Label && e.GameObject != root)
            .Select(e => (e.GameObject.Name, e.LayoutRect));

    [Theory]
    [MemberData(nameof(WindowNames))]
    public void Every_window_draws_between_the_ad_banner_and_the_top_edge_of_the_canvas(string window)
    {
        var root = Build(window);

        Assert.All(Drawn(root), d =>
        {
            // Both limits are inclusive: an element resting exactly on the banner's height or
            // ending exactly at 1920 passes.
            Assert.True(d.Rect.Min.Y >= UIKit.BannerHeight, $"{window}: {d.Name} reaches down to {d.Rect.Min.Y}, under the banner");
            Assert.True(d.Rect.Max.Y <= 1920f, $"{window}: {d.Name} reaches up to {d.Rect.Max.Y}, past the top edge");
        });
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("skins")]
    public void The_rows_of_the_shop_and_the_skin_pages_stay_inside_the_card_and_apart(string window)
    {
        var root = Build(window);
        var card = CardRect(root);
        var rows = root.GetComponentsInChildren<Behaviour>(includeInactive: true)
            .Where(b => b is UIShopItem or UISkinItem)
            .Select(b => (Page: b.Transform.Parent!.GameObject.Name, Rect: b.GetComponent<UIElement>()!.LayoutRect))
            .ToList();

        // Assert.All passes on an empty list, so without this line a template that lost its rows
        // would go unnoticed.
        Assert.NotEmpty(rows);
        // Only the lower edge needs a margin: with a card bottom at 100, a row must start at 120
        // or higher, while the other three edges may touch the card's.
        Assert.All(rows, r => Assert.True(
            r.Rect.Min.Y >= card.Min.Y + 20f && r.Rect.Max.Y <= card.Max.Y && r.Rect.Min.X >= card.Min.X && r.Rect.Max.X <= card.Max.X,
            $"{window}: a row at {r.Rect.Min} leaves the card"));
        // Rows are compared only under parents of the same name, because separate pages may use
        // the same area of the card.
        foreach (var page in rows.GroupBy(r => r.Page))
        {
            var list = page.ToList();
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i].Rect, list[j].Rect);
                    // Two rectangles are apart as soon as one axis separates them. Touching counts
                    // as apart: rows spanning 0 to 100 and 100 to 200 in y pass even with equal x
                    // ranges.
                    var apart = a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;
                    Assert.True(apart, $"{window}: rows {i} and {j} of {page.Key} overlap");
                }
            }
        }
    }
}

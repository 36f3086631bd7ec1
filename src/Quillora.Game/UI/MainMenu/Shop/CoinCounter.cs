using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The player's coins on a window of the menu, so a purchase shows its price leave at once. Every frame
/// (update phase) while shown; the text is only made again when the count changes.
/// </summary>
public sealed class CoinCounter : Behaviour
{
    private int? _shown;

    public Label? label;

    /// <summary>A coin pill centred on <paramref name="parent"/> at <paramref name="offset"/>, with its counter.</summary>
    public static CoinCounter Add(GameObject parent, Vector2 offset, float width = 360f)
    {
        var text = UIKit.CounterPill(parent, "Coins", SpriteNames.Coin, new Vector2(0.5f, 0.5f), width);
        var pill = text.Transform.Parent!.GameObject.GetComponent<UIElement>()!;
        pill.AnchoredPosition = offset;
        var counter = pill.GameObject.AddComponent<CoinCounter>();
        counter.label = text;
        return counter;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var coins = GameDataManager.Instance?.UserData.Coin;
        if (label is null || coins is null || coins == _shown)
        {
            return;
        }

        _shown = coins;
        label.Text = coins.Value.ToString(CultureInfo.InvariantCulture);
    }
}

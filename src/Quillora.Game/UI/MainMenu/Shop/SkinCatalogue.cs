namespace Quillora.UI;

/// <summary>One skin on sale in the skin window: its kind, its number in the player's record, its name and its price in coins.</summary>
public sealed record SkinOffer(UISkinItemType Type, int Index, string Name, int Price);

/// <summary>
/// The skins the skin window sells, in the order of their tabs. Their numbers are those of the block
/// templates (a block skin per style of <see cref="BlockPrefabs"/>, a trail per trail template), and the
/// names those the art gives them. Every skin costs <see cref="Price"/>: the menu's skin badge lights at
/// exactly that many coins while something is left to buy.
/// </summary>
public static class SkinCatalogue
{
    public const int Price = 550;

    /// <summary>Block skins, the one every player starts with first.</summary>
    public static IReadOnlyList<SkinOffer> BlockSkins { get; } =
    [
        new(UISkinItemType.Skin, 3, "Jelly", Price),
        new(UISkinItemType.Skin, 0, "Candy", Price),
        new(UISkinItemType.Skin, 1, "Pastel", Price),
        new(UISkinItemType.Skin, 2, "Toy Wood", Price),
    ];

    /// <summary>Trails, the one every player starts with first.</summary>
    public static IReadOnlyList<SkinOffer> Trails { get; } =
    [
        new(UISkinItemType.Trail, 0, "Sparkle", Price),
        new(UISkinItemType.Trail, 1, "Ribbon", Price),
        new(UISkinItemType.Trail, 2, "Bubbles", Price),
        new(UISkinItemType.Trail, 3, "Stars", Price),
        new(UISkinItemType.Trail, 4, "Hearts", Price),
        new(UISkinItemType.Trail, 5, "Confetti", Price),
    ];
}

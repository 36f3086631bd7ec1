using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// A developer's widget of the main menu that steps the player's current level up or down (never below 1), so
/// any level can be reached without playing the ones before it. It hides itself on its first frame unless the
/// developer tools are on (<see cref="DeveloperTools"/>). Each showing puts the current level on its label.
/// No click sound, no event, no save: the change reaches the store at the data manager's next save, and the
/// next "PlayGame" plays the new level. The menu's level caption follows the next time the menu is shown.
/// </summary>
public sealed class LevelDebug : Behaviour
{
    public Label? textLevel;
    public Button? btnAdd;
    public Button? btnSub;

    protected override void OnEnable() => ShowLevel();

    /// <summary>First frame: hides itself outside a developer run, then binds its two buttons.</summary>
    protected override void Start()
    {
        if (!DeveloperTools.IsOn(Engine))
        {
            GameObject.SetActive(false);
        }

        btnAdd?.AddListener(() => Step(+1));
        btnSub?.AddListener(() => Step(-1));
    }

    private void Step(int by)
    {
        if (GameDataManager.Instance?.UserData is not { } data)
        {
            return;
        }

        data.CurrentLevel = Math.Max(1, data.CurrentLevel + by);
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (textLevel is not null && GameDataManager.Instance?.UserData is { } data)
        {
            textLevel.Text = data.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The widget under <paramref name="parent"/> at <paramref name="anchor"/>: a dark strip with "DEV", minus, the level and plus.</summary>
    public static LevelDebug Build(GameObject parent, Vector2 anchor)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = UIKit.Child(parent.Transform, "LevelDebug");
        var strip = UIKit.SlicedImage(go, SpriteNames.PanelDark, UIColours.White);
        strip.Place(anchor, new Vector2(560, 110), Vector2.Zero);
        strip.CornerRadius = 55f;
        var tag = UIKit.Text(go, "DevTag", "DEV", 34f, UIColours.Orange, bold: true);
        tag.Place(new Vector2(0f, 0.5f), new Vector2(100, 60), new Vector2(66, 0));
        var sub = UIKit.ActionButton(go, "LevelDown", "-", UIButtonColour.Red, new Vector2(100, 84), new Vector2(-60, 0));
        var level = UIKit.Text(go, "DebugLevel", "1", 56f, UIColours.White, bold: true);
        level.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 80), new Vector2(50, 0));
        var add = UIKit.ActionButton(go, "LevelUp", "+", UIButtonColour.Green, new Vector2(100, 84), new Vector2(180, 0));
        sub.Label.FontSize = add.Label.FontSize = 60f;
        return go.AddComponent(new LevelDebug { textLevel = level, btnAdd = add.Button, btnSub = sub.Button });
    }
}

/*
 * Pins the shared names and numbers of the game: event keys, screen ids, text constants and
 * enumeration values. Constants reads the string constants of a class by reflection, and the tests
 * compare them with lists written out here, so a rename, addition, removal or reordering fails
 * until the list is changed too. The enumerations are turned into one "Name=value" text per type
 * and compared the same way.
 */
using System.Reflection;

namespace Quillora.Game.Tests.Core;

public class VocabularyTests
{
    /// <summary>
    /// IsLiteral keeps const fields and leaves out static readonly ones. The cast expects string
    /// constants, so a const of another type in one of these classes would throw. The sequence
    /// stays as reflection returns it, and the tests compare it position by position.
    /// </summary>
    private static (string Name, string Value)[] Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
            .ToArray();

    [Fact]
    public void Event_keys_are_the_33_bus_keys_in_declared_order_each_equal_to_its_name()
    {
        string[] expected =
        [
            "EnableRotation", "DisableRotation", "TrySelectBlock", "AddBlockMove", "RemoveBlockInStack",
            "RemoveBlockFromLevel", "RemoveBlockUndoQueue", "GetBlock", "AddBonusTime", "Revive", "CheckWinGame",
            "UpdateCameraSize", "UpdateGameDurationUI", "UpdateBoosterUI", "UpdateSkinDataUI", "PlayGame",
            "FinishGame", "WillFinishGame", "PauseGame", "UseBooster", "UseBoosterUndoSpecial", "DoBoosterHammer",
            "OpenShop", "OpenSetting", "OpenSkin", "OpenBuyLives", "OpenBuyBooster", "OpenNotice", "CloseNotice",
            "OpenTutorial", "OpenLoadAds", "CloseLoadAds", "TutorialData",
        ];

        var keys = Constants(typeof(EventName));

        Assert.Equal(expected, keys.Select(k => k.Name));
        // Catches a constant whose name is right but whose text was mistyped. As names within a
        // class are unique, it also rules out two keys sharing one text.
        Assert.All(keys, k => Assert.Equal(k.Name, k.Value));
    }

    [Fact]
    public void Screen_ids_are_the_eleven_screen_names()
    {
        string[] expected =
        [
            "UIMainMenuPanel", "UIMainGamePanel", "UITutorialPanel", "UIBuyLiveWindow", "UISettingWindow", "UIShopWindow",
            "UISkinWindow", "UIBuyBoosterWindow", "UIWinWindow", "UILoseWindow", "UINoticeWindow",
        ];

        var ids = Constants(typeof(ScreenIds));

        Assert.Equal(expected, ids.Select(k => k.Name));
        Assert.All(ids, k => Assert.Equal(k.Name, k.Value));
    }

    /// <summary>
    /// Names and values are compared as pairs because they differ here, as in MainMenuScene holding
    /// "MainMenu". The escapes in the last text demand a curly apostrophe and a single line feed; a
    /// straight apostrophe or a carriage return would fail.
    /// </summary>
    [Fact]
    public void Name_constants_hold_exactly_the_seven_shared_texts()
    {
        (string, string)[] expected =
        [
            ("UserData", "UserData"),
            ("FreeCoinPackageName", "com.mirelark.Quillora3D.free_coin"),
            ("RemoveAdsPackage", "com.mirelark.Quillora3D.remove_ads"),
            ("MainMenuScene", "MainMenu"),
            ("InGameScene", "InGame"),
            ("NotEnoughCoinMessage", "Not enough coins"),
            ("AdsShowErrorMessage", "We couldn\u2019t load the ads.\u000APlease try again later!"),
        ];

        Assert.Equal(expected, Constants(typeof(NameConstants)));
    }

    /// <summary>
    /// Members are listed by ascending number. Empty is -1, which leaves 0, the default value, to
    /// the real kind A.
    /// </summary>
    public static TheoryData<Type, string> EnumTable => new()
    {
        { typeof(BlockType), "Empty=-1 A=0 B=1 C=2 D=3 E=4 F=5" },
        { typeof(BlockDirection), "Front=0 Back=1 Left=2 Right=3 Up=4 Down=5" },
        { typeof(BlockState), "Idle=0 Collision=1 Happy=2 Move=3" },
        { typeof(BoosterType), "Hammer=0 AddTime=1 Undo=2" },
        { typeof(GameResult), "GameOverNoMove=0 GameOverTimeUp=1 GameWin=2" },
        { typeof(IAPProductReward), "Coin=0 NoAds=1" },
        { typeof(SoundName), "MainMenuBGM=0 InGameBGM=1 ButtonClick=2 Win=3 Lose=4 Collision=5 Match=6 Push=7" },
    };

    [Theory]
    [MemberData(nameof(EnumTable))]
    public void Shared_enumerations_have_exactly_their_members_and_values(Type type, string expected)
    {
        // Enum.GetValues orders by unsigned value and would put -1 last, so the members are sorted
        // again as signed integers to bring Empty to the front.
        var members = Enum.GetValues(type).Cast<object>()
            .OrderBy(v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))
            .Select(v => v + "=" + Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(expected, string.Join(" ", members));
        // Code that casts these members to int and back, such as for event data, keeps their full
        // range only with this underlying type.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
    }

    /// <summary>
    /// Both expected members have the value 0, so a record nobody has filled in reads as a real
    /// block and not as an empty cell, which would need an explicit -1.
    /// </summary>
    [Fact]
    public void A_fresh_cell_record_reads_kind_A_facing_Front()
    {
        var cell = new BlockData();

        Assert.Equal((BlockType.A, BlockDirection.Front), (cell.type, cell.direction));
    }
}

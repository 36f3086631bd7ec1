using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainMenu;

/// <summary>
/// Starts a level from the menu. On "PlayGame" it picks the level line (line n for level n; from level 30 on a
/// line from 20 to 30, drawn anew at every start), checks it, hands it with the player's real level to the shared
/// level parameters, logs the level start and loads the game scene. A start that is refused (no heart, a level file
/// that is missing or empty, no line for the level, a line that cannot be played) logs no level start; the player
/// is told why in a notice ("OpenNotice") and the menu stays.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>From this level on, the board is drawn from lines <see cref="RandomFirstLine"/> to <see cref="RandomLastLine"/>.</summary>
    public const int RandomFromLevel = 30;

    public const int RandomFirstLine = 20;

    public const int RandomLastLine = 30;

    /// <summary>Start of what the player is told when the chosen level cannot be started; the cause follows.</summary>
    public const string LevelUnavailableMessage = "This level could not be loaded:\n";

    /// <summary>The level text: every line is one level line.</summary>
    public string levelText = string.Empty;

    /// <summary>False when the game has no level file at all.</summary>
    public bool levelFileFound = true;

    /// <summary>The shared level parameters that carry the level into the game scene.</summary>
    public GameParams? startGameParams;

    private string[] _lines = [];
    private bool _loading;

    /// <summary>The level text cut into lines (line k is element k - 1).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Puts a level loader into the scene being built, reading the installed level text and level parameters.</summary>
    public static LevelLoader Create(GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var go = new GameObject("LevelLoader", active: false);
        var loader = go.AddComponent<LevelLoader>();
        loader.levelText = assets.Content.LevelText;
        loader.levelFileFound = assets.Content.LevelFileFound;
        loader.startGameParams = assets.GameParams;
        go.SetActive(true);
        return loader;
    }

    /// <summary>Cuts a level text at line feeds; a carriage return left at a line's end is dropped.</summary>
    public static string[] SplitLines(string? text)
    {
        var lines = (text ?? string.Empty).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].EndsWith('\r'))
            {
                lines[i] = lines[i][..^1];
            }
        }

        return lines;
    }

    /// <summary>The line number (from 1) played for a level; <paramref name="random"/> draws from level 30 on.</summary>
    public static int ChooseLine(int level, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return level < RandomFromLevel ? level : random.Range(RandomFirstLine, RandomLastLine + 1);
    }

    /// <summary>
    /// Why level <paramref name="level"/>, played from line <paramref name="lineNumber"/> (from 1) of the level text cut
    /// into <paramref name="lines"/>, cannot start; null when it can. The cause is told to the player as it is.
    /// </summary>
    public static string? WhyLevelCannotStart(IReadOnlyList<string> lines, bool levelFileFound, int level, int lineNumber)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (!levelFileFound)
        {
            return "the level file is missing";
        }

        var levelLines = lines.Count(l => l.Trim().Length > 0);
        if (levelLines == 0)
        {
            return "the level file is empty";
        }

        var levelText = "level " + level.ToString(CultureInfo.InvariantCulture);
        if (lineNumber < 1 || lineNumber > lines.Count || lines[lineNumber - 1].Length == 0)
        {
            return "the level file has no line for " + levelText + " (it needs line " + lineNumber.ToString(CultureInfo.InvariantCulture)
                + "; the file has " + levelLines.ToString(CultureInfo.InvariantCulture) + " level line(s))";
        }

        return GameParams.Check(lines[lineNumber - 1]) is { } problem
            ? "the line of " + levelText + " cannot be played: " + problem
            : null;
    }

    protected override void Awake()
    {
        _lines = SplitLines(levelText);
    }

    protected override void Start()
    {
        Engine.Events.Listen(EventName.PlayGame, this, OnEventPlayGame);
    }

    private void OnEventPlayGame()
    {
        // One level start per visit of the menu: a second Play while the game scene loads is ignored.
        if (_loading)
        {
            Log.Info("[LevelLoader] The game scene is already loading; Play is ignored.");
            return;
        }

        var userData = GameDataManager.Instance?.UserData;
        if (userData is null)
        {
            Log.Error("[LevelLoader] No player record; the level cannot start.");
            return;
        }

        if (userData.Heart <= 0)
        {
            Log.Warning("[LevelLoader] Play without a heart left is ignored.");
            return;
        }

        var level = userData.CurrentLevel;
        var line = ChooseLine(level, Engine.Random);
        if (WhyLevelCannotStart(_lines, levelFileFound, level, line) is { } why)
        {
            Refuse(why);
            return;
        }

        if (startGameParams is null)
        {
            Refuse("the game has no level parameters to fill");
            return;
        }

        try
        {
            startGameParams.SetData(level, _lines[line - 1]);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Refuse("the line of level " + level.ToString(CultureInfo.InvariantCulture) + " cannot be played: " + e.Message);
            return;
        }

        var loading = LoadingManager.Instance;
        if (loading is null)
        {
            Log.Error("[LevelLoader] No loading manager; the game scene cannot be loaded.");
            return;
        }

        // The level really starts: its start is logged with the player's real level.
        FirebaseManager.Instance?.LogLevelStart(level);

        // A load that could not even start leaves Play free to be pressed again.
        _loading = loading.LoadSceneAsync(NameConstants.InGameScene, null, false).IsRunning;
    }

    private void Refuse(string why)
    {
        Log.Error("[LevelLoader] The level cannot start: " + why + ".");
        Engine.Events.Emit(EventName.OpenNotice, LevelUnavailableMessage + why + ".");
    }
}

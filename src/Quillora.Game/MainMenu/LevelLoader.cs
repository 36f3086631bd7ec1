using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainMenu;

/// <summary>
/// Starts a level from the menu. On "PlayGame" it logs the level start, picks the level line (line n for
/// level n; from level 30 on a line from 20 to 30, drawn anew at every start), hands it with the player's
/// real level to the shared level parameters and loads the game scene. A level line that is missing or
/// cannot be read is reported to the player and the menu stays.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    /// <summary>From this level on, the board is drawn from lines <see cref="RandomFirstLine"/> to <see cref="RandomLastLine"/>.</summary>
    public const int RandomFromLevel = 30;

    public const int RandomFirstLine = 20;

    public const int RandomLastLine = 30;

    /// <summary>What the player is told when the chosen level cannot be started.</summary>
    public const string LevelUnavailableMessage = "This level could not be loaded.\nPlease try again later!";

    /// <summary>The level text: every line is one level line.</summary>
    public string levelText = string.Empty;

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

    /// <summary>Whether the line starts with the five whole-number fields of a level line.</summary>
    public static bool HasReadableHeader(string line)
    {
        var fields = line.Split('|');
        if (fields.Length < 5)
        {
            return false;
        }

        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                return false;
            }
        }

        return true;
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

        var level = userData.CurrentLevel;
        FirebaseManager.Instance?.LogLevelStart(level);
        var line = ChooseLine(level, Engine.Random);
        if (line < 1 || line > _lines.Length || _lines[line - 1].Length == 0)
        {
            Refuse("level " + level.ToString(CultureInfo.InvariantCulture) + " needs line "
                + line.ToString(CultureInfo.InvariantCulture) + " of the level text, which has "
                + _lines.Count(l => l.Length > 0).ToString(CultureInfo.InvariantCulture) + " level line(s)");
            return;
        }

        if (startGameParams is null)
        {
            Refuse("no level parameters to fill");
            return;
        }

        // A line whose header does not read is refused before it can touch the shared parameters.
        if (!HasReadableHeader(_lines[line - 1]))
        {
            Refuse("line " + line.ToString(CultureInfo.InvariantCulture) + " does not start with five whole numbers");
            return;
        }

        try
        {
            startGameParams.SetData(userData.CurrentLevel, _lines[line - 1]);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Refuse("line " + line.ToString(CultureInfo.InvariantCulture) + " is not a level line: " + e.Message);
            return;
        }

        var loading = LoadingManager.Instance;
        if (loading is null)
        {
            Log.Error("[LevelLoader] No loading manager; the game scene cannot be loaded.");
            return;
        }

        // A load that could not even start leaves Play free to be pressed again.
        _loading = loading.LoadSceneAsync(NameConstants.InGameScene, null, false).IsRunning;
    }

    private void Refuse(string why)
    {
        Log.Error("[LevelLoader] The level cannot start: " + why + ".");
        Engine.Events.Emit(EventName.OpenNotice, LevelUnavailableMessage);
    }
}

namespace Quillora;

/// <summary>
/// What the game reads from its content folder: the level text (one level per line, LF line ends).
/// Hosts load it from disk; tests can hand in their own.
/// </summary>
public sealed class GameContent
{
    public GameContent(string levelText, bool levelFileFound = true)
    {
        LevelText = levelText ?? string.Empty;
        LevelFileFound = levelFileFound;
    }

    public string LevelText { get; }

    /// <summary>False when the content folder has no level file (the text is then empty).</summary>
    public bool LevelFileFound { get; }

    /// <summary>Reads the content folder; a missing level file gives an empty text (the loader reports it).</summary>
    public static GameContent Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, "levels.txt");
        var found = File.Exists(path);
        return new GameContent(found ? File.ReadAllText(path) : string.Empty, found);
    }

    /// <summary>Walks up from <paramref name="start"/> to the folder holding a "content" folder with levels.txt.</summary>
    public static string? FindContentDirectory(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "levels.txt")))
            {
                return candidate;
            }
        }

        return null;
    }
}

using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.LevelMaker;

/// <summary>
/// The component through which a designer edits levels. It reads the level text into records, builds one
/// level as a grid of editable blocks under a holder, starts fresh levels, and saves the edited level over
/// the level it came from or as a new last level, writing the level text at once.
///
/// The level text is never damaged: a text that does not read replaces nothing and is never written back;
/// the level being edited is a copy until it is saved; a save writes the whole text atomically and only
/// when it reads back as exactly the levels in the list. Commands that would throw away unsaved edits, or
/// store over another level than the one being edited, ask first (<see cref="PendingQuestion"/>) and go on
/// only after <see cref="Confirm"/>. Every command runs when the designer presses it, between frames.
/// </summary>
public sealed class LevelMaker : EditorBehaviour
{
    /// <summary>Smallest and largest grid extent <see cref="CreateNew"/> accepts.</summary>
    public const int MinSize = 1;

    public const int MaxSize = 20;

    /// <summary>Time limit of a new level, in seconds.</summary>
    public const int NewLevelDurationSeconds = 300;

    private LevelTextAsset? levelText;
    private GameParams? gameParams;

    [InspectorReadOnly]
    public int levelCount;

    public int sizeX = 3;

    public int sizeY = 3;

    public int sizeZ = 3;

    /// <summary>The level, counted from 1, that <see cref="LoadLevel"/> loads and <see cref="Save"/> stores over.</summary>
    public int levelIndex = 1;

    public List<LevelMakerData> levels = [];

    /// <summary>The current holder object, parent of the block objects.</summary>
    public Transform? levelHolder;

    /// <summary>The template of one editable block.</summary>
    public Prefab? blockPrefab;

    /// <summary>One look per kind: entry 0 for A up to entry 5 for F.</summary>
    public List<BlockMaterial> mats = [];

    /// <summary>Where holders are placed: the editor's turning view. With none, a holder stands at the world origin.</summary>
    public Transform? holderParent;

    private string? _textFault;
    private LevelMakerData? _baseline;
    private int _sourceLevel;
    private Action? _pendingAction;

    /// <summary>The last thing the tool said, for the status line.</summary>
    public string LastMessage { get; private set; } = string.Empty;

    public LogLevel LastMessageLevel { get; private set; }

    /// <summary>A question waiting for <see cref="Confirm"/> or <see cref="Cancel"/>, or null.</summary>
    public string? PendingQuestion { get; private set; }

    /// <summary>The holder's component, or null before the first level is loaded or created.</summary>
    public LevelHolder? Holder => levelHolder is { } t && !t.GameObject.IsDestroyed ? t.GameObject.GetComponent<LevelHolder>() : null;

    /// <summary>The level the holder shows came from this list position (counted from 1), or 0 for a level not in the list.</summary>
    public int SourceLevel => Holder is null ? 0 : _sourceLevel;

    /// <summary>True when the level being edited differs from what was loaded, created or last saved.</summary>
    public bool HasUnsavedEdits => Holder?.levelMakerData is { } record && (_baseline is null || !StandsAsBaseline(record, _baseline));

    /// <summary>Told when a holder hands its level to the game for a play test.</summary>
    public event Action<GameParams>? PlayTestReady;

    /// <summary>Sets the editor data: the level text file and the level parameters handed to every holder.</summary>
    public void UseAssets(LevelTextAsset text, GameParams parameters)
    {
        levelText = text;
        gameParams = parameters;
    }

    public LevelTextAsset? LevelTextAsset => levelText;

    public GameParams? GameParams => gameParams;

    /// <summary>After a field edit: the level count follows the list.</summary>
    protected internal override void OnValidate() => levelCount = levels.Count;

    // ---- Level text ------------------------------------------------------------------------------

    /// <summary>Reads the level text into <see cref="levels"/>. A text with a fault replaces nothing; it is reported and is not written over until it reads.</summary>
    [InspectorCommand]
    public void ParseLevelData()
    {
        if (levelText is null)
        {
            Say(LogLevel.Error, "No level text is set; nothing was read.");
            return;
        }

        string text;
        try
        {
            text = levelText.ReadText();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            _textFault = "it could not be read (" + e.Message + ")";
            Say(LogLevel.Error, levelText.FileName + " could not be read: " + e.Message + ". Nothing was replaced.");
            return;
        }

        if (!LevelText.TryRead(text, out var read, out var error))
        {
            _textFault = error;
            Say(LogLevel.Error, levelText.FileName + ": " + error + ". Nothing was replaced; the file will not be written until it reads.");
            return;
        }

        _textFault = null;
        levels = read;
        levelCount = levels.Count;
        Say(LogLevel.Info, "Read " + Count(levels.Count, "level") + " from " + levelText.FileName + ".");
    }

    /// <summary>The whole level text of <see cref="levels"/>, written to the level text file.</summary>
    [InspectorCommand]
    public void SaveLevelFile()
    {
        if (WriteFile(levels) is { } written)
        {
            Say(LogLevel.Info, "Wrote " + Count(levels.Count, "level") + " to " + written + ".");
        }
    }

    /// <summary>Writes <paramref name="list"/> as the level text; returns the file name, or null (with the reason said) when nothing was written.</summary>
    private string? WriteFile(IReadOnlyList<LevelMakerData> list)
    {
        if (levelText is null)
        {
            Say(LogLevel.Error, "No level text is set; nothing was written.");
            return null;
        }

        if (_textFault is not null)
        {
            Say(LogLevel.Error, levelText.FileName + " did not read (" + _textFault + "); it is not written over. Mend it and read it again.");
            return null;
        }

        if (LevelText.WriteChecked(list, out var error) is not { } text)
        {
            Say(LogLevel.Error, error);
            return null;
        }

        try
        {
            levelText.WriteText(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(LogLevel.Error, levelText.FileName + " could not be written: " + e.Message + ". The file was left as it was.");
            return null;
        }

        return levelText.FileName;
    }

    // ---- Commands --------------------------------------------------------------------------------

    /// <summary>Replaces the holder with one showing a copy of level <see cref="levelIndex"/>.</summary>
    [InspectorCommand]
    public void LoadLevel()
    {
        if (levelIndex <= 0)
        {
            Say(LogLevel.Error, "Level Index must be >= 1");
            return;
        }

        if (levelIndex > levelCount || levelIndex > levels.Count)
        {
            Say(LogLevel.Error, "Level Index is out of range");
            return;
        }

        var index = levelIndex;
        AskIfUnsaved("load level " + Number(index), () =>
        {
            var record = new LevelMakerData(levels[index - 1]);
            var holder = NewHolder(record);
            for (var k = 0; k < record.blocks.Count; k++)
            {
                PlaceBlock(holder.Transform, record.blocks[k], k, record);
            }

            StartEditing(index, record);
            Say(LogLevel.Info, "Level " + Number(index) + " loaded (" + Grid(record) + ", " + Count(BlockCount(record), "block") + ").");
        });
    }

    /// <summary>Replaces the holder with a new level of sizeX·sizeY·sizeZ cells of kind A facing Front, each size 1 to 20.</summary>
    [InspectorCommand]
    public void CreateNew()
    {
        if (sizeX is < MinSize or > MaxSize || sizeY is < MinSize or > MaxSize || sizeZ is < MinSize or > MaxSize)
        {
            Say(LogLevel.Error, string.Create(CultureInfo.InvariantCulture,
                $"Create New needs each size from {MinSize} to {MaxSize} (it has X {sizeX}, Y {sizeY}, Z {sizeZ})."));
            return;
        }

        var (x, y, z) = (sizeX, sizeY, sizeZ);
        AskIfUnsaved("create a new level", () =>
        {
            var record = new LevelMakerData { sizeX = x, sizeY = y, sizeZ = z, typeCount = 1, duration = NewLevelDurationSeconds };
            var holder = NewHolder(record);
            var n = x * y * z;
            for (var i = 0; i < n; i++)
            {
                var cell = new BlockData { direction = BlockDirection.Front, blockType = BlockType.A, blockIndex = i };
                PlaceBlock(holder.Transform, cell, i, record);
                record.blocks.Add(cell);
            }

            StartEditing(0, record);
            Say(LogLevel.Info, "New " + Grid(record) + " level; Save As New adds it to the list.");
        });
    }

    /// <summary>Stores the level as its blocks now stand over level <see cref="levelIndex"/> and writes the level text.</summary>
    [InspectorCommand]
    public void Save()
    {
        if (Holder is not { levelMakerData: not null })
        {
            Say(LogLevel.Error, "There is no level to save; load or create one first.");
            return;
        }

        var index = levelIndex;
        if (index < 1 || index > levels.Count)
        {
            Say(LogLevel.Error, "Level Index is out of range");
            return;
        }

        void Store()
        {
            var copy = FromBlocks();
            var list = new List<LevelMakerData>(levels) { [index - 1] = copy };
            if (Commit(list, index, copy) is { } file)
            {
                Say(LogLevel.Info, "Level " + Number(index) + " saved to " + file + ".");
            }
        }

        if (_sourceLevel == index)
        {
            Store();
        }
        else
        {
            var what = _sourceLevel == 0 ? "the new level" : "the level loaded from level " + Number(_sourceLevel);
            Ask("Store " + what + " over level " + Number(index) + "? Level " + Number(index) + " as it is now will be lost.", Store);
        }
    }

    /// <summary>Adds the level as its blocks now stand as a new last level and writes the level text; the level it came from stays as it was.</summary>
    [InspectorCommand]
    public void SaveAsNew()
    {
        if (Holder is not { levelMakerData: not null })
        {
            Say(LogLevel.Error, "There is no level to save; load or create one first.");
            return;
        }

        var copy = FromBlocks();
        var list = new List<LevelMakerData>(levels) { copy };
        if (Commit(list, list.Count, copy) is { } file)
        {
            levelIndex = list.Count;
            Say(LogLevel.Info, "Saved as new level " + Number(list.Count) + " in " + file + ".");
        }
    }

    /// <summary>Runs the command that asked <see cref="PendingQuestion"/>.</summary>
    public void Confirm()
    {
        var action = _pendingAction;
        PendingQuestion = null;
        _pendingAction = null;
        action?.Invoke();
    }

    /// <summary>Drops the question; nothing changes.</summary>
    public void Cancel()
    {
        if (PendingQuestion is null)
        {
            return;
        }

        PendingQuestion = null;
        _pendingAction = null;
        Say(LogLevel.Info, "Cancelled; nothing was changed.");
    }

    // ---- Steps -----------------------------------------------------------------------------------

    private void AskIfUnsaved(string what, Action action)
    {
        if (HasUnsavedEdits)
        {
            var level = _sourceLevel == 0 ? "The new level" : "Level " + Number(_sourceLevel);
            Ask(level + " has unsaved edits. Throw them away and " + what + "?", action);
            return;
        }

        action();
    }

    /// <summary>Puts a question to the designer; <paramref name="action"/> runs only after <see cref="Confirm"/>.</summary>
    public void Ask(string question, Action action)
    {
        PendingQuestion = question;
        _pendingAction = action;
        Say(LogLevel.Warning, question);
    }

    /// <summary>Destroys the current holder at once and makes a new one for <paramref name="record"/>.</summary>
    private GameObject NewHolder(LevelMakerData record)
    {
        PendingQuestion = null;
        _pendingAction = null;
        if (levelHolder is { } old && !old.GameObject.IsDestroyed)
        {
            Engine.DestroyImmediate(old.GameObject);
        }

        var obj = new GameObject(Engine, "LevelHolder", active: false);
        if (holderParent is not null)
        {
            // The view turns about its own origin: the level's centre sits on it.
            obj.Transform.SetParent(holderParent, worldPositionStays: false);
            obj.Transform.LocalPosition = -new Vector3(record.sizeX, record.sizeY, record.sizeZ) * 0.5f;
        }

        var holder = obj.AddComponent<LevelHolder>();
        holder.gameParams = gameParams;
        holder.levelMakerData = record;
        holder.PlayTestReady += p => PlayTestReady?.Invoke(p);
        obj.SetActive(true);
        levelHolder = obj.Transform;
        return obj;
    }

    private void StartEditing(int source, LevelMakerData record)
    {
        _sourceLevel = source;
        _baseline = new LevelMakerData(record);
    }

    /// <summary>Places the block object of cell <paramref name="k"/> and shows its kind.</summary>
    private void PlaceBlock(Transform holder, BlockData cell, int k, LevelMakerData record)
    {
        var template = blockPrefab ?? throw new InvalidOperationException("No block template is set.");
        var obj = Engine.Instantiate(template, holder);
        obj.Name = "Block " + k.ToString(CultureInfo.InvariantCulture);
        var at = Utilities.Get3DIndex(k, record.sizeX, record.sizeY, record.sizeZ);
        obj.Transform.LocalPosition = at + new Vector3(0.5f);
        obj.Transform.LocalEulerAngles = Utilities.GetRotationByDirection(cell.direction);
        var block = obj.GetComponent<NormalBlock>() ?? throw new InvalidOperationException("The block template has no NormalBlock.");
        block.blockData = new BlockData(cell) { blockIndex = k };
        NormalBlock.ShowKind(block, cell.blockType, mats);
    }

    /// <summary>A copy of the holder's record with every cell taken from the block objects and the kinds counted.</summary>
    private LevelMakerData FromBlocks() => Current(Holder!.levelMakerData!);

    /// <summary>The level being edited as its blocks now stand (what a save would store), or null when there is none.</summary>
    public LevelMakerData? EditedLevel() => Holder?.levelMakerData is { } record ? Current(record) : null;

    private LevelMakerData Current(LevelMakerData record)
    {
        var copy = new LevelMakerData(record);
        foreach (var cell in copy.blocks)
        {
            cell.blockType = BlockType.Empty;
        }

        var kinds = new HashSet<BlockType>();
        if (levelHolder is { } holder && !holder.GameObject.IsDestroyed)
        {
            foreach (var child in holder.Children)
            {
                if (child.GameObject.GetComponent<NormalBlock>() is { } block)
                {
                    copy.blocks[block.blockData.blockIndex] = new BlockData(block.blockData);
                }
            }
        }

        foreach (var cell in copy.blocks)
        {
            if (cell.blockType != BlockType.Empty)
            {
                kinds.Add(cell.blockType);
            }
        }

        copy.typeCount = kinds.Count;
        return copy;
    }

    /// <summary>
    /// Whether the level as its blocks now stand is <paramref name="baseline"/>, as comparing <see cref="Current"/>
    /// with it would say, but without the copy: the editor's title asks every frame. Blocks that are not one
    /// per cell in grid-index order are left to the full comparison.
    /// </summary>
    private bool StandsAsBaseline(LevelMakerData record, LevelMakerData baseline)
    {
        if (record.sizeX != baseline.sizeX || record.sizeY != baseline.sizeY || record.sizeZ != baseline.sizeZ
            || record.duration != baseline.duration || record.blocks.Count != baseline.blocks.Count)
        {
            return false;
        }

        var children = levelHolder!.Children;
        var same = true;
        var kinds = 0;
        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<NormalBlock>() is not { } block)
            {
                continue;
            }

            var cell = block.blockData;
            if (cell.blockIndex != k || k >= record.blocks.Count || cell.blockType is < BlockType.A or > BlockType.Empty)
            {
                return Current(record).SameAs(baseline);
            }

            same &= cell.SameAs(baseline.blocks[k]);
            if (cell.blockType != BlockType.Empty)
            {
                kinds |= 1 << (int)cell.blockType;
            }

            k++;
        }

        return k == record.blocks.Count
            ? same && System.Numerics.BitOperations.PopCount((uint)kinds) == baseline.typeCount
            : Current(record).SameAs(baseline);
    }

    /// <summary>Writes <paramref name="list"/>; only when that worked does it become the level list, with the holder now editing <paramref name="index"/>.</summary>
    private string? Commit(List<LevelMakerData> list, int index, LevelMakerData saved)
    {
        if (WriteFile(list) is not { } file)
        {
            return null;
        }

        levels = list;
        levelCount = levels.Count;
        Holder!.levelMakerData!.typeCount = saved.typeCount;
        StartEditing(index, saved);
        return file;
    }

    private void Say(LogLevel level, string message)
    {
        LastMessage = message;
        LastMessageLevel = level;
        Log.Write(level, "[LevelMaker] " + message);
    }

    private static int BlockCount(LevelMakerData record) => record.blocks.Count(b => b.blockType != BlockType.Empty);

    private static string Grid(LevelMakerData r) => string.Create(CultureInfo.InvariantCulture, $"{r.sizeX}x{r.sizeY}x{r.sizeZ}");

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Count(int n, string noun) => Number(n) + " " + noun + (n == 1 ? string.Empty : "s");
}

using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.MainGame;

namespace Quillora.LevelMaker;

/// <summary>What the solver said about the edited level.</summary>
public sealed record LevelVerdict(SolveStatus Status, string Text, IReadOnlyList<int>? Taps);

/// <summary>
/// The level editor's working state around one <see cref="LevelMaker"/>: the view that turns the level
/// as the game turns its cluster, the brush (kind and facing) that a click paints onto a block, the layer
/// shown, the solver's verdict on the edited level, typing into an inspector field, and the notice shown
/// after a play test. Everything runs when the designer acts (the host's input, between frames), or in
/// the Update of <see cref="EditorPointer"/>.
/// </summary>
public sealed class LevelEditor
{
    public const int AllLayers = -1;

    /// <summary>States the verdict after each edit may search; Check Level searches with the solver's full budget.</summary>
    public const int QuickStateBudget = 40_000;

    /// <summary>Seconds the notice after a play test stays up.</summary>
    public const float NoticeSeconds = 2.5f;

    private LevelHolder? _seenHolder;

    public LevelEditor(GameEngine engine, LevelMaker maker, Camera camera, Transform view, float viewShiftScreens)
    {
        Engine = engine;
        Maker = maker;
        Camera = camera;
        View = view;
        ViewShiftScreens = viewShiftScreens;
    }

    public GameEngine Engine { get; }

    public LevelMaker Maker { get; }

    public Camera Camera { get; }

    /// <summary>The turning view; the holder sits in it with the level's centre on its origin.</summary>
    public Transform View { get; }

    /// <summary>How far the level's centre is moved left on screen, in screen widths (to clear the panel).</summary>
    public float ViewShiftScreens { get; }

    public BlockType BrushKind { get; private set; } = BlockType.A;

    public BlockDirection BrushFacing { get; private set; } = BlockDirection.Front;

    /// <summary>0 x, 1 y, 2 z.</summary>
    public int LayerAxis { get; private set; } = 1;

    /// <summary>The layer shown on <see cref="LayerAxis"/>, or <see cref="AllLayers"/>.</summary>
    public int LayerValue { get; private set; } = AllLayers;

    /// <summary>The block last clicked, or null.</summary>
    public NormalBlock? Selected { get; private set; }

    public LevelVerdict? Verdict { get; private set; }

    public bool ShowTapOrder { get; private set; }

    public InspectorField? TypingField { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public string Notice { get; private set; } = string.Empty;

    private double _noticeUntil;

    public bool NoticeShown => Notice.Length > 0 && Engine.Time.UnscaledTimeAsDouble < _noticeUntil;

    /// <summary>Told when the holder has handed its level to the game for a play test.</summary>
    public event Action<GameParams>? PlayTestReady;

    /// <summary>Builds the editor scene in <paramref name="engine"/>: camera, turning view, the level maker reading <paramref name="text"/>, the pointer, and the first level loaded.</summary>
    public static LevelEditor Build(GameEngine engine, LevelTextAsset text, float viewShiftScreens = 0f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        var cameraObject = new GameObject(engine, "Main Camera", active: false) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = InGameScene.CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = InGameScene.Background;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        cameraObject.SetActive(true);

        var viewObject = new GameObject(engine, "LevelRotator", active: false);
        viewObject.Transform.Rotate(Vector3.UnitY, InGameScene.StartYawDegrees, Space.World);
        viewObject.Transform.Rotate(Vector3.UnitX, InGameScene.StartPitchDegrees, Space.World);
        viewObject.AddComponent<LevelRotator>().rotationSpeed = 4f;
        viewObject.SetActive(true);

        var makerObject = new GameObject(engine, "LevelMaker", active: false);
        var maker = makerObject.AddComponent<LevelMaker>();
        maker.mats = BlockMaterial.GameLooks();
        maker.blockPrefab = BlockTemplate.Create(maker.mats);
        maker.holderParent = viewObject.Transform;
        maker.UseAssets(text, new GameParams());
        makerObject.SetActive(true);

        var editor = new LevelEditor(engine, maker, camera, viewObject.Transform, viewShiftScreens);
        maker.PlayTestReady += p => editor.PlayTestReady?.Invoke(p);
        var pointerObject = new GameObject(engine, "EditorPointer", active: false);
        pointerObject.AddComponent<EditorPointer>().editor = editor;
        pointerObject.SetActive(true);

        maker.ParseLevelData();
        if (maker.levels.Count > 0)
        {
            maker.LoadLevel();
        }

        editor.Follow();
        return editor;
    }

    /// <summary>After any command: a new holder resets the layer, the selection and the verdict, and refits the camera.</summary>
    public void Follow()
    {
        var holder = Maker.Holder;
        if (holder == _seenHolder)
        {
            return;
        }

        _seenHolder = holder;
        Selected = null;
        LayerValue = AllLayers;
        ShowTapOrder = false;
        FitCamera();
        Verdict = null;
        Check(QuickStateBudget);
    }

    public void FitCamera()
    {
        if (Maker.Holder?.levelMakerData is not { } r)
        {
            return;
        }

        // Tighter than the game's fit: the level's turned bounding box and a little room.
        Camera.OrthographicSize = (0.9f * Math.Max(r.sizeX, Math.Max(r.sizeY, r.sizeZ))) + 1.5f;
        var shift = ViewShiftScreens * 2f * Camera.OrthographicSize * Engine.Screen.Aspect;
        Camera.Transform.Position = InGameScene.CameraPosition + new Vector3(shift, 0f, 0f);
    }

    // ---- Commands, run the way the inspector runs them ------------------------------------------------

    public bool Run(InspectorCommand command)
    {
        var ok = Inspector.Run(command);
        Follow();
        return ok;
    }

    public void Confirm()
    {
        Inspector.Run(Maker, nameof(LevelMaker.Confirm), Maker.Confirm);
        Follow();
    }

    public void Cancel() => Maker.Cancel();

    // ---- Painting --------------------------------------------------------------------------------

    public void SetBrushKind(BlockType kind) => BrushKind = kind;

    public void SetBrushFacing(BlockDirection facing) => BrushFacing = facing;

    /// <summary>A click on the view at a screen point (pixels, origin bottom left): the block under it is selected and painted with the brush.</summary>
    public NormalBlock? ClickAt(Vector2 screenPoint)
    {
        var ray = Camera.ScreenPointToRay(screenPoint);
        if (!Engine.Physics.Raycast(ray, out RaycastHit hit, 1000f, 1 << BlockTemplate.Layer))
        {
            return null;
        }

        var block = hit.GameObject.GetComponent<NormalBlock>();
        if (block is not null)
        {
            Paint(block);
        }

        return block;
    }

    /// <summary>Selects <paramref name="block"/> and gives it the brush's kind and facing as an inspector edit would.</summary>
    public void Paint(NormalBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        Select(block);
        var data = block.blockData;
        if (data.blockType == BrushKind && data.direction == BrushFacing)
        {
            return;
        }

        Inspector.Edit(block, b =>
        {
            b.blockData.blockType = BrushKind;
            b.blockData.direction = BrushFacing;
        });
        ShowTapOrder = false;
        Check(QuickStateBudget);
    }

    /// <summary>The block object of cell <paramref name="index"/>, or null.</summary>
    public NormalBlock? BlockAt(int index) =>
        Maker.levelHolder?.Children.Select(c => c.GameObject.GetComponent<NormalBlock>()).FirstOrDefault(b => b?.blockData.blockIndex == index);

    private void Select(NormalBlock block)
    {
        if (Selected is { IsAlive: true } old && old.visual?.GetComponent<MeshRenderer>() is { } before)
        {
            before.Expression = 0;
        }

        Selected = block;
        block.OnSelect();
        if (block.visual?.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Expression = 2;
        }
    }

    /// <summary>The selected cell in words, for the panel.</summary>
    public string SelectionText()
    {
        if (Selected is not { IsAlive: true } block || Maker.Holder?.levelMakerData is not { } r)
        {
            return "Click a block to paint it with the brush.";
        }

        var d = block.blockData;
        var at = Utilities.Get3DIndex(d.blockIndex, r.sizeX, r.sizeY, r.sizeZ);
        var what = d.blockType == BlockType.Empty ? "empty" : d.blockType + " facing " + d.direction;
        return string.Create(CultureInfo.InvariantCulture, $"Cell {d.blockIndex} (x {at.X}, y {at.Y}, z {at.Z}): {what}");
    }

    // ---- Layers ----------------------------------------------------------------------------------

    /// <summary>Shows one layer (0 x, 1 y, 2 z) or, with <see cref="AllLayers"/>, every block.</summary>
    public void SetLayer(int axis, int value)
    {
        LayerAxis = Math.Clamp(axis, 0, 2);
        if (Maker.Holder is not { levelMakerData: { } r } holder)
        {
            return;
        }

        var size = LayerAxis switch { 0 => r.sizeX, 1 => r.sizeY, _ => r.sizeZ };
        LayerValue = value >= 0 && value < size ? value : AllLayers;
        if (LayerValue == AllLayers)
        {
            holder.ShowAllBlocks();
            return;
        }

        switch (LayerAxis)
        {
            case 0: holder.ShowXLayer(LayerValue); break;
            case 1: holder.ShowYLayer(LayerValue); break;
            default: holder.ShowZLayer(LayerValue); break;
        }
    }

    public int LayerCount => Maker.Holder?.levelMakerData is { } r ? LayerAxis switch { 0 => r.sizeX, 1 => r.sizeY, _ => r.sizeZ } : 0;

    // ---- Solver ----------------------------------------------------------------------------------

    /// <summary>Asks the solver whether the edited level, as its blocks now stand, can be cleared.</summary>
    public LevelVerdict? Check() => Check(SolveOptions.Default.StateBudget);

    private LevelVerdict? Check(int stateBudget)
    {
        if (Maker.EditedLevel() is not { } level)
        {
            Verdict = null;
            return null;
        }

        Verdict = Judge(level, stateBudget);
        return Verdict;
    }

    /// <summary>Shows the winning tap order with the verdict (checking first when needed).</summary>
    public void RevealTaps()
    {
        if (Verdict is null)
        {
            Check();
        }

        ShowTapOrder = true;
    }

    public static LevelVerdict Judge(LevelMakerData level, int? stateBudget = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!SolverLevel.TryParse(LevelText.WriteLine(level), out var solverLevel, out var error))
        {
            return new LevelVerdict(SolveStatus.Invalid, "Not playable: " + error + ".", null);
        }

        if (solverLevel!.BlockCount == 0)
        {
            return new LevelVerdict(SolveStatus.Unsolvable, "Not playable: the level has no block.", null);
        }

        var budget = stateBudget ?? SolveOptions.Default.StateBudget;
        var result = LevelSolver.Search(solverLevel, SolveOptions.Default with { StateBudget = budget });
        var text = result.Status switch
        {
            SolveStatus.Solved => "Solvable: " + result.Taps!.Count.ToString(CultureInfo.InvariantCulture) + " taps clear it.",
            SolveStatus.Unsolvable => "Not solvable: " + (result.Error.Length > 0 ? result.Error : "no tap order clears the board") + ".",
            SolveStatus.GaveUp => "Undecided after " + result.StatesVisited.ToString(CultureInfo.InvariantCulture) + " states" + (budget < SolveOptions.Default.StateBudget ? "; Check Level searches longer." : "."),
            _ => "Not playable: " + result.Error + ".",
        };
        return new LevelVerdict(result.Status, text, result.Taps);
    }

    /// <summary>The tap order in words, cells by grid index, a few to a line.</summary>
    public string TapOrderText(int perLine = 12)
    {
        if (!ShowTapOrder || Verdict?.Taps is not { } taps)
        {
            return string.Empty;
        }

        var lines = taps.Chunk(perLine).Select(chunk => string.Join(" ", chunk.Select(t => t.ToString(CultureInfo.InvariantCulture))));
        return "Tap cells in order:\n" + string.Join("\n", lines);
    }

    // ---- Typing into a field ---------------------------------------------------------------------

    public void BeginTyping(InspectorField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.ReadOnly || !field.Available)
        {
            return;
        }

        TypingField = field;
        TypedText = string.Empty;
    }

    public void Type(char c)
    {
        if (TypingField is not null && (char.IsAsciiDigit(c) || (c == '-' && TypedText.Length == 0)) && TypedText.Length < 9)
        {
            TypedText += c;
        }
    }

    public void Backspace()
    {
        if (TypingField is not null && TypedText.Length > 0)
        {
            TypedText = TypedText[..^1];
        }
    }

    /// <summary>Enter: the typed number goes into the field as an inspector edit; nothing typed leaves it as it was.</summary>
    public void CommitTyping()
    {
        if (TypingField is { } field && int.TryParse(TypedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Inspector.Edit(field, value);
        }

        TypingField = null;
        TypedText = string.Empty;
    }

    public void CancelTyping()
    {
        TypingField = null;
        TypedText = string.Empty;
    }

    /// <summary>Steps a field by <paramref name="by"/> as an inspector edit.</summary>
    public void Nudge(InspectorField field, int by)
    {
        ArgumentNullException.ThrowIfNull(field);
        Inspector.Edit(field, field.Value + by);
    }

    // ---- Play test -------------------------------------------------------------------------------

    /// <summary>Hands the edited level to the game (the holder's play test); the host starts the sandbox when <see cref="PlayTestReady"/> is told.</summary>
    public void PlayTest()
    {
        if (Maker.Holder is not { } holder)
        {
            return;
        }

        Inspector.Run(holder, nameof(LevelHolder.PlayTest), holder.PlayTest);
    }

    /// <summary>Back from a play test: its closing words as the notice.</summary>
    public void PlayTestEnded(string message)
    {
        Engine.MakeCurrent();
        Notice = message;
        _noticeUntil = Engine.Time.UnscaledTimeAsDouble + NoticeSeconds;
    }
}

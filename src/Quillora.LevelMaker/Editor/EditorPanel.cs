/*
 * Lays out the level editor's side panel, status strip, question box and notice in code, then
 * keeps them in step with one LevelEditor. Build fills the panel's fields on an inactive canvas,
 * runs Lay once and only then activates it. Lay passes a running y down from helper to helper and
 * records the controls whose look changes in lists, which LateUpdate walks to write texts and
 * colours. The holder section and the layer slider are laid by LateUpdate instead, whenever the
 * holder, axis or layer count differs from the one last shown, in places Lay has reserved. Button
 * handlers call the editor, and their effect shows at the next LateUpdate.
 */
using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;

namespace Quillora.LevelMaker;

/// <summary>
/// The editor's window furniture on one canvas: the inspector of the level maker and of the level holder
/// (their numbers with - and + or typed values, and their commands as buttons), the brush palette of kinds
/// and facings, the layer slider, the solver's verdict with the tap order on request, the status line with
/// the tool's last message, the question box, and the notice after a play test. It reads the editor's
/// state in LateUpdate, every frame, and changes nothing itself: its buttons call the editor.
/// </summary>
public sealed class EditorPanel : Behaviour
{
    /// <summary>
    /// Pixels taken from the window's right side; the 3D view, status strip, question and notice
    /// share the remaining _left pixels.
    /// </summary>
    public const float Width = 410f;

    private static readonly Vector4 PanelColour = new(0.16f, 0.13f, 0.22f, 0.94f);
    private static readonly Vector4 ButtonColour = new(0.33f, 0.42f, 0.82f, 1f);
    private static readonly Vector4 QuietColour = new(0.30f, 0.27f, 0.38f, 1f);
    /// <summary>
    /// Marks the picked swatch, facing, axis or layer, and also colours headings and warnings, so a
    /// change here shows in all of them.
    /// </summary>
    private static readonly Vector4 PickedColour = new(0.98f, 0.80f, 0.22f, 1f);
    private static readonly Vector4 Ink = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 DimInk = new(0.78f, 0.75f, 0.86f, 1f);

    /// <summary>
    /// Holds the rows of both the maker and the holder; LayHolder must take the holder's out before
    /// their labels are destroyed for good, or LateUpdate would write to dead labels.
    /// </summary>
    private readonly List<(InspectorField Field, Label Value)> _rows = [];
    private readonly List<(Image Swatch, BlockType Kind)> _kinds = [];
    private readonly List<(Image Box, BlockDirection Facing)> _facings = [];
    private readonly List<(Image Box, int Axis)> _axes = [];
    /// <summary>
    /// Value is what the segment passes to SetLayer: AllLayers for the first one, a layer index
    /// counted from 0 for the others.
    /// </summary>
    private readonly List<(Image Box, int Value)> _segments = [];

    /// <summary>
    /// Build sets this and the size fields before Lay, which reads them; the element fields below
    /// are filled by Lay.
    /// </summary>
    private LevelEditor _editor = null!;
    private Vector2 _size;
    private float _left;
    private Transform _root = null!;
    private GameObject _holderSection = null!;
    private GameObject _slider = null!;
    private Label _title = null!;
    private Label _selection = null!;
    private Label _verdict = null!;
    private Label _taps = null!;
    private Label _status = null!;
    private Image _statusStrip = null!;
    private GameObject _prompt = null!;
    private Label _question = null!;
    private GameObject _notice = null!;
    private Label _noticeText = null!;
    /// <summary>
    /// Starts as null, so without a holder nothing is laid and the section stays empty, just as
    /// LayHolder would leave it.
    /// </summary>
    private LevelHolder? _shownHolder;
    /// <summary>
    /// Starts at a pair no axis button can produce (they use 0 to 2), so the slider is laid on the
    /// first LateUpdate.
    /// </summary>
    private (int Axis, int Count) _shownSlider = (-1, -1);

    /// <summary>Builds the panel on a canvas of <paramref name="size"/> (the window's size in pixels).</summary>
    public static EditorPanel Build(LevelEditor editor, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(editor);
        var engine = editor.Engine;
        engine.MakeCurrent();
        // Inactive until Lay has run, so the canvas goes live only once the panel has its editor,
        // size and elements.
        var canvasObject = new GameObject(engine, "EditorCanvas", active: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        // With the reference equal to the window's size, one canvas unit is one pixel, which the
        // fixed numbers in Lay count on.
        canvas.ReferenceResolution = size;
        var panel = canvasObject.AddComponent<EditorPanel>();
        panel._editor = editor;
        panel._size = size;
        panel._left = size.X - Width;
        panel._root = canvasObject.Transform;
        panel.Lay();
        canvasObject.SetActive(true);
        return panel;
    }

    // ---- Layout ----------------------------------------------------------------------------------

    private void Lay()
    {
        var x = _left + 14f;
        var w = Width - 28f;
        // As a raycast target the background catches the pointer between the buttons too.
        Box(_root, _left, 0, Width, _size.Y, PanelColour, target: true);
        _title = Text(_root, x, 10, w, 26, string.Empty, 20, TextAlign.Left, bold: true);

        var y = 42f;
        y = Heading("Level Maker", x, y);
        foreach (var field in Inspector.Fields(_editor.Maker))
        {
            y = Row(_root, field, x, y, w);
        }

        y = Commands(_root, Inspector.Commands(_editor.Maker), x, y + 4, w, 3);

        // Left empty here; LayHolder destroys all children of this node on each rebuild, so
        // nothing lasting may be put under it.
        _holderSection = Node(_root, "HolderSection");
        _holderSection.Transform.SetParent(_root, worldPositionStays: false);
        y += 4;
        var holderTop = y;
        // Reserved height for LayHolder: heading 22, two rows of 27, a gap of 4 and one line of
        // commands at 34 make 114. A second line of commands would need 148 and reach the Brush
        // heading.
        y += 130;

        y = Heading("Brush", x, y);
        var kinds = new[] { BlockType.A, BlockType.B, BlockType.C, BlockType.D, BlockType.E, BlockType.F, BlockType.Empty };
        // Seven swatches with six gaps of 6: (382 - 36) / 7, about 49.4 pixels each. A further
        // kind needs both numbers changed.
        var swatch = (w - 6 * 6) / 7f;
        for (var i = 0; i < kinds.Length; i++)
        {
            // A local for each pass, because the handler runs later: capturing i instead would
            // index with its final value, 7, past the end.
            var kind = kinds[i];
            var sx = x + i * (swatch + 6);
            var frame = Box(_root, sx, y, swatch, 44, QuietColour);
            var button = frame.GameObject.AddComponent<Button>();
            frame.RaycastTarget = true;
            button.AddListener(() => _editor.SetBrushKind(kind));
            // Empty has no block picture, so it gets a word.
            if (kind == BlockType.Empty)
            {
                Text(frame.Transform, 0, 0, swatch, 44, "Empty", 13, TextAlign.Center, relative: true);
            }
            else
            {
                var body = Box(frame.Transform, 5, 4, swatch - 10, 36, Ink, relative: true);
                // The sprite name ends in the kind's number: kind C gives "_2" after the default
                // style.
                body.Sprite = "block_" + UserData.DefaultBlockStyle.ToString(CultureInfo.InvariantCulture) + "_" + ((int)kind).ToString(CultureInfo.InvariantCulture);
                body.PreserveAspect = true;
            }

            _kinds.Add((frame, kind));
        }

        y += 50;
        var facings = Enum.GetValues<BlockDirection>();
        // Divides by six facings; the enum's values come in numeric order, Front to Down.
        var fw = (w - 5 * 4) / 6f;
        for (var i = 0; i < facings.Length; i++)
        {
            var facing = facings[i];
            var box = ButtonBox(_root, x + i * (fw + 4), y, fw, 28, facing.ToString(), () => _editor.SetBrushFacing(facing), 14);
            _facings.Add((box, facing));
        }

        y += 36;
        _selection = Text(_root, x, y, w, 20, string.Empty, 14, TextAlign.Left, colour: DimInk);
        y += 24;

        y = Heading("Layer", x, y);
        for (var axis = 0; axis < 3; axis++)
        {
            var a = axis;
            // Picking an axis also goes back to all layers, so a layer index chosen on the former
            // axis is not carried over to one that may be shorter.
            var box = ButtonBox(_root, x + axis * 44, y, 40, 28, ((char)('X' + axis)).ToString(), () => _editor.SetLayer(a, LevelEditor.AllLayers), 15);
            _axes.Add((box, axis));
        }

        _slider = Node(_root, "LayerSlider");
        _slider.Transform.SetParent(_root, worldPositionStays: false);
        // Kept for LaySlider, which runs later. The three axis buttons end at 128 pixels, so 140
        // leaves a gap of 12.
        _sliderAt = new Vector2(x + 140, y);
        _sliderWidth = w - 140;
        y += 36;

        y = Heading("Solver", x, y);
        ButtonBox(_root, x, y, (w - 6) / 2, 30, "Check Level", () => _editor.Check(), 15);
        ButtonBox(_root, x + (w + 6) / 2, y, (w - 6) / 2, 30, "Show Tap Order", () => _editor.RevealTaps(), 15);
        y += 36;
        _verdict = Text(_root, x, y, w, 20, string.Empty, 14, TextAlign.Left);
        _taps = Text(_root, x, y + 24, w, 86, string.Empty, 13, TextAlign.Left, colour: DimInk);

        // Saved from before the Brush section was laid, since y has moved on by now.
        _holderTop = holderTop;

        // The status line runs along the foot of the 3D view.
        _statusStrip = Box(_root, 0, _size.Y - 34, _left, 34, new Vector4(0.10f, 0.08f, 0.14f, 0.85f), target: true);
        _status = Text(_root, 12, _size.Y - 31, _left - 24, 28, string.Empty, 15, TextAlign.Left);

        // At most 560 wide, and at least 20 pixels from either edge of the 3D view, over which it
        // is centred.
        var promptW = Math.Min(560f, _left - 40);
        var px = (_left - promptW) / 2;
        var py = _size.Y / 2 - 80;
        // The question is modal: a veil over the whole window takes every press but the two answers.
        _prompt = Box(_root, 0, 0, _size.X, _size.Y, new Vector4(0.05f, 0.03f, 0.10f, 0.35f), target: true).GameObject;
        var ask = Box(_prompt.Transform, px, py, promptW, 150, new Vector4(0.22f, 0.18f, 0.30f, 0.97f), target: true, relative: true);
        _question = Text(ask.Transform, 16, 14, promptW - 32, 70, string.Empty, 17, TextAlign.Center, relative: true);
        // The answers sit 10 pixels to either side of the box's middle, each 160 wide.
        ButtonBox(ask.Transform, promptW / 2 - 170, 96, 160, 38, "Yes, go on", () => _editor.Confirm(), 16, relative: true);
        ButtonBox(ask.Transform, promptW / 2 + 10, 96, 160, 38, "Cancel", () => _editor.Cancel(), 16, relative: true);
        _prompt.SetActive(false);

        // Not a raycast target, unlike the question's veil, so it takes no presses from what lies
        // under it.
        _notice = Box(_root, _left / 2 - 170, 60, 340, 64, new Vector4(0.30f, 0.72f, 0.40f, 0.96f)).GameObject;
        _noticeText = Text(_notice.Transform, 0, 0, 340, 64, string.Empty, 24, TextAlign.Center, relative: true, bold: true);
        _notice.SetActive(false);
    }

    private float _holderTop;
    private Vector2 _sliderAt;
    private float _sliderWidth;

    private float Heading(string text, float x, float y)
    {
        Text(_root, x, y, Width - 28, 20, text, 15, TextAlign.Left, colour: PickedColour, bold: true);
        return y + 22;
    }

    /// <summary>
    /// Lays one field and returns the y of the next. The name takes the left half; in the right
    /// half of 191 pixels come "-" (30), the value (123) and "+" (30), with gaps of 4. A read-only
    /// field has its value in the same place, so the columns line up.
    /// </summary>
    private float Row(Transform parent, InspectorField field, float x, float y, float w)
    {
        Text(parent, x, y, w * 0.5f, 24, field.Name, 15, TextAlign.Left, colour: DimInk);
        var vx = x + w * 0.5f;
        Label value;
        if (field.ReadOnly)
        {
            value = Text(parent, vx + 34, y, w * 0.5f - 68, 24, string.Empty, 15, TextAlign.Center);
        }
        else
        {
            ButtonBox(parent, vx, y, 30, 24, "-", () => _editor.Nudge(field, -1), 16);
            var box = ButtonBox(parent, vx + 34, y, w * 0.5f - 68, 24, string.Empty, () => _editor.BeginTyping(field), 15, colour: QuietColour);
            // The label is the child ButtonBox made. Lay runs while the canvas is still inactive,
            // so the search has to include inactive objects.
            value = box.GetComponentInChildren<Label>(includeInactive: true)!;
            ButtonBox(parent, x + w - 30, y, 30, 24, "+", () => _editor.Nudge(field, 1), 16);
        }

        // The value's text stays empty until LateUpdate writes it.
        _rows.Add((field, value));
        return y + 27;
    }

    /// <summary>
    /// Fills a grid row by row and returns the y below it; three columns in 382 pixels give buttons
    /// of about 123.
    /// </summary>
    private float Commands(Transform parent, IReadOnlyList<InspectorCommand> commands, float x, float y, float w, int columns)
    {
        var bw = (w - (columns - 1) * 6) / columns;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            ButtonBox(parent, x + i % columns * (bw + 6), y + i / columns * 34, bw, 30, command.Label, () => _editor.Run(command), 14);
        }

        // Rounds the number of lines up: four commands in three columns give (4 + 2) / 3 = 2
        // lines, 68 pixels; no commands give 0.
        return y + (commands.Count + columns - 1) / columns * 34;
    }

    private void LayHolder()
    {
        // Walks a copy, because destroying a child changes the list of children.
        foreach (var child in _holderSection.Transform.Children.ToArray())
        {
            Engine.DestroyImmediate(child.GameObject);
        }

        // Matched by the owner's type, not by the current holder, since the rows to drop belong to
        // the previous one. The maker's rows stay.
        _rows.RemoveAll(r => r.Field.Owner is LevelHolder);
        if (_editor.Maker.Holder is not { } holder)
        {
            return;
        }

        var x = _left + 14f;
        var w = Width - 28f;
        var parent = _holderSection.Transform;
        var y = _holderTop;
        Text(parent, x, y, w, 20, "Level Holder", 15, TextAlign.Left, colour: PickedColour, bold: true);
        y += 22;
        // Chosen by the field's path name: renaming either field in the level data would silently
        // drop its row here.
        foreach (var field in Inspector.Fields(holder).Where(f => f.Name is "levelMakerData.duration" or "levelMakerData.typeCount"))
        {
            y = Row(parent, field, x, y, w);
        }

        Commands(parent, Inspector.Commands(holder), x, y + 4, w, 3);
    }

    private void LaySlider()
    {
        foreach (var child in _slider.Transform.Children.ToArray())
        {
            Engine.DestroyImmediate(child.GameObject);
        }

        _segments.Clear();
        var count = _editor.LayerCount;
        // One stop more than there are layers, for "All". With 5 layers each of the 6 stops is 242
        // / 6, about 40 pixels wide, and stop 3 shows layer 2. With no layers "All" alone remains
        // and the division still holds.
        var stops = count + 1;
        var sw = _sliderWidth / stops;
        Box(_slider.Transform, _sliderAt.X, _sliderAt.Y + 12, _sliderWidth, 4, QuietColour);
        for (var i = 0; i < stops; i++)
        {
            var value = i == 0 ? LevelEditor.AllLayers : i - 1;
            var label = i == 0 ? "All" : (i - 1).ToString(CultureInfo.InvariantCulture);
            // The axis is read when the button is pressed, the layer value is fixed now. Above 12
            // layers a segment is under 16 pixels wide, hence the smaller type.
            var box = ButtonBox(_slider.Transform, _sliderAt.X + i * sw + 1, _sliderAt.Y, sw - 2, 28, label, () => _editor.SetLayer(_editor.LayerAxis, value), count > 12 ? 11 : 14, colour: QuietColour);
            _segments.Add((box, value));
        }
    }

    // ---- Every frame -----------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        var maker = _editor.Maker;
        // Rebuilding has to come before the loop over _rows, so that new labels get their values
        // in the same frame. Comparing first keeps the buttons from being destroyed and made anew
        // every frame.
        if (maker.Holder != _shownHolder)
        {
            _shownHolder = maker.Holder;
            LayHolder();
        }

        if ((_editor.LayerAxis, _editor.LayerCount) != _shownSlider)
        {
            _shownSlider = (_editor.LayerAxis, _editor.LayerCount);
            LaySlider();
        }

        _title.Text = Title();
        foreach (var (field, value) in _rows)
        {
            // Three cases: the field being typed into shows the typed text with "_" as a cursor,
            // an available one its number, any other a dash.
            value.Text = _editor.TypingField == field ? _editor.TypedText + "_" : field.Available ? field.Value.ToString(CultureInfo.InvariantCulture) : "-";
        }

        foreach (var (swatch, kind) in _kinds)
        {
            swatch.Color = kind == _editor.BrushKind ? PickedColour : QuietColour;
        }

        foreach (var (box, facing) in _facings)
        {
            box.Color = facing == _editor.BrushFacing ? PickedColour : ButtonColour;
        }

        foreach (var (box, axis) in _axes)
        {
            box.Color = axis == _editor.LayerAxis ? PickedColour : ButtonColour;
        }

        foreach (var (box, value) in _segments)
        {
            box.Color = value == _editor.LayerValue ? PickedColour : QuietColour;
        }

        _selection.Text = _editor.SelectionText();
        _verdict.Text = _editor.Verdict?.Text ?? "No level to check.";
        // Without a verdict the switch gets null and the text is dim; every status other than
        // Solved is red.
        _verdict.Color = _editor.Verdict?.Status switch
        {
            SolveStatus.Solved => new Vector4(0.55f, 0.92f, 0.55f, 1f),
            null => DimInk,
            _ => new Vector4(1f, 0.55f, 0.50f, 1f),
        };
        _taps.Text = _editor.TapOrderText(14);
        _status.Text = maker.LastMessage;
        _status.Color = maker.LastMessageLevel switch
        {
            LogLevel.Error => new Vector4(1f, 0.55f, 0.50f, 1f),
            LogLevel.Warning => PickedColour,
            _ => Ink,
        };

        // Visibility follows the maker's pending question alone, so the answer buttons need not
        // hide the box: it goes once the question is cleared.
        _prompt.SetActive(maker.PendingQuestion is not null);
        _question.Text = maker.PendingQuestion ?? string.Empty;
        _notice.SetActive(_editor.NoticeShown);
        _noticeText.Text = _editor.Notice;
    }

    /// <summary>
    /// Gives for example "name: level 3 of 40, 5x4x5, unsaved". Source level 0 stands for a level
    /// not taken from the list, so listed levels count from 1.
    /// </summary>
    private string Title()
    {
        var maker = _editor.Maker;
        var file = maker.LevelTextAsset?.FileName ?? "no level text";
        // Covers both a missing holder and a holder without level data.
        if (maker.Holder?.levelMakerData is not { } r)
        {
            return file + ": no level open";
        }

        var which = maker.SourceLevel == 0 ? "new level" : "level " + maker.SourceLevel.ToString(CultureInfo.InvariantCulture) + " of " + maker.levels.Count.ToString(CultureInfo.InvariantCulture);
        var grid = string.Create(CultureInfo.InvariantCulture, $"{r.sizeX}x{r.sizeY}x{r.sizeZ}");
        return file + ": " + which + ", " + grid + (maker.HasUnsavedEdits ? ", unsaved" : string.Empty);
    }

    // ---- Elements --------------------------------------------------------------------------------

    private GameObject Node(Transform parent, string name)
    {
        var obj = new GameObject(Engine, name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Places an element by its top-left corner, in pixels from the canvas's top left (or from its parent's with <paramref name="relative"/>).</summary>
    private void Put(UIElement element, Transform parent, float x, float y, float w, float h, bool relative)
    {
        // Node has already attached the element's object, so the parent is not needed for placing.
        _ = parent;
        // Layout counts y downwards, the canvas upwards. Relative elements hang from their
        // parent's top-left corner with y negated; the others are measured from the bottom left,
        // so y = 10 on a canvas 720 high becomes 710. Children of the plain section nodes use the
        // second form, with canvas coordinates.
        element.AnchorMin = element.AnchorMax = relative ? new Vector2(0f, 1f) : Vector2.Zero;
        element.Pivot = new Vector2(0f, 1f);
        element.SizeDelta = new Vector2(w, h);
        element.AnchoredPosition = relative ? new Vector2(x, -y) : new Vector2(x, _size.Y - y);
    }

    private Image Box(Transform parent, float x, float y, float w, float h, Vector4 colour, bool target = false, bool relative = false)
    {
        var obj = Node(parent, "Box");
        var image = obj.AddComponent<Image>();
        Put(image, parent, x, y, w, h, relative);
        image.Color = colour;
        image.Type = ImageType.Sliced;
        // Never more than half the height: the slider's 4-pixel track gets a radius of 2.
        image.CornerRadius = Math.Min(8f, h / 2);
        image.RaycastTarget = target;
        return image;
    }

    private Label Text(Transform parent, float x, float y, float w, float h, string text, float size, TextAlign align, Vector4? colour = null, bool relative = false, bool bold = false)
    {
        var obj = Node(parent, "Text");
        var label = obj.AddComponent<Label>();
        Put(label, parent, x, y, w, h, relative);
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Bold = bold;
        label.Color = colour ?? Ink;
        return label;
    }

    /// <summary>
    /// Returns the box, not the button, so that callers can keep it and LateUpdate can recolour it.
    /// </summary>
    private Image ButtonBox(Transform parent, float x, float y, float w, float h, string text, Action onClick, float size, Vector4? colour = null, bool relative = false)
    {
        var box = Box(parent, x, y, w, h, colour ?? ButtonColour, target: true, relative: relative);
        var button = box.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        var label = Text(box.Transform, 0, 0, w, h, text, size, TextAlign.Center, relative: true);
        // Presses must hit the box, which carries the button, and not the text lying over it.
        label.RaycastTarget = false;
        return box;
    }
}

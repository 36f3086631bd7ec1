/*
 * Gives the tool tests a running editor with short ways to act on it and to look at the result.
 * The constructor writes the text to disk before it builds the editor, which loads from that path.
 * Commands and fields are looked up by name on the maker and the holder together, and the
 * properties read the current state on each access. Tests hold the rig in a using statement so
 * that its folder is removed.
 */
using Quillora.Engine.Testing;

namespace Quillora.LevelMaker.Tests.Tool;

/// <summary>A headless editor on a level text file of its own in a temporary folder.</summary>
internal sealed class ToolRig : IDisposable
{
    private readonly string _dir;

    public ToolRig(string text)
    {
        // A new name per rig keeps tests that run at the same time off each other's files.
        _dir = Path.Combine(Path.GetTempPath(), "quillora-tool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Path_ = Path.Combine(_dir, "levels.txt");
        File.WriteAllBytes(Path_, System.Text.Encoding.UTF8.GetBytes(text));
        Host = new HeadlessHost(1280, 800);
        Editor = LevelEditor.Build(Host.Engine, new LevelTextAsset(Path_), 0.15f);
    }

    public static string ShippedText => File.ReadAllText(ShippedPath);

    public static string ShippedPath =>
        System.IO.Path.Combine(GameContent.FindContentDirectory(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content"), "levels.txt");

    public string Path_ { get; }

    public HeadlessHost Host { get; }

    public LevelEditor Editor { get; }

    public LevelMaker Maker => Editor.Maker;

    public string FileText => File.ReadAllText(Path_);

    public string[] FileLines => FileText.Split('\n');

    /// <summary>
    /// Loading or creating a level replaces the holder, so a test that compares before and after
    /// must keep the old one in a variable.
    /// </summary>
    public LevelHolder Holder => Maker.Holder ?? throw new InvalidOperationException("no holder");

    public List<NormalBlock> Blocks => Holder.Transform.Children.Select(c => c.GameObject.GetComponent<NormalBlock>()!).ToList();

    /// <summary>
    /// Single throws when no command or more than one has the name. The holder is read even for a
    /// maker command, so a level must be loaded.
    /// </summary>
    public void Run(string command) => Editor.Run(Inspector.Commands(Maker).Concat(Inspector.Commands(Holder)).Single(c => c.Name == command));

    public InspectorField Field(string name) => Inspector.Fields(Maker).Concat(Inspector.Fields(Holder)).Single(f => f.Name == name);

    public void Set(string field, int value) => Assert.True(Inspector.Edit(Field(field), value), field + " could not be edited");

    /// <summary>Paints cell <paramref name="index"/> with a kind and facing, as a click with that brush does.</summary>
    public void Paint(int index, BlockType kind, BlockDirection facing = BlockDirection.Front)
    {
        Editor.SetBrushKind(kind);
        Editor.SetBrushFacing(facing);
        Editor.Paint(Editor.BlockAt(index) ?? throw new InvalidOperationException("no block " + index));
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException only leaves
        // the folder behind.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

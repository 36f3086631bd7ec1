using System.Text;

namespace Quillora.LevelMaker;

/// <summary>
/// The level text as a file the tool reads and writes. Writes are atomic (a temporary file beside it,
/// flushed, then moved over the old one), UTF-8 without a byte-order mark, and keep the text's own line
/// feeds, so a crash mid-save leaves the previous file whole.
/// </summary>
public sealed class LevelTextAsset
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public LevelTextAsset(string path)
    {
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    public string FileName => Path.GetFileName(FilePath);

    /// <summary>The file's text; a byte-order mark at its start is not part of it.</summary>
    public string ReadText()
    {
        var bytes = File.ReadAllBytes(FilePath);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Utf8NoBom.GetString(bytes, start, bytes.Length - start);
    }

    public void WriteText(string text)
    {
        var dir = Path.GetDirectoryName(FilePath) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(FilePath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}

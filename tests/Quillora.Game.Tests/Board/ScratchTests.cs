/*
 * Plays the first shipped level and writes a trace of taps, bus events and log entries to a text
 * file for reading by hand; it asserts nothing.
 */
namespace Quillora.Game.Tests.Board;
public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        var line = File.ReadAllText(Path.Combine(GameContent.FindContentDirectory(AppContext.BaseDirectory)!, "levels.txt")).Split('\n')[0];
        var rig = new GameRig(line);
        var start = rig.StartCountdown();
        var lines = new List<string> { "start " + start };
        for (var taps = 0; rig.ActiveBlocks.Any() && taps < 40; taps++)
        {
            var block = rig.ActiveBlocks.FirstOrDefault(rig.HasClearWay) ?? rig.ActiveBlocks.First();
            lines.Add($"tap {block.Name} clear={rig.HasClearWay(block)} at {rig.ScreenPointOf(block)}");
            rig.TapBlock(block);
            rig.Settle();
        }
        rig.Host.RunSeconds(2);
        // EnableRotation is left out because it is sent on each frame of a short press and would
        // swamp the trace.
        lines.AddRange(rig.Bus.Heard.Where(h => h.Key is not (EventName.EnableRotation)).Select(h => $"{h.Time:F3} {h}"));
        lines.AddRange(rig.Host.Log.Entries.Select(e => e.Level + " " + e.Message));
        File.WriteAllLines("/tmp/scratch.txt", lines);
    }
}

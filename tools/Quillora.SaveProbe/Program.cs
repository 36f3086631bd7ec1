using System.Diagnostics;
using System.Globalization;
using Quillora;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;

// Kill-during-save probe: a child process plays a player who wins level after level and saves after each win,
// as fast as it can; the parent kills it at a random moment, then starts the game's data manager on what is
// left in the folder and checks that the record is whole and holds every save the child had reported done.
//
//   dotnet run --project tools/Quillora.SaveProbe -- [kills (default 200)] [seed (default 1)] [folder]
//
// Exit 0 when every start found a whole record with no save lost; 1 otherwise.
if (args.Length >= 2 && args[0] == "child")
{
    return Child(args[1]);
}

var kills = args.Length >= 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
var seed = args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
var dir = args.Length >= 3 ? args[2] : Path.Combine(Path.GetTempPath(), "quillora-save-probe");
if (Directory.Exists(dir))
{
    Directory.Delete(dir, recursive: true);
}

Directory.CreateDirectory(dir);
var random = new Random(seed);
int lost = 0, damaged = 0, leftTmp = 0, killedMidRun = 0, totalSaves = 0;
var lastAcked = 0;
for (var kill = 1; kill <= kills; kill++)
{
    var child = Process.Start(new ProcessStartInfo("dotnet", [typeof(Start).Assembly.Location, "child", dir])
    {
        RedirectStandardOutput = true,
        UseShellExecute = false,
    })!;

    // Wait for the child to be saving, then kill it after a random number of further saves (0 to 40).
    var ackedThisRun = 0;
    var killAfter = random.Next(0, 41);
    string? line;
    while ((line = child.StandardOutput.ReadLine()) is not null)
    {
        if (line.StartsWith("saved ", StringComparison.Ordinal))
        {
            lastAcked = int.Parse(line[6..], CultureInfo.InvariantCulture);
            ackedThisRun++;
            if (ackedThisRun > killAfter)
            {
                break;
            }
        }
        else if (line.StartsWith("bad ", StringComparison.Ordinal))
        {
            Console.WriteLine("kill " + kill + ": the child found " + line);
            damaged++;
        }
    }

    // A random extra moment inside the next save.
    Thread.SpinWait(random.Next(0, 200_000));
    try
    {
        child.Kill();
        killedMidRun++;
    }
    catch (InvalidOperationException)
    {
        // It had ended already.
    }

    child.WaitForExit();
    totalSaves += ackedThisRun;
    if (File.Exists(Path.Combine(dir, "prefs.json.tmp")))
    {
        leftTmp++;
    }

    // A start on what is left.
    var (level, problems) = Start.Check(dir);
    if (problems.Count > 0)
    {
        damaged++;
        Console.WriteLine("kill " + kill + ": " + string.Join("; ", problems));
    }

    if (level < lastAcked)
    {
        lost++;
        Console.WriteLine("kill " + kill + ": the record holds level " + level + " but level " + lastAcked + " had been saved");
    }

    lastAcked = Math.Max(lastAcked, level);
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"kills {killedMidRun}/{kills}, saves reported done {totalSaves}, starts with a damaged record {damaged}, starts missing a reported save {lost}, kills that left a temporary file {leftTmp}, final level {lastAcked}"));
return lost == 0 && damaged == 0 ? 0 : 1;

static int Child(string dir)
{
    var (level, problems) = Start.Check(dir);
    foreach (var p in problems)
    {
        Console.WriteLine("bad " + p);
    }

    var host = new HeadlessHost(preferences: new JsonFilePreferenceStore(Path.Combine(dir, "prefs.json"), (_, _) => { }, "probe"));
    Start.Install(host);
    var manager = GameDataManager.Instance!;
    while (true)
    {
        manager.UserData.LevelUp();
        manager.UserData.AddCoin(1);
        if (manager.SaveNow())
        {
            Console.WriteLine("saved " + manager.UserData.CurrentLevel.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}

/// <summary>Starting the game's data manager on a folder, as the game does at launch.</summary>
internal static class Start
{
    public static void Install(HeadlessHost host)
    {
        host.Engine.RegisterResource("Managers/GameDataManager", new Prefab("GameDataManager", root => root.AddComponent<GameDataManager>()));
        host.Engine.Scenes.Register(NameConstants.MainMenuScene, _ => { });
        host.Engine.Scenes.LoadScene(NameConstants.MainMenuScene);
        host.Step();
    }

    /// <summary>The level of the record found in <paramref name="dir"/>, and whatever was wrong with it.</summary>
    public static (int Level, List<string> Problems) Check(string dir)
    {
        var problems = new List<string>();
        var store = new JsonFilePreferenceStore(Path.Combine(dir, "prefs.json"), (level, message) => problems.Add(level + ": " + message), "check");
        var host = new HeadlessHost(preferences: store);
        Install(host);
        var manager = GameDataManager.Instance!;
        problems.AddRange(host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Level + ": " + e.Message));
        var data = manager.UserData;
        if (!manager.FirstTimeLogIn && data.Coin - 200 != data.CurrentLevel - 1)
        {
            problems.Add("coins " + data.Coin + " do not match level " + data.CurrentLevel);
        }

        if (store.MovedAsidePath is not null)
        {
            problems.Add("the store file was copied aside");
        }

        return (data.CurrentLevel, problems);
    }
}

using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.Bar;

/// <summary>
/// The game panel alone in a screen frame of a headless engine, driven by bus events the way the board would
/// drive it, with a recorder of what the bar sends. The level is being played: its outcome follows the
/// bus as the game controller's does.
/// </summary>
internal sealed class BarRig
{
    private static readonly string[] Recorded =
    [
        EventName.UseBoosterUndoSpecial, EventName.WillFinishGame, EventName.RemoveBlockUndoQueue, EventName.CheckWinGame,
        EventName.FinishGame, EventName.PauseGame, EventName.RemoveBlockFromLevel,
    ];

    private readonly object _recorder = new();

    public BarRig(int maxLength = 5, IRandom? random = null)
    {
        Host = new HeadlessHost(random: random);
        var assets = GameBootstrap.Install(Host.Engine, new GameContent(string.Empty));
        Outcome.Follow(Host.Engine.Events, _recorder);
        Outcome.StartCountdown();
        var context = new GameScreenContext(assets, Outcome, Arrivals, null);
        Frame = UIFrame.Create(Host.Engine, new UISettings { ScreenTemplates = [UIMainGamePanel.Template(context)] });
        Frame.ShowPanel(ScreenIds.UIMainGamePanel);
        Panel = Frame.GetScreen<UIMainGamePanel>(ScreenIds.UIMainGamePanel)!;
        Screen = Panel.GameObject;
        while (Panel.places.Count < maxLength)
        {
            AddSlot();
        }

        Panel.maxLength = maxLength;
        foreach (var key in Recorded)
        {
            Bus.Listen(key, _recorder, () => Sent.Add(new Sent(Now, key, Bus.Get(key))));
        }

        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>The game panel's object (its template's root).</summary>
    public GameObject Screen { get; }

    public UIFrame Frame { get; }

    public UIMainGamePanel Panel { get; }

    public LevelOutcome Outcome { get; } = new();

    public ArrivalLedger Arrivals { get; } = new();

    public List<Sent> Sent { get; } = [];

    public Engine.Events.EventBus Bus => Host.Engine.Events;

    public double Now => Host.Engine.Time.TimeAsDouble;

    public void Arrive(BlockType kind) => Bus.Emit(EventName.GetBlock, (int)kind);

    /// <summary>An arrival sent the way a block of the board sends it: an entry opened in the ledger just before its "GetBlock".</summary>
    public Arrival Send(BlockType kind)
    {
        var arrival = Arrivals.Open(null, null);
        Arrive(kind);
        Arrivals.Close(arrival);
        return arrival;
    }

    /// <summary>Each kind of the text arrives after the previous one has fully settled.</summary>
    public void ArriveSettled(string kinds)
    {
        foreach (var c in kinds)
        {
            Arrive(Kind(c));
            Settle();
        }
    }

    /// <summary>Long enough for a slide, a show, a clear's hold and the later slides.</summary>
    public void Settle() => Host.RunSeconds(2.0);

    public static BlockType Kind(char c) => (BlockType)(c - 'A');

    /// <summary>The bar as the player sees it: kind and slot of each entry's view, in list order ("?" for a view in no slot).</summary>
    public string Picture() => string.Join(",", Panel.Blocks.Select(b => b.type + ":" + SlotOf(b.blockTransform)));

    public string SlotOf(Transform view)
    {
        if (!view.GameObject.ActiveSelf)
        {
            return "hidden";
        }

        for (var i = 0; i < Panel.places.Count; i++)
        {
            if (Vector3.Distance(Panel.places[i].Position, view.Position) < 0.5f)
            {
                return i.ToString(CultureInfo.InvariantCulture);
            }
        }

        return "?";
    }

    /// <summary>The bar's messages in order, as "Key" or "Key=datum".</summary>
    public string SentText() => string.Join(",", Sent.Select(s => s.ToString()));

    public int Count(string key) => Sent.Count(s => s.Key == key);

    public IEnumerable<Transform> ViewsOf(BlockType kind) => Panel.pools.pools.Single(b => b.type == kind).list;

    public IEnumerable<Transform> ActiveViews() => Panel.pools.pools.SelectMany(b => b.list).Where(v => v.GameObject.ActiveSelf);

    public Transform AddSlot()
    {
        var slots = Panel.places[0].Parent!;
        var slot = new GameObject(Host.Engine, "Slot" + Panel.places.Count.ToString(CultureInfo.InvariantCulture)) { Layer = 5 };
        slot.Transform.SetParent(slots, worldPositionStays: false);
        slot.Transform.LocalPosition = Panel.places[^1].LocalPosition + new Vector3(UIMainGamePanelLayout.SlotSpacing, 0f, 0f);
        Panel.places.Add(slot.Transform);
        return slot.Transform;
    }

    public void TimeLeft(float seconds) => Bus.Emit(EventName.UpdateGameDurationUI, seconds);
}

internal sealed record Sent(double Time, string Key, object? Datum)
{
    public override string ToString() => Key switch
    {
        EventName.WillFinishGame or EventName.CheckWinGame => Key,
        EventName.RemoveBlockFromLevel when Datum is RemoveBlockFromLevelData d =>
            Key + "=" + d.type.ToString(CultureInfo.InvariantCulture) + "/" + d.count.ToString(CultureInfo.InvariantCulture),
        _ => Key + "=" + Convert.ToString(Datum, CultureInfo.InvariantCulture),
    };
}

/// <summary>Random numbers from a script, then a fixed fallback.</summary>
internal sealed class ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? floats = null) : IRandom
{
    private readonly Queue<int> _ints = new(ints ?? []);
    private readonly Queue<float> _floats = new(floats ?? []);

    public int IntFallback { get; init; }

    public int Range(int minInclusive, int maxExclusive) =>
        Math.Clamp(_ints.Count > 0 ? _ints.Dequeue() : IntFallback, minInclusive, Math.Max(minInclusive, maxExclusive - 1));

    public float Range(float minInclusive, float maxInclusive) =>
        Math.Clamp(_floats.Count > 0 ? _floats.Dequeue() : minInclusive, minInclusive, maxInclusive);
}

using System.Collections;
using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>The game panel is shown without data.</summary>
public sealed class UIMainGamePanelProperties : PanelProperties
{
}

/// <summary>
/// The main panel of the game screen. It hosts the stack bar of slots at the bottom, which receives
/// every block that leaves the cluster ("GetBlock"), and hands the level, countdown, coin and heart
/// texts to its <see cref="display"/>. The bar's rules live in a <see cref="StackBarModel"/> and its
/// pictures in the bar's views; the panel hears the bus, runs the arrivals and clears, and tells the
/// level's outcome, the arrival ledger and the board what happened.
///
/// - An arrival waits while a show runs, then while a clear runs; a block that finds the bar full
///   without a triple, or comes after the countdown ran out, is sent back to the cluster by a special
///   undo 0.5 s later. An arrival that will fill the bar without a triple first stops the countdown
///   ("WillFinishGame").
/// - The end of each 0.5 s show tests the bar: three of a kind are cleared (900 ms hold), a full bar
///   loses the level. Hammer and undo take entries out at once; later views slide left after the 0.6 s hide.
/// - One end per level: once the level has an outcome (read from the scene's <see cref="LevelOutcome"/>)
///   a late clear does not ask for a win test and no second loss is announced.
/// - Each arrival is claimed in the scene's <see cref="ArrivalLedger"/> while its "GetBlock" is heard and
///   marked placed, turned back or dropped there, so the undo knows which block is where.
///
/// It is the game scene's panel of the screen frame, shown by id without data by the game screen's
/// controller and never hidden while windows open over it, so the bar keeps listening under them.
/// </summary>
public class UIMainGamePanel : UIPanel<UIMainGamePanelProperties>
{
    /// <summary>Slots once the extra slot is bought.</summary>
    public const int ExtendedLength = 6;

    public const float ShiftSeconds = 0.2f;
    public const float SlideAfterHideDelay = 0.6f;
    public const float MatchHoldSeconds = 0.9f;
    public const float TurnBackDelay = 0.5f;
    public const int ViewsPerKind = 4;

    private readonly StackBarModel _bar = new();
    private readonly StackBarViews _views;
    private readonly List<Arrival> _waiting = [];
    private bool _isMatching;
    private bool _isAdding;
    private bool _started;

    public UIMainGamePanel()
    {
        _views = new StackBarViews(this);
    }

    /// <summary>Number of usable slots (5; 6 once the extra slot is bought). The bar's rules read it at once.</summary>
    public int maxLength
    {
        get => _bar.MaxLength;
        set => _bar.MaxLength = value;
    }

    /// <summary>Slot anchors: the view of slot i stands at the world position of places[i].</summary>
    public List<Transform> places = [];

    /// <summary>Holder of the extra slot; its first child is that slot's anchor.</summary>
    public Transform? additionalPlace;

    public BlockPrefabs? blockPrefabs;
    public StackBarPrefabPooling pools = new();

    /// <summary>Parent of the pooled views; shares its world frame with the slot anchors.</summary>
    public Transform? poolsHolder;

    /// <summary>The level, countdown, coin and heart texts and the panel's two buttons (set by the panel's template).</summary>
    public UIMainGameDisplay? display;

    /// <summary>How the level stands (set by the panel's template).</summary>
    public LevelOutcome? outcome;

    /// <summary>The scene's arrival ledger (set by the panel's template).</summary>
    public ArrivalLedger? arrivals;

    /// <summary>The screen's booster buttons (set by the panel's template).</summary>
    public List<UIButtonBooster> boosterButtons = [];

    /// <summary>The button of <paramref name="type"/>, or null when the panel has none.</summary>
    public UIButtonBooster? BoosterButton(BoosterType type) => boosterButtons.Find(b => b.boosterType == type);

    /// <summary>The bar's entries in slot-run order.</summary>
    public IReadOnlyList<StackBarBlockData> Blocks => _bar.Entries;

    public bool IsAdding => _isAdding;

    public bool IsMatching => _isMatching;

    public bool TimeOver => _bar.TimeOver;

    /// <summary>Whether the extra slot has been bought in this level.</summary>
    public bool HasExtraSlot => maxLength >= ExtendedLength;

    /// <summary>The panel's template, listed in the game scene's screen settings.</summary>
    public static Prefab Template(GameScreenContext context) => UIMainGamePanelLayout.Template(context);

    protected override void Start()
    {
        var bus = Engine.Events;
        bus.Listen(EventName.GetBlock, this, OnGetBlock);
        bus.Listen(EventName.UpdateGameDurationUI, this, UpdateGameTime);
        bus.Listen(EventName.RemoveBlockInStack, this, OnRemoveBlockInStack);
        bus.Listen(EventName.DoBoosterHammer, this, DoBoosterHammer);
        _started = true;
        InstantiatePools();
    }

    protected override void OnEnable()
    {
        // Shown again after being hidden: hear arrivals again (the other listeners were never removed).
        if (_started)
        {
            Engine.Events.Listen(EventName.GetBlock, this, OnGetBlock);
        }
    }

    protected override void OnDisable()
    {
        Engine.Events.StopListening(EventName.GetBlock, this, OnGetBlock);

        // Hiding stops the panel's routines, the clear's hold and the waiting arrivals among them.
        _isMatching = false;
        foreach (var arrival in _waiting)
        {
            Log.Warning("[StackBar] An arrival stopped waiting when the bar was hidden; it is not placed.");
            arrivals?.MarkDropped(arrival);
        }

        _waiting.Clear();
    }

    // ---- Display ------------------------------------------------------------------------------

    /// <summary>Refreshes coins and hearts now (the display also does so every frame).</summary>
    public void UpdateResourceUI() => display?.UpdateResourceUI();

    /// <summary>Listener of "UpdateGameDurationUI": shows the whole seconds left; at 0 or less time is over.</summary>
    public void UpdateGameTime()
    {
        var v = Engine.Events.GetFloat(EventName.UpdateGameDurationUI);
        display?.ShowSecondsLeft(v);
        _bar.TimeOver = v <= 0f;
    }

    /// <summary>Makes the views: four per kind, hidden, under <see cref="poolsHolder"/>.</summary>
    public void InstantiatePools() => _views.InstantiatePools();

    /// <summary>
    /// The extra slot, bought for this level only: six slots from now on (an arrival that has not passed its
    /// full-bar test yet sees them), the sixth place shown and its anchor appended. A full bar that was
    /// announced now has room, so the countdown it stopped runs again. False when it was bought already or
    /// the panel has no sixth place. Main loop (the ad's answer).
    /// </summary>
    public bool AddExtraSlot()
    {
        if (HasExtraSlot)
        {
            return false;
        }

        if (additionalPlace is null || additionalPlace.ChildCount == 0)
        {
            Log.Error("[StackBar] The panel has no extra slot to add.");
            return false;
        }

        maxLength = ExtendedLength;
        additionalPlace.GameObject.SetActive(true);
        places.Add(additionalPlace.GetChild(0));
        outcome?.RoomMade();
        return true;
    }

    // ---- Arrivals -----------------------------------------------------------------------------

    /// <summary>Listener of "GetBlock": starts one arrival with the kind sent.</summary>
    public void OnGetBlock()
    {
        var value = Engine.Events.GetInt(EventName.GetBlock);
        var arrival = arrivals?.Claim();
        if (value < (int)BlockType.A || value > (int)BlockType.F)
        {
            Log.Error("[StackBar] A block of unknown kind " + value.ToString(CultureInfo.InvariantCulture) + " arrived; it is not placed.");
            if (arrival is not null)
            {
                arrivals!.MarkDropped(arrival);
            }

            return;
        }

        if (arrival is not null)
        {
            _waiting.Add(arrival);
        }

        StartCoroutine(Arrive((BlockType)value, arrival));
    }

    private IEnumerator Arrive(BlockType kind, Arrival? arrival)
    {
        while (_isAdding)
        {
            yield return null;
        }

        while (_isMatching)
        {
            yield return null;
        }

        if (_bar.TurnsBack)
        {
            TurnBack(arrival);
            yield break;
        }

        while (_bar.IsFullWithTriple)
        {
            yield return null;
        }

        if (_bar.IsFull)
        {
            TurnBack(arrival);
            yield break;
        }

        Settle(arrival, ArrivalState.Placed);
        Place(kind);
    }

    private void TurnBack(Arrival? arrival)
    {
        Settle(arrival, ArrivalState.TurnedBack);
        Engine.Events.Emit(EventName.UseBoosterUndoSpecial, (int)BoosterType.Undo, TurnBackDelay);
    }

    /// <summary>The arrival stops waiting: it is placed or turned back.</summary>
    private void Settle(Arrival? arrival, ArrivalState state)
    {
        if (arrival is null || arrivals is null)
        {
            return;
        }

        _waiting.Remove(arrival);
        if (state == ArrivalState.Placed)
        {
            arrivals.MarkPlaced(arrival);
        }
        else
        {
            arrivals.MarkTurnedBack(arrival);
        }
    }

    private void Place(BlockType kind)
    {
        var placement = _bar.Place(kind);

        // The coming placement fills the bar without a triple: the countdown stops now. Not while a placed
        // triple still waits for its clear, which makes room again and would leave the countdown stopped.
        if (placement.FillsWithoutTriple)
        {
            Engine.Events.Emit(EventName.WillFinishGame);
        }

        var entry = placement.Entry;
        var view = _views.TakeView(kind);
        entry.blockTransform = view;
        if (placement.ShiftedFrom < 0)
        {
            DoAnimAddBlock(view, entry.slot, ValidateStack);
            return;
        }

        entry.pendingShow = DoShiftRightRemainBlock(placement.ShiftedFrom, () =>
        {
            entry.pendingShow = null;
            DoAnimAddBlock(view, entry.slot, ValidateStack);
        });
    }

    /// <summary>
    /// Slides the views of the entries from <paramref name="startIndex"/> on to their slots, one to the
    /// right of where they stood (0.2 s); <paramref name="callback"/> runs when the slide ends. The
    /// returned call can be killed to drop the callback.
    /// </summary>
    public Tween DoShiftRightRemainBlock(int startIndex, Action callback)
    {
        _views.MoveToSlots(_bar.Entries, startIndex, 0f);
        return Engine.Tweens.DelayedCall(ShiftSeconds, callback, ignoreTimeScale: false, target: this);
    }

    /// <summary>Shows a view in a slot; <paramref name="callback"/> runs when its 0.5 s show ends.</summary>
    public void DoAnimAddBlock(Transform view, int slot, Action? callback)
    {
        _isAdding = true;
        _views.Show(view, slot, () =>
        {
            _isAdding = false;
            callback?.Invoke();
        });
    }

    // ---- Test of the bar and clears -------------------------------------------------------------

    /// <summary>True when some kind has three or more entries in the bar.</summary>
    /// <remarks>Waiting arrivals ask this every frame, so it counts without making garbage.</remarks>
    public bool IsMatchable() => _bar.IsMatchable();

    /// <summary>Run at the end of every show: clears the first triple, or loses the level on a full bar.</summary>
    public void ValidateStack()
    {
        var triple = _bar.FirstTripleIndex();
        if (triple >= 0)
        {
            DoMatchAnim(triple);
            if (outcome is { HasOutcome: true })
            {
                Log.Info("[StackBar] Triple cleared after the level ended; no win test.");
                return;
            }

            Engine.Events.Emit(EventName.CheckWinGame);
            return;
        }

        // A won level (its win is announced 0.75 s after the board was cleared) or a lost one is not lost again.
        if (!_bar.IsFull || outcome is { HasOutcome: true })
        {
            return;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.Lose);
        FirebaseManager.Instance?.LogLevelLose(GameDataManager.Instance?.UserData.CurrentLevel ?? 0);
        Engine.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverNoMove);
        Engine.Events.Emit(EventName.PauseGame, true);
    }

    /// <summary>Clears the three entries from <paramref name="index"/>; arrivals wait 900 ms (real time).</summary>
    public void DoMatchAnim(int index)
    {
        _isMatching = true;
        var kind = _bar.Entries[index].type;
        TakeOut(index, 3);
        Engine.Events.Emit(EventName.RemoveBlockUndoQueue, (int)kind);
        if (IsActiveAndEnabled)
        {
            StartCoroutine(MatchHold());
        }
        else
        {
            // A hidden panel runs no routines; the hold still ends on time.
            Engine.Tweens.DelayedCall(MatchHoldSeconds, () => _isMatching = false, ignoreTimeScale: true, target: this);
        }
    }

    private IEnumerator MatchHold()
    {
        yield return new WaitForSecondsRealtime(MatchHoldSeconds);
        _isMatching = false;
    }

    // ---- Hammer and undo ----------------------------------------------------------------------

    /// <summary>Listener of "DoBoosterHammer": clears the largest group (first in the bar among equals) and asks the cluster for the rest of its triple.</summary>
    public void DoBoosterHammer()
    {
        var data = new RemoveBlockFromLevelData { type = (int)BlockType.Empty, count = 3 };
        if (_bar.TryGetHammerGroup(out var kind, out var size))
        {
            OnRemoveBlockInStack(kind, size);
            data = new RemoveBlockFromLevelData { type = (int)kind, count = 3 - size };
        }

        Engine.Events.Emit(EventName.RemoveBlockFromLevel, data);
    }

    /// <summary>Listener of "RemoveBlockInStack": takes one entry of the kind sent out of the bar (undo).</summary>
    public void OnRemoveBlockInStack() =>
        OnRemoveBlockInStack((BlockType)Engine.Events.GetInt(EventName.RemoveBlockInStack), 1);

    /// <summary>Takes <paramref name="count"/> entries of a kind out of the bar, from its first entry on.</summary>
    public void OnRemoveBlockInStack(BlockType type, int count)
    {
        if (!_bar.TryFindRun(type, count, out var index, out var length))
        {
            Log.Info("[StackBar] No block of kind " + type + " in the bar to take out.");
            return;
        }

        TakeOut(index, length);
    }

    /// <summary>Hides the entries' views, takes the entries out, and slides the later views left once the hides are over.</summary>
    private void TakeOut(int index, int length)
    {
        var entries = _bar.Entries;
        for (var k = index; k < index + length; k++)
        {
            _views.Hide(entries[k]);
        }

        _bar.RemoveRange(index, length);
        _views.MoveToSlots(entries, index, SlideAfterHideDelay);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>One entry of the stack bar: the kind of a block and the view that shows it.</summary>
public sealed class StackBarBlockData
{
    public BlockType type;
    public Transform blockTransform = null!;

    /// <summary>The slot the entry's view stands in, or is moving or about to be shown in.</summary>
    internal int slot;

    /// <summary>Set while the view waits for the slide that makes room for it; killing it cancels the show.</summary>
    internal Tween? pendingShow;
}

/// <summary>
/// The main panel of the game screen: the stack bar of slots at the bottom, which receives every
/// block that leaves the cluster ("GetBlock"), keeps the blocks of one kind together, clears three of
/// a kind and loses the level when it fills up without a triple; and the display of level, countdown,
/// coins and hearts.
///
/// The bar's rules:
/// - An arrival waits while a show runs, then while a clear runs; a block that finds the bar full
///   without a triple, or comes after the countdown ran out, is sent back to the cluster by a special
///   undo 0.5 s later. An arrival that will fill the bar without a triple first stops the countdown
///   ("WillFinishGame").
/// - A new block stands right after the blocks of its kind (the later views slide right first) or at
///   the end; the end of its 0.5 s show tests the bar: three of a kind are cleared (900 ms hold),
///   a full bar loses the level.
/// - Hammer and undo take entries out at once; later views slide left after the 0.6 s hide.
/// - The picture always matches the list: a view that gets a new move drops its earlier pending one,
///   a removed entry's view is never shown afterwards, and no two entries share a view (a busy pool
///   makes one more view rather than losing the block).
/// - One end per level: once the level has an outcome (lost or won, read from the scene's
///   <see cref="LevelOutcome"/>) a late clear does not ask for a win test and no second loss is announced.
/// - Each arrival is claimed in the scene's <see cref="ArrivalLedger"/> while its "GetBlock" is heard and
///   marked placed, turned back or dropped there, so the undo knows which block is where.
/// </summary>
public class UIMainGamePanel : Behaviour
{
    public const float ShiftSeconds = 0.2f;
    public const float SlideAfterHideDelay = 0.6f;
    public const float MatchHoldSeconds = 0.9f;
    public const float TurnBackDelay = 0.5f;
    public const int ViewsPerKind = 4;

    /// <summary>Number of usable slots (5; 6 once the extra slot is bought).</summary>
    public int maxLength = 5;

    /// <summary>Slot anchors: the view of slot i stands at the world position of places[i].</summary>
    public List<Transform> places = [];

    /// <summary>Holder of the extra slot; its first child is that slot's anchor.</summary>
    public Transform? additionalPlace;

    public BlockPrefabs? blockPrefabs;
    public GameObject? heartOnCd;
    public GameObject? heartNormal;
    public Label? textCoinNormal;
    public Label? textCoinCd;
    public Label? textHeartNormal;
    public Label? textHeartCdTime;
    public StackBarPrefabPooling pools = new();

    /// <summary>Parent of the pooled views; shares its world frame with the slot anchors.</summary>
    public Transform? poolsHolder;

    public GameParams? gameParams;
    public Label? textLevel;
    public Label? textTime;

    /// <summary>How the level stands (set by the screen builder).</summary>
    public LevelOutcome? outcome;

    /// <summary>The scene's arrival ledger (set by the screen builder).</summary>
    public ArrivalLedger? arrivals;

    private List<StackBarBlockData> _blocks = [];
    private bool _timeOver;
    private bool _isMatching;
    private bool _isAdding;

    private bool _started;
    private int _shownCoin = int.MinValue;
    private int _shownHeart = int.MinValue;
    private int _shownHeartCd = int.MinValue;
    private readonly Dictionary<Transform, Tween> _moves = [];

    // Arrivals whose routine still waits for a place.
    private readonly List<Arrival> _waiting = [];

    /// <summary>The bar's entries in slot-run order.</summary>
    public IReadOnlyList<StackBarBlockData> Blocks => _blocks;

    public bool IsAdding => _isAdding;

    public bool IsMatching => _isMatching;

    public bool TimeOver => _timeOver;

    protected override void Start()
    {
        var bus = Engine.Events;

        bus.Listen(EventName.GetBlock, this, OnGetBlock);
        bus.Listen(EventName.UpdateGameDurationUI, this, UpdateGameTime);
        bus.Listen(EventName.RemoveBlockInStack, this, OnRemoveBlockInStack);
        bus.Listen(EventName.DoBoosterHammer, this, DoBoosterHammer);
        _started = true;

        _blocks = [];
        var level = gameParams?.Level ?? GameDataManager.Instance?.UserData.CurrentLevel ?? 0;
        SetText(textLevel, "Level " + level.ToString(CultureInfo.InvariantCulture));
        SetText(textTime, Utilities.FormatSeconds(gameParams?.Duration ?? 0));
        UpdateResourceUI();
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

    protected override void Update() => UpdateResourceUI();

    // ---- Display ------------------------------------------------------------------------------

    public void UpdateResourceUI()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        var h = data.Heart;
        SetShown(heartOnCd, h == 0);
        SetShown(heartNormal, h != 0);
        var cd = h == 0 ? data.GetHeartCdTime() : -1;

        // The texts are rebuilt only when a value changed, so a quiet frame makes no garbage.
        if (data.Coin != _shownCoin)
        {
            _shownCoin = data.Coin;
            var coins = data.Coin.ToString(CultureInfo.InvariantCulture);
            SetText(textCoinNormal, coins);
            SetText(textCoinCd, coins);
        }

        if (h != _shownHeart)
        {
            _shownHeart = h;
            SetText(textHeartNormal, h.ToString(CultureInfo.InvariantCulture));
        }

        if (cd != _shownHeartCd)
        {
            _shownHeartCd = cd;
            SetText(textHeartCdTime, h == 0 ? Utilities.FormatSeconds(cd) : string.Empty);
        }
    }

    /// <summary>Listener of "UpdateGameDurationUI": shows the whole seconds left; at 0 or less time is over.</summary>
    public void UpdateGameTime()
    {
        var v = Engine.Events.GetFloat(EventName.UpdateGameDurationUI);
        // A countdown that has run past zero still reads 00:00 rather than a negative time.
        SetText(textTime, Utilities.FormatSeconds(Math.Max(0, (int)v)));
        _timeOver = v <= 0f;
    }

    // ---- Pool ---------------------------------------------------------------------------------

    /// <summary>Makes the views: four per kind, hidden, under <see cref="poolsHolder"/>.</summary>
    public void InstantiatePools()
    {
        pools.Clear();
        for (var kind = BlockType.A; kind <= BlockType.F; kind++)
        {
            var template = StackPrefab(kind);
            var bucket = new StackBarBlock { type = kind };
            for (var i = 0; i < ViewsPerKind; i++)
            {
                bucket.list.Add(MakeView(template));
            }

            pools.pools.Add(bucket);
        }
    }

    private Prefab StackPrefab(BlockType kind)
    {
        try
        {
            var template = blockPrefabs?.GetStackPrefab(kind);
            if (template is not null)
            {
                return template;
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Error("[StackBar] The selected block skin has no bar-view template for kind " + kind + ".");
        }

        var style = GameDataManager.Instance?.UserData.CurrentBlockStyle ?? 0;
        Log.Warning("[StackBar] No bar-view template for kind " + kind + "; using the plain one of style " + style.ToString(CultureInfo.InvariantCulture) + ".");
        return BarViewTemplates.Create(kind, style);
    }

    private Transform MakeView(Prefab template)
    {
        var view = Engine.Instantiate(template, poolsHolder ?? Transform);
        view.Transform.LocalScale = Vector3.Zero;
        view.SetActive(false);
        return view.Transform;
    }

    private Transform TakeView(BlockType kind)
    {
        var view = pools.GetBlock(kind);
        if (view is not null)
        {
            return view;
        }

        Log.Warning("[StackBar] Every bar view of kind " + kind + " is busy; making one more.");
        return pools.AddTaken(kind, MakeView(StackPrefab(kind)));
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

    private bool IsFull => _blocks.Count >= maxLength;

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

        if ((IsFull && !IsMatchable()) || _timeOver)
        {
            TurnBack(arrival);
            yield break;
        }

        while (IsFull && IsMatchable())
        {
            yield return null;
        }

        if (IsFull)
        {
            TurnBack(arrival);
            yield break;
        }

        if (arrival is not null)
        {
            _waiting.Remove(arrival);
            arrivals!.MarkPlaced(arrival);
        }

        Place(kind);
    }

    private void TurnBack(Arrival? arrival)
    {
        if (arrival is not null)
        {
            _waiting.Remove(arrival);
            arrivals!.MarkTurnedBack(arrival);
        }

        Engine.Events.Emit(EventName.UseBoosterUndoSpecial, (int)BoosterType.Undo, TurnBackDelay);
    }

    private void Place(BlockType kind)
    {
        var count = _blocks.Count;

        // The coming placement fills the bar without a triple: the countdown stops now. Not while a placed
        // triple still waits for its clear, which makes room again and would leave the countdown stopped.
        if (count == maxLength - 1 && CountOf(kind) <= 1 && !IsMatchable())
        {
            Engine.Events.Emit(EventName.WillFinishGame);
        }

        var view = TakeView(kind);
        var last = _blocks.FindLastIndex(b => b.type == kind);
        var entry = new StackBarBlockData { type = kind, blockTransform = view };
        if (last == -1)
        {
            entry.slot = count;
            DoAnimAddBlock(view, count, ValidateStack);
            _blocks.Add(entry);
        }
        else if (last == count - 1)
        {
            entry.slot = last + 1;
            DoAnimAddBlock(view, last + 1, ValidateStack);
            _blocks.Insert(last, entry);
        }
        else
        {
            entry.slot = last + 1;
            entry.pendingShow = DoShiftRightRemainBlock(last + 1, () =>
            {
                entry.pendingShow = null;
                DoAnimAddBlock(view, entry.slot, ValidateStack);
            });
            _blocks.Insert(last, entry);
        }
    }

    /// <summary>
    /// Slides the views of the entries from <paramref name="startIndex"/> on one slot to the right
    /// (0.2 s); <paramref name="callback"/> runs when the slide ends. The returned call can be killed to
    /// drop the callback.
    /// </summary>
    public Tween DoShiftRightRemainBlock(int startIndex, Action callback)
    {
        for (var i = startIndex; i < _blocks.Count; i++)
        {
            MoveEntry(_blocks[i], i + 1, 0f);
        }

        return Engine.Tweens.DelayedCall(ShiftSeconds, callback, ignoreTimeScale: false, target: this);
    }

    /// <summary>Shows a view in a slot; <paramref name="callback"/> runs when its 0.5 s show ends.</summary>
    public void DoAnimAddBlock(Transform view, int slot, Action? callback)
    {
        _isAdding = true;
        view.LocalScale = Vector3.Zero;
        view.GameObject.SetActive(true);
        if (TryPlace(slot, out var place))
        {
            view.Position = place;
        }

        void Done()
        {
            _isAdding = false;
            callback?.Invoke();
        }

        var animator = view.GameObject.GetComponent<UIBlockStackAnimator>();
        if (animator is null)
        {
            Log.Error("[StackBar] The bar view '" + view.GameObject.Name + "' has no animator; its show is timed by the bar.");
            Engine.Tweens.DelayedCall(UIBlockStackAnimator.ShowSeconds, Done, ignoreTimeScale: false, target: this);
            return;
        }

        animator.OnShowComplete = () =>
        {
            animator.OnShowComplete = null;
            Done();
        };
    }

    // ---- Test of the bar and clears -------------------------------------------------------------

    /// <summary>True when some kind has three or more entries in the bar.</summary>
    /// <remarks>Waiting arrivals ask this every frame, so it counts without making garbage.</remarks>
    public bool IsMatchable()
    {
        Span<int> counts = stackalloc int[BlockPrefabs.KindCount];
        foreach (var entry in _blocks)
        {
            var kind = (int)entry.type;
            if (kind >= 0 && kind < counts.Length && ++counts[kind] > 2)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Run at the end of every show: clears the first triple, or loses the level on a full bar.</summary>
    public void ValidateStack()
    {
        if (IsMatchable())
        {
            var group = _blocks.GroupBy(b => b.type).First(g => g.Count() > 2);
            var index = _blocks.FindIndex(b => b.type == group.Key);
            DoMatchAnim(index);
            if (outcome is { HasOutcome: true })
            {
                Log.Info("[StackBar] Triple cleared after the level ended; no win test.");
                return;
            }

            Engine.Events.Emit(EventName.CheckWinGame);
            return;
        }

        if (_blocks.Count >= maxLength)
        {
            // A win is announced 0.75 s after the board was cleared (by a hammer, say); the bar that fills
            // meanwhile does not lose the level.
            if (outcome is { HasOutcome: true })
            {
                return;
            }

            AudioClipManager.Instance?.PlaySound(SoundName.Lose);
            FirebaseManager.Instance?.LogLevelLose(GameDataManager.Instance?.UserData.CurrentLevel ?? 0);
            Engine.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverNoMove);
            Engine.Events.Emit(EventName.PauseGame, true);
        }
    }

    /// <summary>Clears the three entries from <paramref name="index"/>; arrivals wait 900 ms (real time).</summary>
    public void DoMatchAnim(int index)
    {
        _isMatching = true;
        var kind = _blocks[index].type;
        for (var k = index; k < index + 3; k++)
        {
            HideEntry(_blocks[k]);
        }

        for (var j = index + 3; j < _blocks.Count; j++)
        {
            MoveEntry(_blocks[j], j - 3, SlideAfterHideDelay);
        }

        _blocks.RemoveRange(index, 3);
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
        if (_blocks.Count > 0)
        {
            var group = _blocks.GroupBy(b => b.type).OrderByDescending(g => g.Count()).First();
            var n = group.Count();
            OnRemoveBlockInStack(group.Key, n);
            data = new RemoveBlockFromLevelData { type = (int)group.Key, count = 3 - n };
        }

        Engine.Events.Emit(EventName.RemoveBlockFromLevel, data);
    }

    /// <summary>Listener of "RemoveBlockInStack": takes one entry of the kind sent out of the bar (undo).</summary>
    public void OnRemoveBlockInStack() =>
        OnRemoveBlockInStack((BlockType)Engine.Events.GetInt(EventName.RemoveBlockInStack), 1);

    /// <summary>Takes <paramref name="count"/> entries of a kind out of the bar, from its first entry on.</summary>
    public void OnRemoveBlockInStack(BlockType type, int count)
    {
        var index = _blocks.FindIndex(b => b.type == type);
        if (index < 0)
        {
            Log.Info("[StackBar] No block of kind " + type + " in the bar to take out.");
            return;
        }

        var n = 0;
        while (n < count && index + n < _blocks.Count && _blocks[index + n].type == type)
        {
            n++;
        }

        for (var k = index; k < index + n; k++)
        {
            HideEntry(_blocks[k]);
        }

        for (var i = index + n; i < _blocks.Count; i++)
        {
            MoveEntry(_blocks[i], i - n, SlideAfterHideDelay);
        }

        _blocks.RemoveRange(index, n);
    }

    // ---- Views --------------------------------------------------------------------------------

    /// <summary>Sends an entry's view to a slot (after <paramref name="delay"/>), dropping any move it had pending.</summary>
    private void MoveEntry(StackBarBlockData entry, int slot, float delay)
    {
        entry.slot = slot;
        var view = entry.blockTransform;
        StopMove(view);
        if (entry.pendingShow is not null || !TryPlace(slot, out var place))
        {
            // A view still waiting for its show appears straight in its new slot.
            return;
        }

        var move = view.MoveTo(place, ShiftSeconds);
        if (delay > 0f)
        {
            move.SetDelay(delay);
        }

        _moves[view] = move;
    }

    private void StopMove(Transform view)
    {
        if (_moves.Remove(view, out var old) && old.IsActive)
        {
            old.Kill();
        }
    }

    /// <summary>Plays a leaving entry's hide and gives the view back to the pool; a view never shown goes back at once.</summary>
    private void HideEntry(StackBarBlockData entry)
    {
        var view = entry.blockTransform;
        var kind = entry.type;
        StopMove(view);
        if (entry.pendingShow is not null)
        {
            entry.pendingShow.Kill();
            entry.pendingShow = null;
            pools.Hide(view, kind);
            return;
        }

        var animator = view.GameObject.GetComponent<UIBlockStackAnimator>();
        if (animator is null)
        {
            pools.Hide(view, kind);
            return;
        }

        animator.PlayHideAnimation(() =>
        {
            view.GameObject.SetActive(false);
            pools.Hide(view, kind);
        });
    }

    private bool TryPlace(int slot, out Vector3 position)
    {
        if (slot >= 0 && slot < places.Count && places[slot] is not null)
        {
            position = places[slot].Position;
            return true;
        }

        Log.Error("[StackBar] No anchor for slot " + slot.ToString(CultureInfo.InvariantCulture) + ".");
        position = default;
        return false;
    }

    private int CountOf(BlockType kind) => _blocks.Count(b => b.type == kind);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }
}

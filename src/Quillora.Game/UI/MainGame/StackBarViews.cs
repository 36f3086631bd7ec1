using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Tweening;

namespace Quillora.UI;

/// <summary>
/// The stack bar's views: the pool of bar views, and the moves, shows and hides that keep the picture
/// matching the bar's entries. A view that gets a new move drops its earlier pending one; a view still
/// waiting for its show appears straight in its latest slot; a view never shown goes back to the pool at
/// once; a busy pool makes one more view rather than losing a block. It reads the panel's slot anchors,
/// pool, pool holder and templates when it acts, and every tween it starts belongs to the panel. Runs
/// on the main loop, from the panel's handlers and tween completions.
/// </summary>
internal sealed class StackBarViews(UIMainGamePanel panel)
{
    private readonly Dictionary<Transform, Tween> _moves = [];

    private GameEngine Engine => panel.Engine;

    /// <summary>Makes the views: <see cref="UIMainGamePanel.ViewsPerKind"/> per kind, hidden, under the pool holder.</summary>
    public void InstantiatePools()
    {
        var pools = panel.pools;
        pools.Clear();
        for (var kind = BlockType.A; kind <= BlockType.F; kind++)
        {
            var template = StackPrefab(kind);
            var bucket = new StackBarBlock { type = kind };
            for (var i = 0; i < UIMainGamePanel.ViewsPerKind; i++)
            {
                bucket.list.Add(MakeView(template));
            }

            pools.pools.Add(bucket);
        }
    }

    /// <summary>A free view of the kind; when every one is busy, one more (with a warning).</summary>
    public Transform TakeView(BlockType kind)
    {
        var view = panel.pools.GetBlock(kind);
        if (view is not null)
        {
            return view;
        }

        Log.Warning("[StackBar] Every bar view of kind " + kind + " is busy; making one more.");
        return panel.pools.AddTaken(kind, MakeView(StackPrefab(kind)));
    }

    /// <summary>Shows a view in a slot; <paramref name="onShown"/> runs when its 0.5 s show ends.</summary>
    public void Show(Transform view, int slot, Action onShown)
    {
        view.LocalScale = Vector3.Zero;
        view.GameObject.SetActive(true);
        if (TryPlace(slot, out var place))
        {
            view.Position = place;
        }

        var animator = view.GameObject.GetComponent<UIBlockStackAnimator>();
        if (animator is null)
        {
            Log.Error("[StackBar] The bar view '" + view.GameObject.Name + "' has no animator; its show is timed by the bar.");
            Engine.Tweens.DelayedCall(UIBlockStackAnimator.ShowSeconds, onShown, ignoreTimeScale: false, target: panel);
            return;
        }

        animator.OnShowComplete = () =>
        {
            animator.OnShowComplete = null;
            onShown();
        };
    }

    /// <summary>Sends the views of the entries from <paramref name="from"/> on to their slots, after <paramref name="delaySeconds"/>.</summary>
    public void MoveToSlots(IReadOnlyList<StackBarBlockData> entries, int from, float delaySeconds)
    {
        for (var i = from; i < entries.Count; i++)
        {
            MoveToSlot(entries[i], delaySeconds);
        }
    }

    /// <summary>Sends an entry's view to its slot in 0.2 s (after a delay), dropping any move it had pending.</summary>
    public void MoveToSlot(StackBarBlockData entry, float delaySeconds)
    {
        var view = entry.blockTransform;
        StopMove(view);
        if (entry.pendingShow is not null || !TryPlace(entry.slot, out var place))
        {
            // A view still waiting for its show appears straight in its new slot.
            return;
        }

        var move = view.MoveTo(place, UIMainGamePanel.ShiftSeconds);
        if (delaySeconds > 0f)
        {
            move.SetDelay(delaySeconds);
        }

        _moves[view] = move;
    }

    /// <summary>Plays a leaving entry's hide and gives the view back to the pool; a view never shown goes back at once.</summary>
    public void Hide(StackBarBlockData entry)
    {
        var view = entry.blockTransform;
        var kind = entry.type;
        var pools = panel.pools;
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

    private void StopMove(Transform view)
    {
        if (_moves.Remove(view, out var old) && old.IsActive)
        {
            old.Kill();
        }
    }

    private bool TryPlace(int slot, out Vector3 position)
    {
        var places = panel.places;
        if (slot >= 0 && slot < places.Count && places[slot] is not null)
        {
            position = places[slot].Position;
            return true;
        }

        Log.Error("[StackBar] No anchor for slot " + slot.ToString(CultureInfo.InvariantCulture) + ".");
        position = default;
        return false;
    }

    private Prefab StackPrefab(BlockType kind)
    {
        try
        {
            var template = panel.blockPrefabs?.GetStackPrefab(kind);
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
        var view = Engine.Instantiate(template, panel.poolsHolder ?? panel.Transform);
        view.Transform.LocalScale = Vector3.Zero;
        view.SetActive(false);
        return view.Transform;
    }
}

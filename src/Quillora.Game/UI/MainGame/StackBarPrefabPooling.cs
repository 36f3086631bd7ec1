using Quillora.Engine;

namespace Quillora.UI;

/// <summary>One bucket of the bar-view pool: the views of one kind, in the order they were made.</summary>
public sealed class StackBarBlock
{
    public BlockType type;
    public List<Transform> list = [];
}

/// <summary>
/// The pool of bar views, one bucket per kind. A view handed out stays taken until it is given back
/// with <see cref="Hide"/>, also while it is still hidden waiting for its show, so no two bar entries
/// ever share a view.
/// </summary>
public sealed class StackBarPrefabPooling
{
    public List<StackBarBlock> pools = [];

    private readonly HashSet<Transform> _taken = [];

    /// <summary>A free view of the kind (the first inactive one in making order), or none when all are busy.</summary>
    public Transform? GetBlock(BlockType type)
    {
        var bucket = Bucket(type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "The bar-view pool has no views of this kind.");
        foreach (var tf in bucket.list)
        {
            if (!tf.GameObject.IsDestroyed && !tf.GameObject.ActiveSelf && !_taken.Contains(tf))
            {
                _taken.Add(tf);
                return tf;
            }
        }

        return null;
    }

    /// <summary>Returns a view to the pool: hides it when it belongs to the bucket of that kind; otherwise nothing happens.</summary>
    public void Hide(Transform tf, BlockType type)
    {
        var bucket = Bucket(type);
        if (bucket is null || !bucket.list.Contains(tf))
        {
            return;
        }

        tf.GameObject.SetActive(false);
        _taken.Remove(tf);
    }

    /// <summary>Adds a view made outside the first build to the bucket of its kind and hands it out at once.</summary>
    public Transform AddTaken(BlockType type, Transform tf)
    {
        var bucket = Bucket(type);
        if (bucket is null)
        {
            bucket = new StackBarBlock { type = type };
            pools.Add(bucket);
        }

        bucket.list.Add(tf);
        _taken.Add(tf);
        return tf;
    }

    /// <summary>Empties the pool (the views themselves are left to their owner).</summary>
    public void Clear()
    {
        pools.Clear();
        _taken.Clear();
    }

    /// <summary>Views handed out and not given back yet.</summary>
    public int TakenCount => _taken.Count;

    private StackBarBlock? Bucket(BlockType type) => pools.Find(b => b.type == type);
}

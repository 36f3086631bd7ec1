using System.Numerics;

namespace Quillora.Engine.Events;

/// <summary>
/// The string-keyed event bus. Each key has any number of handlers, each belonging to an owner, and one
/// stored datum. Emitting runs the handlers at once in the order they were added; a delayed emit runs
/// them later on the main loop (scheduler phase) and, just before, puts the datum it was sent with back
/// into the key's slot, so handlers that read the slot see what was sent. Handlers of destroyed owners
/// are skipped and dropped; hidden owners still hear. A typed read of a datum of another type gives the
/// zero value of the type asked for, so senders send exactly the type their readers read.
/// </summary>
public sealed class EventBus
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, List<Handler>> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);

    internal EventBus(GameEngine engine)
    {
        _engine = engine;
    }

    private sealed class Handler(object owner, Action action)
    {
        public object Owner { get; } = owner;

        public Action Action { get; } = action;

        public bool Removed { get; set; }
    }

    /// <summary>Adds a handler for a key. The same owner adding the same method twice for one key is a programming error.</summary>
    public void Listen(string key, object owner, Action handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(key, out var list))
        {
            list = [];
            _handlers[key] = list;
        }

        foreach (var h in list)
        {
            if (!h.Removed && ReferenceEquals(h.Owner, owner) && h.Action.Equals(handler) && !Scheduler.IsOwnerGone(owner))
            {
                throw new InvalidOperationException($"'{owner}' already listens to '{key}' with {handler.Method.Name}.");
            }
        }

        list.Add(new Handler(owner, handler));
    }

    /// <summary>Removes the handler that this owner added for the key with the same method.</summary>
    public void StopListening(string key, object owner, Action handler)
    {
        if (!_handlers.TryGetValue(key, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (ReferenceEquals(h.Owner, owner) && h.Action.Equals(handler))
            {
                h.Removed = true;
                list.RemoveAt(i);
                return;
            }
        }
    }

    public int HandlerCount(string key) => _handlers.TryGetValue(key, out var list) ? list.Count(h => !Scheduler.IsOwnerGone(h.Owner)) : 0;

    /// <summary>Runs every handler of the key now; the stored datum does not change.</summary>
    public void Emit(string key) => Deliver(key);

    /// <summary>
    /// Stores the datum, then emits: at once when <paramref name="delaySeconds"/> is 0, otherwise once,
    /// (int)(delay × 1000) ms later, with the datum put back into the slot just before the handlers run.
    /// </summary>
    public void Emit(string key, object? datum, float delaySeconds = 0f)
    {
        _data[key] = datum;
        if (delaySeconds <= 0f)
        {
            Deliver(key);
            return;
        }

        var ms = (int)(delaySeconds * 1000f);
        _engine.Scheduler.ScheduleAfter(ms / 1000.0, () =>
        {
            _data[key] = datum;
            Deliver(key);
        });
    }

    /// <summary>Stores a datum under the key without emitting it.</summary>
    public void Store(string key, object? datum) => _data[key] = datum;

    public object? Get(string key) => _data.GetValueOrDefault(key);

    public bool HasData(string key) => _data.TryGetValue(key, out var v) && v is not null;

    // Typed reads give the value only for a datum of exactly that type, and the type's zero value for
    // any other datum (an int 30 read as a float is 0, an enum read as an int is 0), as for an empty slot.
    public int GetInt(string key) => _data.GetValueOrDefault(key) is int i ? i : 0;

    public float GetFloat(string key) => _data.GetValueOrDefault(key) is float f ? f : 0f;

    public bool GetBool(string key) => _data.GetValueOrDefault(key) is true;

    public string? GetString(string key) => _data.GetValueOrDefault(key) as string;

    public Vector3 GetVector3(string key) => _data.GetValueOrDefault(key) is Vector3 v ? v : Vector3.Zero;

    public T? Get<T>(string key) where T : class => _data.GetValueOrDefault(key) as T;

    private void Deliver(string key)
    {
        if (!_handlers.TryGetValue(key, out var list) || list.Count == 0)
        {
            return;
        }

        list.RemoveAll(static h => Scheduler.IsOwnerGone(h.Owner));
        var count = list.Count;
        if (count == 0)
        {
            return;
        }

        // Handlers added or removed while this key is delivered do not change this delivery's list.
        var snapshot = System.Buffers.ArrayPool<Handler>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (h.Removed || Scheduler.IsOwnerGone(h.Owner))
                {
                    continue;
                }

                try
                {
                    h.Action();
                }
                catch (Exception e)
                {
                    _engine.ReportError($"Handler of '{key}' on '{h.Owner}'", e);
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Handler>.Shared.Return(snapshot, clearArray: true);
        }
    }
}

namespace Quillora.Engine;

/// <summary>
/// A per-engine slot for a service, keyed by its type (a platform service by its interface); made from a
/// fallback on first use. Main loop only.
/// </summary>
internal static class ServiceSlot
{
    public static T Get<T>(GameEngine engine, Func<T> fallback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSingletonSlot(typeof(T)) is T service)
        {
            return service;
        }

        service = fallback();
        engine.SetSingletonSlot(typeof(T), service);
        return service;
    }

    public static void Set<T>(GameEngine engine, T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(service);
        engine.SetSingletonSlot(typeof(T), service);
    }
}

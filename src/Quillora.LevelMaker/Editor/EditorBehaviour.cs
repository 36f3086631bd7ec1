using Quillora.Engine;

namespace Quillora.LevelMaker;

/// <summary>
/// A component the level editor can inspect. Besides the engine's moments it has one of the editor's:
/// <see cref="OnValidate"/>, run by the <see cref="Inspector"/> right after a field of the component was
/// edited (outside the frame phases, when the edit is made), never when the component is created.
/// </summary>
public abstract class EditorBehaviour : Behaviour
{
    /// <summary>Runs after one of the component's fields was edited in the inspector.</summary>
    protected internal virtual void OnValidate()
    {
    }
}

/// <summary>The inspector shows this field but does not let the designer edit it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InspectorReadOnlyAttribute : Attribute;

/// <summary>The inspector shows this public command as a button.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InspectorCommandAttribute : Attribute;

/// <summary>The editor's scene look-ups.</summary>
public static class EditorScene
{
    /// <summary>
    /// The one live component of type <typeparamref name="T"/> in the open scene, shown or hidden, or null
    /// when there is none. The tool keeps at most one of each; should there be more, the first made is
    /// returned and a warning is logged.
    /// </summary>
    public static T? FindOnly<T>(GameEngine engine) where T : Component
    {
        var all = engine.FindObjectsOfType<T>(includeInactive: true).Where(c => c.IsAlive).ToList();
        if (all.Count > 1)
        {
            Quillora.Engine.Diagnostics.Log.Warning("[Editor] " + all.Count + " " + typeof(T).Name + " components are in the scene; the first is used.");
        }

        return all.Count > 0 ? all[0] : null;
    }
}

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

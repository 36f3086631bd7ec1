using System.Globalization;
using System.Reflection;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.LevelMaker;

/// <summary>One number the inspector shows: a public whole-number field of a component, or of a record the component holds.</summary>
public sealed class InspectorField
{
    private readonly FieldInfo? _holder;
    private readonly FieldInfo _field;

    internal InspectorField(Component owner, FieldInfo? holder, FieldInfo field)
    {
        Owner = owner;
        _holder = holder;
        _field = field;
        Name = holder is null ? field.Name : holder.Name + "." + field.Name;
        ReadOnly = field.GetCustomAttribute<InspectorReadOnlyAttribute>() is not null;
    }

    public Component Owner { get; }

    /// <summary>The field's name, with the record's name before it for a field of a held record ("levelMakerData.duration").</summary>
    public string Name { get; }

    public bool ReadOnly { get; }

    private object? Target => _holder is null ? Owner : _holder.GetValue(Owner);

    /// <summary>False when the record that holds the field is not there.</summary>
    public bool Available => Target is not null;

    public int Value => Target is { } t ? (int)_field.GetValue(t)! : 0;

    internal void Set(int value)
    {
        if (Target is { } t)
        {
            _field.SetValue(t, value);
        }
    }
}

/// <summary>A public command the inspector shows as a button.</summary>
public sealed class InspectorCommand(Component owner, MethodInfo method)
{
    public Component Owner { get; } = owner;

    public string Name => method.Name;

    /// <summary>The command's name in words: "SaveAsNew" reads "Save As New".</summary>
    public string Label => Inspector.Words(method.Name);

    internal void Invoke() => method.Invoke(Owner, null);
}

/// <summary>
/// The editor's inspector, as small as the tool needs: it lists a component's public whole-number fields
/// (and those of the records it holds in public fields), edits them, and runs the public commands marked
/// <see cref="InspectorCommandAttribute"/>. An edit sets the field and then runs the component's edited
/// moment (<see cref="EditorBehaviour.OnValidate"/>). A command that throws is reported in the log, as
/// the editor reports it, and the editor goes on. Everything runs when the designer acts, between frames.
/// </summary>
public static class Inspector
{
    public static IReadOnlyList<InspectorField> Fields(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var list = new List<InspectorField>();
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(int))
            {
                list.Add(new InspectorField(component, null, field));
            }
            else if (field.FieldType == typeof(LevelMakerData))
            {
                foreach (var inner in field.FieldType.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(int)))
                {
                    list.Add(new InspectorField(component, field, inner));
                }
            }
        }

        return list;
    }

    public static IReadOnlyList<InspectorCommand> Commands(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<InspectorCommandAttribute>() is not null && m.GetParameters().Length == 0)
            .OrderBy(m => m.MetadataToken)
            .Select(m => new InspectorCommand(component, m))
            .ToList();
    }

    /// <summary>Edits a field as the designer would: refused when it is read-only or its record is missing; else set, then the edited moment.</summary>
    public static bool Edit(InspectorField field, int value)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.ReadOnly || !field.Available)
        {
            return false;
        }

        field.Set(value);
        Validate(field.Owner);
        return true;
    }

    /// <summary>Changes a component the way an inspector edit does: the change, then the component's edited moment.</summary>
    public static void Edit<T>(T component, Action<T> change) where T : Component
    {
        ArgumentNullException.ThrowIfNull(change);
        change(component);
        Validate(component);
    }

    /// <summary>Runs a command; an exception it throws is logged as an error and swallowed, and false is returned.</summary>
    public static bool Run(InspectorCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        try
        {
            command.Invoke();
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Report(command.Owner, command.Name, e.InnerException);
            return false;
        }
    }

    /// <summary>Runs any action of the designer's with the inspector's error reporting.</summary>
    public static bool Run(Component owner, string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(owner, name, e);
            return false;
        }
    }

    private static void Validate(Component component)
    {
        if (component is EditorBehaviour editable)
        {
            try
            {
                editable.OnValidate();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Report(component, "OnValidate", e);
            }
        }
    }

    private static void Report(Component owner, string name, Exception e) =>
        Log.Error("[Editor] " + owner.GetType().Name + "." + name + " failed: " + e.GetType().Name + ": " + e.Message);

    internal static string Words(string name)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(i == 0 ? char.ToUpper(name[i], CultureInfo.InvariantCulture) : name[i]);
        }

        return text.ToString();
    }
}

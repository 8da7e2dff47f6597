using System.Reflection;

namespace Engine;

/// <summary>
/// A listener set by the designer in a document: a target object, optionally one of its components, a
/// method name and an optional fixed argument (or, for an event with a value, the event's value).
/// </summary>
public sealed class PersistentListener
{
    internal Action<object?>? invoker;

    public PersistentListener(SceneObject? target, string? componentType, string methodName, object? argument = null, bool passEventValue = false)
    {
        this.target = target;
        this.componentType = componentType;
        this.methodName = methodName;
        this.argument = argument;
        this.passEventValue = passEventValue;
    }

    public SceneObject? target { get; internal set; }
    public string? componentType { get; }
    public string methodName { get; }
    public object? argument { get; }

    /// <summary>True when the method receives the event's own value instead of a fixed argument.</summary>
    public bool passEventValue { get; }

    /// <summary>
    /// Finds the method to call on `type`: parameterless, or taking the argument's (or event value's) type.
    /// Public static methods count too, since a button may call a process-wide action ("go back to the menu").
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string methodName, Type? parameterType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.FlattenHierarchy))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (parameterType is null && ps.Length == 0) return m;
            if (parameterType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameterType)) return m;
        }
        return null;
    }

    /// <summary>Resolves the call on the live objects; false with a reason when it cannot be made.</summary>
    internal bool TryBind(Type? eventValueType, out string? problem)
    {
        problem = null;
        if (target is null) { problem = "the target object is missing"; return false; }
        object receiver;
        Type receiverType;
        if (string.IsNullOrEmpty(componentType) || componentType == nameof(SceneObject))
        {
            receiver = target;
            receiverType = typeof(SceneObject);
        }
        else
        {
            var type = ComponentRegistry.Shared.Find(componentType, out var why);
            if (type is null) { problem = why; return false; }
            var component = target.GetComponent(type);
            if (component is null) { problem = $"'{target.name}' has no {componentType}"; return false; }
            receiver = component;
            receiverType = component.GetType();
        }
        var paramType = passEventValue ? eventValueType : argument?.GetType();
        var method = FindMethod(receiverType, methodName, paramType);
        if (method is null)
        {
            problem = $"{receiverType.Name} has no public method {methodName}({paramType?.Name})";
            return false;
        }
        object? fixedArg = argument;
        bool dynamic = passEventValue;
        bool noArgs = paramType is null;
        var owner = receiver;
        invoker = value =>
        {
            if (owner is EngineObject eo && eo.isDestroyed) return;
            method.Invoke(method.IsStatic ? null : owner, noArgs ? null : new[] { dynamic ? value : fixedArg });
        };
        return true;
    }
}

/*
 * Turns the JSON list written for an event field into a deferred value that makes the event at
 * build time. ValueConverter hands event fields to Convert, and ReadEntry checks one listener at a
 * time, going back to ValueConverter for its argument. Receiver type, method and argument are
 * settled while parsing; the target path is noted in the context's references and looked up in the
 * build's scope. A null result means a problem was already recorded.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the designer's listeners of an interface event:
/// [{"target": "Canvas/Popup", "component": "PopupPanel", "method": "OpenPanel", "arg": true}]
/// "component" may be left out for methods of the object itself (SetActive); "dynamic": true passes the event's value.
/// </summary>
internal static class ListenerConverter
{
    /// <summary>
    /// A null component means the method belongs to the object itself; a null argument may be a
    /// written null as well as none.
    /// </summary>
    private sealed record Entry(string target, Type? component, string method, object? argument, bool dynamic);

    public static FieldValue? Convert(JsonElement e, Type eventType, ParseContext ctx, string objectPath, string field)
    {
        // A null in the document still yields an event, one without listeners, made anew by each
        // build.
        if (e.ValueKind == JsonValueKind.Null) return FieldValue.Deferred(_ => Activator.CreateInstance(eventType));
        if (e.ValueKind != JsonValueKind.Array) { ctx.Problem(objectPath, field, $"expected a list of listeners, found {ValueConverter.Describe(e)}"); return null; }
        // An event of float gives Single here; a plain UiEvent gives null, which makes ReadEntry
        // refuse "dynamic".
        var valueType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        var entries = new List<Entry>();
        bool ok = true;
        int index = 0;
        foreach (var item in e.EnumerateArray())
        {
            var label = $"{field}[{index++}]";
            var entry = ReadEntry(item, valueType, ctx, objectPath, label);
            // Reading goes on after a bad entry, so one parse also reports the problems of later
            // listeners.
            if (entry is null) ok = false;
            else entries.Add(entry);
        }
        if (!ok) return null;
        return FieldValue.Deferred(scope =>
        {
            var ev = (UiEventBase)Activator.CreateInstance(eventType)!;
            foreach (var en in entries)
            {
                var listener = new PersistentListener(scope.Find(en.target), en.component?.FullName, en.method, en.argument, en.dynamic);
                // The document is already accepted by now, so a refused listener is logged and
                // skipped while the others stay attached.
                if (!ev.AddPersistentListener(listener, out var problem))
                    PlatformLog.LogError($"{ctx.file}: {objectPath}: field '{field}': listener {en.method} on '{en.target}' was dropped: {problem}.");
            }
            return ev;
        });
    }

    private static Entry? ReadEntry(JsonElement item, Type? valueType, ParseContext ctx, string objectPath, string label)
    {
        if (item.ValueKind != JsonValueKind.Object) { ctx.Problem(objectPath, label, "expected {\"target\", \"method\"} of a listener"); return null; }
        string? target = null, method = null, componentName = null;
        JsonElement? arg = null;
        bool dynamic = false;
        foreach (var p in item.EnumerateObject())
        {
            switch (p.Name)
            {
                // The guards send a known key with the wrong kind of value, such as "target": 5,
                // to default, where it is refused like an unknown key.
                case "target" when p.Value.ValueKind == JsonValueKind.String: target = p.Value.GetString(); break;
                case "method" when p.Value.ValueKind == JsonValueKind.String: method = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: componentName = p.Value.GetString(); break;
                // Clone detaches the element from its JsonDocument. A written null still sets arg,
                // so "arg": null means passing null, not passing nothing.
                case "arg": arg = p.Value.Clone(); break;
                case "dynamic" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: dynamic = p.Value.GetBoolean(); break;
                default: ctx.Problem(objectPath, label, $"unexpected key \"{p.Name}\" (a listener has target, component, method, arg, dynamic)"); return null;
            }
        }
        if (string.IsNullOrEmpty(target) || string.IsNullOrEmpty(method)) { ctx.Problem(objectPath, label, "a listener needs \"target\" (an object path) and \"method\""); return null; }
        if (dynamic && valueType is null) { ctx.Problem(objectPath, label, "\"dynamic\" needs an event with a value"); return null; }
        if (dynamic && arg is not null) { ctx.Problem(objectPath, label, "a listener is either \"dynamic\" or has an \"arg\", not both"); return null; }

        Type receiver = typeof(SceneObject);
        Type? component = null;
        if (componentName is not null)
        {
            component = ComponentRegistry.Shared.Find(componentName, out var why);
            if (component is null) { ctx.Problem(objectPath, label, why!); return null; }
            receiver = component;
        }

        object? argument = null;
        Type? parameterType = dynamic ? valueType : null;
        if (arg is not null)
        {
            var candidates = receiver.GetMethods().Where(m => m.Name == method && m.GetParameters().Length == 1).ToList();
            if (candidates.Count == 0) { ctx.Problem(objectPath, label, $"{receiver.Name} has no public method {method} taking one argument"); return null; }
            var pType = candidates[0].GetParameters()[0].ParameterType;
            var converted = ValueConverter.Convert(arg.Value, pType, ctx, objectPath, label + ".arg");
            if (converted is null) return null;
            // Lists, records and object references are made per build, but the argument's value is
            // needed here to look up the method.
            if (converted.isDeferred) { ctx.Problem(objectPath, label, "a listener's argument must be a plain value"); return null; }
            argument = converted.constant;
            // The converted value's own type picks the method, Boolean for true; a null has no
            // type, so the declared one is used.
            parameterType = argument?.GetType() ?? pType;
        }
        if (PersistentListener.FindMethod(receiver, method, parameterType) is null)
        {
            ctx.Problem(objectPath, label, $"{receiver.Name} has no public method {method}({parameterType?.Name})");
            return null;
        }
        // The target may stand further down in the document, so its existence cannot be judged
        // yet.
        ctx.references.Add(new ReferenceCheck(objectPath, label, target, component));
        return new Entry(target, component, method, argument, dynamic);
    }
}

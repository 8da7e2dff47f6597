/*
 * Converts one JSON value into a FieldValue, choosing the conversion by the type of the field.
 * Convert is the entry and calls itself for nullable types, list elements and record members, so
 * nested values follow the same rules; event fields go to ListenerConverter. Numbers, texts,
 * vectors and resources become constants while parsing, whereas references, lists and records
 * become deferred values that are made from a scope at build time. Problems are collected in the
 * ParseContext instead of thrown, and object references are added there to be checked later.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Turns a document's JSON value into a field's value, by the field's type; records a problem when it cannot.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// Two kinds of null must be kept apart: a null result means the value was refused and a
    /// problem recorded, while FieldValue.Constant(null) is a valid value that sets the field to
    /// null.
    /// </summary>
    public static FieldValue? Convert(JsonElement e, Type type, ParseContext ctx, string objectPath, string field)
    {
        // An int? field takes null as it is and reads 5 by the int rule below; a plain int field
        // refuses null.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return e.ValueKind == JsonValueKind.Null ? FieldValue.Constant(null) : Convert(e, underlying, ctx, objectPath, field);

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return FieldValue.Constant(e.GetString());
            if (e.ValueKind == JsonValueKind.Null) return FieldValue.Constant(null);
            return Fail(ctx, objectPath, field, "expected a text", e);
        }
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? FieldValue.Constant(e.GetBoolean()) : Fail(ctx, objectPath, field, "expected true or false", e);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, which is beyond an int, so both are refused.
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? FieldValue.Constant(i) : Fail(ctx, objectPath, field, "expected a whole number", e);
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? FieldValue.Constant(l) : Fail(ctx, objectPath, field, "expected a whole number", e);
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number ? FieldValue.Constant(e.GetSingle()) : Fail(ctx, objectPath, field, "expected a number", e);
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? FieldValue.Constant(e.GetDouble()) : Fail(ctx, objectPath, field, "expected a number", e);
        if (type.IsEnum) return ConvertEnum(e, type, ctx, objectPath, field);
        if (type == typeof(Vector2))
            return ReadFloats(e, 2, 2, out var v) ? FieldValue.Constant(new Vector2(v[0], v[1])) : Fail(ctx, objectPath, field, "expected [x, y]", e);
        // The third number may be left out: [1, 2] becomes (1, 2, 0).
        if (type == typeof(Vector3))
            return ReadFloats(e, 2, 3, out var v3) ? FieldValue.Constant(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0)) : Fail(ctx, objectPath, field, "expected [x, y] or [x, y, z]", e);
        if (type == typeof(Vector4))
            return ReadFloats(e, 4, 4, out var v4) ? FieldValue.Constant(new Vector4(v4[0], v4[1], v4[2], v4[3])) : Fail(ctx, objectPath, field, "expected [x, y, z, w]", e);
        if (type == typeof(Color)) return ConvertColor(e, ctx, objectPath, field);
        if (type == typeof(Rect))
            return ReadFloats(e, 4, 4, out var r) ? FieldValue.Constant(new Rect(r[0], r[1], r[2], r[3])) : Fail(ctx, objectPath, field, "expected [x, y, width, height]", e);
        if (type == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(type) || typeof(Behaviour).IsAssignableFrom(type))
            return ConvertReference(e, type, ctx, objectPath, field);
        if (type == typeof(UiEvent) || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(UiEvent<>))
            return ListenerConverter.Convert(e, type, ctx, objectPath, field);
        if (ResourceLoaders.IsResourceType(type)) return ConvertResource(e, type, ctx, objectPath, field);
        if (type.IsArray) return ConvertList(e, type.GetElementType()!, type, ctx, objectPath, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ConvertList(e, type.GetGenericArguments()[0], type, ctx, objectPath, field);
        // This test is the broadest, accepting many types with a public parameterless constructor,
        // so it comes after the types that have a format of their own.
        if (IsPlainRecord(type)) return ConvertRecord(e, type, ctx, objectPath, field);
        ctx.Problem(objectPath, field, $"fields of type {type.Name} cannot be set from a document");
        return null;
    }

    /// <summary>
    /// Returns null in each case, so a caller can record the problem and refuse the value in one
    /// expression.
    /// </summary>
    private static FieldValue? Fail(ParseContext ctx, string objectPath, string field, string expected, JsonElement found)
    {
        ctx.Problem(objectPath, field, $"{expected}, found {Describe(found)}");
        return null;
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    private static FieldValue? ConvertEnum(JsonElement e, Type type, ParseContext ctx, string objectPath, string field)
    {
        // TryParse also accepts digits in a text, such as "7", so IsDefined is needed to refuse
        // values the enum does not declare. Names must match in case.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            return FieldValue.Constant(named);
        // A number is not checked against the declared names, so a combination of flags, such as 3
        // for 1 and 2 together, can be written this way.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
            return FieldValue.Constant(Enum.ToObject(type, n));
        return Fail(ctx, objectPath, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}", e);
    }

    /// <summary>
    /// Reads between min and max numbers from a list or from an object with the keys x, y, z, w.
    /// The values are meant for use when the result is true; after a failure they may be empty or
    /// partly filled.
    /// </summary>
    internal static bool ReadFloats(JsonElement e, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        if (e.ValueKind == JsonValueKind.Object)
        {
            var names = new[] { "x", "y", "z", "w" };
            var list = new List<float>();
            foreach (var n in names.Take(max))
            {
                // The keys are taken in order up to the first one missing: {"x": 1, "z": 3} gives
                // a single number, too few for a vector, while {"x": 1, "y": 2} is enough for a
                // Vector3.
                if (!e.TryGetProperty(n, out var p)) break;
                if (p.ValueKind != JsonValueKind.Number) return false;
                list.Add(p.GetSingle());
            }
            if (list.Count < min) return false;
            values = list.ToArray();
            return true;
        }
        if (e.ValueKind != JsonValueKind.Array) return false;
        int count = e.GetArrayLength();
        if (count < min || count > max) return false;
        values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            values[i++] = item.GetSingle();
        }
        return true;
    }

    private static FieldValue? ConvertColor(JsonElement e, ParseContext ctx, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return FieldValue.Constant(c);
        // Without a fourth number alpha is 1, so [1, 0, 0] is opaque. A text that is no hex colour
        // also gets here, is refused by ReadFloats and ends in the problem below.
        if (ReadFloats(e, 3, 4, out var v)) return FieldValue.Constant(new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1));
        return Fail(ctx, objectPath, field, "expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1", e);
    }

    private static FieldValue? ConvertResource(JsonElement e, Type type, ParseContext ctx, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return FieldValue.Constant(null);
        if (e.ValueKind != JsonValueKind.String) return Fail(ctx, objectPath, field, $"expected the name of a {type.Name} resource", e);
        var name = e.GetString()!;
        // An empty name counts as no resource, the same as null.
        if (name.Length == 0) return FieldValue.Constant(null);
        // The resource is loaded during parsing, so a missing or broken one is reported with the
        // document's other problems rather than at build time.
        var value = ctx.resources.Load(type, name);
        if (value is null)
        {
            ctx.Problem(objectPath, field, ctx.resources.Exists(name)
                ? $"resource \"{name}\" is not a {type.Name} (or it is broken)"
                : $"no resource named \"{name}\"");
            return null;
        }
        return FieldValue.Constant(value);
    }

    /// <summary>
    /// Accepts a path as text, or an object with "path" and an optional "component". The objects do
    /// not exist while parsing, so the result is a lookup to be run in the build's scope.
    /// </summary>
    private static FieldValue? ConvertReference(JsonElement e, Type type, ParseContext ctx, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return FieldValue.Constant(null);
        string? path = null;
        string? componentName = null;
        if (e.ValueKind == JsonValueKind.String) path = e.GetString();
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "path" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
                else if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) componentName = p.Value.GetString();
                else return Fail(ctx, objectPath, field, "expected {\"path\": \"A/B\", \"component\": \"Type\"}", e);
            }
        }
        // An empty path clears the reference, while a missing one, as in {"component":
        // "PopupPanel"} or a number, is a problem.
        if (string.IsNullOrEmpty(path)) return path == "" ? FieldValue.Constant(null) : Fail(ctx, objectPath, field, "expected an object path \"Parent/Child\"", e);

        // A field of a component type requires that type on the target, even when the document
        // names no component.
        Type? component = typeof(Behaviour).IsAssignableFrom(type) ? type : null;
        if (componentName is not null)
        {
            var named = ComponentRegistry.Shared.Find(componentName, out var why);
            if (named is null) { ctx.Problem(objectPath, field, why!); return null; }
            // For a component field the named type may be the field's type or one derived from it.
            if (!type.IsAssignableFrom(named) && component is not null)
            {
                ctx.Problem(objectPath, field, $"component {componentName} does not fit a field of type {type.Name}");
                return null;
            }
            component = named;
        }
        // The target can come later in the document, so path and component are noted here and
        // compared once the paths are known.
        ctx.references.Add(new ReferenceCheck(objectPath, field, path, component));
        var target = path;
        var wanted = component;
        bool wantsTransform = typeof(Transform).IsAssignableFrom(type);
        return FieldValue.Deferred(scope =>
        {
            var so = scope.Find(target);
            // A target not found in the scope leaves the field null instead of failing the build.
            if (so is null) return null;
            if (wanted is not null) return so.GetComponent(wanted);
            return wantsTransform ? so.transform : so;
        });
    }

    private static FieldValue? ConvertList(JsonElement e, Type elementType, Type listType, ParseContext ctx, string objectPath, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return FieldValue.Constant(null);
        if (e.ValueKind != JsonValueKind.Array) return Fail(ctx, objectPath, field, $"expected a list of {elementType.Name}", e);
        var items = new List<FieldValue>();
        int index = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            // The index goes into the label, so a bad third element of "costs" is reported as
            // costs[2]. The loop carries on after it to report further bad elements.
            var v = Convert(item, elementType, ctx, objectPath, $"{field}[{index++}]");
            if (v is null) ok = false;
            else items.Add(v);
        }
        if (!ok) return null;
        object Make(ResolveScope? scope)
        {
            // An array needs its length up front and is filled by index; a List is created empty
            // and grows through IList.
            if (listType.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(scope is null ? items[i].constant : items[i].Get(scope), i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items) list.Add(scope is null ? item.constant : item.Get(scope));
            return list;
        }
        // Lists are made per build, so two instances of one template never share a list.
        return FieldValue.Deferred(scope => Make(scope));
    }

    /// <summary>
    /// A type without a namespace passes, since the comparison then gives null, which is not true.
    /// Engine objects are kept out because they are referred to by path or name, not written out in
    /// place.
    /// </summary>
    private static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(object)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static FieldValue? ConvertRecord(JsonElement e, Type type, ParseContext ctx, string objectPath, string field)
    {
        // A struct has no null, so for one this falls through to the problem below.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return FieldValue.Constant(null);
        if (e.ValueKind != JsonValueKind.Object) return Fail(ctx, objectPath, field, $"expected an object with the fields of {type.Name}", e);
        var members = MemberSetter.For(type);
        var values = new List<(MemberSetter, FieldValue)>();
        bool ok = true;
        foreach (var p in e.EnumerateObject())
        {
            // An unknown key refuses the whole record, but the remaining keys are still read so
            // that their problems are reported too.
            if (!members.TryGetValue(p.Name, out var m))
            {
                ctx.Problem(objectPath, $"{field}.{p.Name}", $"{type.Name} has no field '{p.Name}'");
                ok = false;
                continue;
            }
            var v = Convert(p.Value, m.type, ctx, objectPath, $"{field}.{p.Name}");
            if (v is null) ok = false;
            else values.Add((m, v));
        }
        if (!ok) return null;
        // Each build makes its own instance. Members the document leaves out keep what the
        // constructor gave them, and the others are set in document order, so the last of two
        // equal keys wins.
        return FieldValue.Deferred(scope =>
        {
            var instance = Activator.CreateInstance(type)!; // boxed for structs, so setting fields sticks
            foreach (var (m, v) in values) m.Set(instance, v.Get(scope));
            return instance;
        });
    }

    /// <summary>
    /// Keeps the decimal point whatever the machine's culture: 0.5 becomes "0.5", never "0,5".
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}

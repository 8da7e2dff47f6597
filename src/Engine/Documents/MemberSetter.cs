/*
 * Finds by reflection which members of a type a document may fill in, and reads or writes them on
 * an instance. For returns a map by name that Discover builds and Cache keeps, so callers share
 * one map per type. ValueConverter looks up JSON keys in it while parsing and calls Set when a
 * record is built.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A field or property a document may set: public fields, [Designer] fields, public settable properties.</summary>
internal sealed class MemberSetter
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSetter>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSetter(FieldInfo field)
    {
        _field = field;
        name = field.Name;
        type = field.FieldType;
    }

    private MemberSetter(PropertyInfo property)
    {
        _property = property;
        name = property.Name;
        type = property.PropertyType;
    }

    public string name { get; }
    public Type type { get; }

    /// <summary>
    /// A struct must arrive boxed: the change is made inside the box.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public static IReadOnlyDictionary<string, MemberSetter> For(Type type) => Cache.GetOrAdd(type, Discover);

    private static Dictionary<string, MemberSetter> Discover(Type type)
    {
        var result = new Dictionary<string, MemberSetter>(StringComparer.Ordinal);
        // Going from the type up to its bases lets the most derived member of a name win. Reading
        // each level by itself also finds private [Designer] fields of base classes, which
        // reflection on the derived type leaves out.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            bool engineBase = t == typeof(Behaviour) || t == typeof(EngineObject);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (engineBase || f.IsInitOnly || f.IsLiteral || result.ContainsKey(f.Name)) continue;
                if (f.IsPublic || f.IsDefined(typeof(DesignerAttribute))) result[f.Name] = new MemberSetter(f);
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (result.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
                if (p.SetMethod is not { IsPublic: true }) continue;
                // Of the engine's own base classes, enabled is the one member left open to
                // documents.
                if (engineBase && p.Name != nameof(Behaviour.enabled)) continue;
                result[p.Name] = new MemberSetter(p);
            }
        }
        return result;
    }
}

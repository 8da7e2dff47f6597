using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace QZUtils;

/// <summary>The kind of a JSON value; <see cref="Absent"/> is what a failed lookup yields and is never stored.</summary>
public enum JSONNodeType
{
    Object,
    Array,
    String,
    Number,
    Boolean,
    Null,
    Absent,
}

/// <summary>
/// A JSON value: object (members in order of first appearance), array, string, number (64-bit float), boolean
/// or null, plus the absent state of failed lookups. The reading operations never fail: a missing member or
/// position yields absent, and every lookup on absent yields absent again.
/// </summary>
public abstract class JSONNode
{
    private protected JSONNode()
    {
    }

    /// <summary>What a missing member, a position outside the range, or a lookup on a scalar yields.</summary>
    public static JSONNode Absent => JSONAbsent.Instance;

    public abstract JSONNodeType Type { get; }

    public bool IsObject => Type == JSONNodeType.Object;
    public bool IsArray => Type == JSONNodeType.Array;
    public bool IsString => Type == JSONNodeType.String;
    public bool IsNumber => Type == JSONNodeType.Number;
    public bool IsBoolean => Type == JSONNodeType.Boolean;
    public bool IsNull => Type == JSONNodeType.Null;
    public bool IsAbsent => Type == JSONNodeType.Absent;

    /// <summary>The present test: true for every value except null and absent.</summary>
    public bool IsPresent => Type is not (JSONNodeType.Null or JSONNodeType.Absent);

    /// <summary>Member lookup: for an object the member's value, else absent.</summary>
    public JSONNode this[string name] => GetMember(name);

    /// <summary>Position lookup: an array's element, or an object's member at that position in member order; else absent.</summary>
    public JSONNode this[int index] => GetAt(index);

    /// <summary>Members of an object or elements of an array; 0 for anything else.</summary>
    public virtual int Count => 0;

    /// <summary>
    /// The string value: no text for null and absent, a string's content, a number's number text,
    /// "True" or "False" for a boolean, the empty text for an object or array.
    /// </summary>
    public abstract string? Value { get; }

    /// <summary>A number's own value; otherwise the string value read as a decimal number, 0 when it is not one.</summary>
    public virtual double AsDouble => ReadDecimal(Value);

    /// <summary>The number reading truncated toward zero to a 32-bit integer (saturating outside its range, 0 for NaN).</summary>
    public int AsInt => (int)AsDouble;

    /// <summary>The number reading narrowed to a 32-bit float.</summary>
    public float AsFloat => (float)AsDouble;

    /// <summary>
    /// A boolean's own value; false for null and absent; otherwise the string value: "true" or "false" in any
    /// letter case (blanks around ignored) give that value, other non-empty text gives true, the empty text false.
    /// </summary>
    public virtual bool AsBool
    {
        get
        {
            var text = Value;
            if (string.IsNullOrEmpty(text)) return false;
            var trimmed = text.AsSpan().Trim();
            if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (trimmed.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            return true;
        }
    }

    /// <summary>The array, or nothing when the value is not an array.</summary>
    public JSONArray? AsArray => this as JSONArray;

    /// <summary>The object, or nothing when the value is not an object.</summary>
    public JSONObject? AsObject => this as JSONObject;

    /// <summary>The JSON text: the compact form; "null" for null and for absent.</summary>
    public override string ToString() =>
        IsAbsent ? "null" : QZJSON.Encode(this, spaced: false)
        ?? throw new InvalidOperationException($"This value cannot be written as JSON: it is nested deeper than {QZJSON.MAX_NESTING} levels or contains itself.");

    private protected virtual JSONNode GetMember(string name) => JSONAbsent.Instance;

    private protected virtual JSONNode GetAt(int index) => JSONAbsent.Instance;

    public static implicit operator JSONNode(string? value) => value is null ? JSONNull.Instance : new JSONString(value);
    public static implicit operator JSONNode(double value) => new JSONNumber(value);
    public static implicit operator JSONNode(int value) => new JSONNumber(value);
    public static implicit operator JSONNode(long value) => new JSONNumber(value);
    public static implicit operator JSONNode(bool value) => value ? JSONBool.True : JSONBool.False;

    /// <summary>Text read as a decimal number; 0 when it is not one (the words "NaN" and "Infinity" are not).</summary>
    private static double ReadDecimal(string? text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return 0d;
        if (!double.IsFinite(d) && !text.AsSpan().ContainsAnyInRange('0', '9')) return 0d;
        return d;
    }

    /// <summary>A value to store: none means the null value; absent cannot be stored.</summary>
    internal static JSONNode Storable(JSONNode? value, string paramName)
    {
        if (value is null) return JSONNull.Instance;
        if (value.IsAbsent) throw new ArgumentException("Absent is the result of a failed lookup and cannot be stored in a JSON value.", paramName);
        return value;
    }
}

/// <summary>A JSON object: unique member names, kept in the order they were first added.</summary>
public sealed class JSONObject : JSONNode, IEnumerable<KeyValuePair<string, JSONNode>>
{
    // Small objects (the usual case) are searched linearly; larger ones get a name index.
    private const int IndexThreshold = 8;
    private string[] _names;
    private JSONNode[] _values;
    private int _count;
    private Dictionary<string, int>? _index;

    public JSONObject()
    {
        _names = [];
        _values = [];
    }

    public override JSONNodeType Type => JSONNodeType.Object;
    public override int Count => _count;
    public override string Value => "";

    /// <summary>Member lookup (absent when missing); setting a name again replaces its value and keeps its position.</summary>
    public new JSONNode this[string name]
    {
        get => GetMember(name);
        [param: AllowNull]
        set => Set(name, value);
    }

    /// <summary>The member at this position in member order, or absent.</summary>
    public new JSONNode this[int index] => GetAt(index);

    public IEnumerable<string> Keys
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _names[i];
        }
    }

    public void Add(string name, JSONNode? value) => Set(name, value);

    public bool ContainsKey(string name) => IndexOf(name) >= 0;

    public bool TryGetValue(string name, [MaybeNullWhen(false)] out JSONNode value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? _values[i] : null;
        return i >= 0;
    }

    /// <summary>The name of the member at this position in member order.</summary>
    public string KeyAt(int index) =>
        (uint)index < (uint)_count ? _names[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool Remove(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        _count--;
        Array.Copy(_names, i + 1, _names, i, _count - i);
        Array.Copy(_values, i + 1, _values, i, _count - i);
        _names[_count] = null!;
        _values[_count] = null!;
        _index = null;
        if (_count > IndexThreshold) BuildIndex();
        return true;
    }

    public void Set(string name, JSONNode? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        SetMember(name, Storable(value, nameof(value)));
    }

    /// <summary>Stores a member (a repeated name replaces the earlier value in place); the decoder's path, no checks.</summary>
    internal void SetMember(string name, JSONNode value)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }
        if (_count == _names.Length)
        {
            int capacity = _count == 0 ? 4 : _count * 2;
            Array.Resize(ref _names, capacity);
            Array.Resize(ref _values, capacity);
        }
        _names[_count] = name;
        _values[_count] = value;
        _count++;
        if (_index is not null) _index[name] = _count - 1;
        else if (_count > IndexThreshold) BuildIndex();
    }

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
        for (int i = 0; i < _count; i++) _index[_names[i]] = i;
    }

    private int IndexOf(string name)
    {
        if (_index is not null) return _index.TryGetValue(name, out var i) ? i : -1;
        for (int i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private protected override JSONNode GetMember(string name)
    {
        if (name is null) return JSONAbsent.Instance;
        int i = IndexOf(name);
        return i >= 0 ? _values[i] : JSONAbsent.Instance;
    }

    private protected override JSONNode GetAt(int index) =>
        (uint)index < (uint)_count ? _values[index] : JSONAbsent.Instance;

    public IEnumerator<KeyValuePair<string, JSONNode>> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return new KeyValuePair<string, JSONNode>(_names[i], _values[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A JSON array: an ordered sequence of values.</summary>
public sealed class JSONArray : JSONNode, IEnumerable<JSONNode>
{
    private readonly List<JSONNode> _items;

    public JSONArray() => _items = new List<JSONNode>();

    internal JSONArray(List<JSONNode> items) => _items = items;

    public override JSONNodeType Type => JSONNodeType.Array;
    public override int Count => _items.Count;
    public override string Value => "";

    /// <summary>The element at this 0-based position (absent outside the range); setting needs a position inside the range.</summary>
    public new JSONNode this[int index]
    {
        get => GetAt(index);
        [param: AllowNull]
        set => _items[index] = Storable(value, nameof(value));
    }

    public void Add(JSONNode? value) => _items.Add(Storable(value, nameof(value)));

    public void RemoveAt(int index) => _items.RemoveAt(index);

    private protected override JSONNode GetAt(int index) =>
        (uint)index < (uint)_items.Count ? _items[index] : JSONAbsent.Instance;

    public IEnumerator<JSONNode> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A JSON string (immutable).</summary>
public sealed class JSONString : JSONNode
{
    public JSONString(string value) => Value = value ?? throw new ArgumentNullException(nameof(value));

    public override JSONNodeType Type => JSONNodeType.String;
    public override string Value { get; }
}

/// <summary>A JSON number: a 64-bit float, integers included (immutable).</summary>
public sealed class JSONNumber : JSONNode
{
    public JSONNumber(double value) => Number = value;

    public double Number { get; }
    public override JSONNodeType Type => JSONNodeType.Number;
    public override string Value => QZJSON.NumberText(Number);
    public override double AsDouble => Number;
}

/// <summary>A JSON boolean (immutable; <see cref="True"/> and <see cref="False"/> are shared).</summary>
public sealed class JSONBool : JSONNode
{
    public static readonly JSONBool True = new(true);
    public static readonly JSONBool False = new(false);

    public JSONBool(bool value) => Boolean = value;

    public bool Boolean { get; }
    public override JSONNodeType Type => JSONNodeType.Boolean;
    public override string Value => Boolean ? "True" : "False";
    public override bool AsBool => Boolean;
}

/// <summary>The JSON null value.</summary>
public sealed class JSONNull : JSONNode
{
    public static readonly JSONNull Instance = new();

    private JSONNull()
    {
    }

    public override JSONNodeType Type => JSONNodeType.Null;
    public override string? Value => null;
    public override bool AsBool => false;
}

/// <summary>The absent state: the result of a failed lookup. Never stored in a value.</summary>
public sealed class JSONAbsent : JSONNode
{
    public static readonly JSONAbsent Instance = new();

    private JSONAbsent()
    {
    }

    public override JSONNodeType Type => JSONNodeType.Absent;
    public override string? Value => null;
    public override bool AsBool => false;
}

/// <summary>The reading entry: the value of a JSON text for the lenient reading operations.</summary>
public static class JSON
{
    /// <summary>The same value as <see cref="QZJSON.JsonDecode(string?)"/> on JSON text; absent for no text or text that does not decode.</summary>
    public static JSONNode Parse(string? text) =>
        text is null ? JSONAbsent.Instance : QZJSON.JsonDecode(text) ?? JSONAbsent.Instance;
}

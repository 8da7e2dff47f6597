namespace Engine;

/// <summary>
/// The Java side of an Android app, as the framework's Android code sees it. Only an Android build has
/// one; everything written against it is tested with a recording fake. Every call can fail with a
/// <see cref="JavaException"/> (class or method missing, bad arguments, or the Java code threw).
/// Objects and classes handed out are Java references: release them with Dispose().
/// </summary>
public interface IJavaBridge
{
    /// <summary>The class with this dotted name ("com.tiv.events.Event").</summary>
    IJavaClass FindClass(string className);

    /// <summary>A new object of the class, made by its constructor taking these arguments ("java.util.HashMap", none; "java.lang.String", a text).</summary>
    IJavaObject NewObject(string className, params JavaValue[] args);

    /// <summary>The app's current activity (a new reference each time).</summary>
    IJavaObject GetCurrentActivity();
}

/// <summary>A Java class handle, for its static methods.</summary>
public interface IJavaClass : IDisposable
{
    /// <summary>The dotted class name it was found by.</summary>
    string className { get; }

    /// <summary>Calls the static method whose parameters match the arguments' types and returns its result as `returnType` (JavaValue.Void for void).</summary>
    JavaValue CallStatic(string methodName, JavaType returnType, params JavaValue[] args);
}

/// <summary>A Java object reference.</summary>
public interface IJavaObject : IDisposable
{
    /// <summary>The dotted name of the object's class.</summary>
    string className { get; }

    /// <summary>Calls the instance method whose parameters match the arguments' types and returns its result as `returnType`.</summary>
    JavaValue Call(string methodName, JavaType returnType, params JavaValue[] args);

    /// <summary>Looks up an instance method by name and JNI signature ("(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;").</summary>
    JavaMethod GetMethod(string methodName, string signature);

    /// <summary>Calls a looked-up method with arguments passed as they are; an object result is a new reference to release.</summary>
    JavaValue CallRaw(JavaMethod method, params JavaValue[] args);
}

/// <summary>A looked-up Java method: its name, JNI signature and the bridge's own handle for it (0 in fakes).</summary>
public readonly record struct JavaMethod(string name, string signature, nint handle);

/// <summary>The Java types that cross the bridge.</summary>
public enum JavaType
{
    Void,
    Boolean,
    Int,
    String,
    StringArray,
    Object,
}

/// <summary>One argument or result: a Java boolean, int, String, String[] or object reference (null allowed for the last three).</summary>
public readonly struct JavaValue : IEquatable<JavaValue>
{
    private readonly int _int;
    private readonly object? _ref;

    private JavaValue(JavaType type, int number, object? reference)
    {
        this.type = type;
        _int = number;
        _ref = reference;
    }

    /// <summary>The result of a void method.</summary>
    public static JavaValue Void => default;

    /// <summary>A Java boolean.</summary>
    public static JavaValue Of(bool value) => new(JavaType.Boolean, value ? 1 : 0, null);
    /// <summary>A Java int.</summary>
    public static JavaValue Of(int value) => new(JavaType.Int, value, null);
    /// <summary>A java.lang.String (null passes a null reference).</summary>
    public static JavaValue Of(string? value) => new(JavaType.String, 0, value);
    /// <summary>A String[] holding a copy of these texts, in order.</summary>
    public static JavaValue Of(IReadOnlyList<string>? values) => new(JavaType.StringArray, 0, values?.ToArray());
    /// <summary>An object reference (the caller still owns and releases it).</summary>
    public static JavaValue Of(IJavaObject? value) => new(JavaType.Object, 0, value);

    public static implicit operator JavaValue(bool value) => Of(value);
    public static implicit operator JavaValue(int value) => Of(value);
    public static implicit operator JavaValue(string? value) => Of(value);

    /// <summary>Which Java type this value is; the matching `as...` reads it, the others throw JavaException.</summary>
    public JavaType type { get; }

    public bool asBoolean => type == JavaType.Boolean ? _int != 0 : throw Mismatch(JavaType.Boolean);
    public int asInt => type == JavaType.Int ? _int : throw Mismatch(JavaType.Int);
    public string? asString => type == JavaType.String ? (string?)_ref : throw Mismatch(JavaType.String);
    public IReadOnlyList<string>? asStringArray => type == JavaType.StringArray ? (string[]?)_ref : throw Mismatch(JavaType.StringArray);
    public IJavaObject? asObject => type == JavaType.Object ? (IJavaObject?)_ref : throw Mismatch(JavaType.Object);

    private JavaException Mismatch(JavaType wanted) => new($"A Java {type} was read as a {wanted}.");

    /// <summary>Same type and value; texts and arrays by content, objects by reference.</summary>
    public bool Equals(JavaValue other)
    {
        if (type != other.type || _int != other._int) return false;
        if (_ref is string[] a && other._ref is string[] b) return a.AsSpan().SequenceEqual(b);
        return Equals(_ref, other._ref);
    }

    public override bool Equals(object? obj) => obj is JavaValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(type, _int, _ref is string s ? s.GetHashCode(StringComparison.Ordinal) : 0);

    public static bool operator ==(JavaValue left, JavaValue right) => left.Equals(right);
    public static bool operator !=(JavaValue left, JavaValue right) => !left.Equals(right);

    /// <summary>Type and value, for logs and test messages: boolean true, int 5, String "x", String[] ["a", "b"], Object java.util.HashMap.</summary>
    public override string ToString() => type switch
    {
        JavaType.Void => "void",
        JavaType.Boolean => _int != 0 ? "boolean true" : "boolean false",
        JavaType.Int => "int " + _int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JavaType.String => _ref is string s ? $"String \"{s}\"" : "String null",
        JavaType.StringArray => _ref is string[] a ? "String[] [" + string.Join(", ", a.Select(x => $"\"{x}\"")) + "]" : "String[] null",
        _ => _ref is IJavaObject o ? "Object " + o.className : "Object null",
    };
}

/// <summary>A failure on the Java side or in crossing the bridge: the class or method is missing, an argument does not fit, or the Java code threw.</summary>
public sealed class JavaException : Exception
{
    public JavaException() : base("A Java call failed.") { }

    public JavaException(string message) : base(message) { }

    public JavaException(string message, Exception inner) : base(message, inner) { }

    /// <summary>A Java exception of this class ("java.lang.NoSuchMethodError") surfaced through the bridge.</summary>
    public JavaException(string message, string javaClassName) : base(message) => this.javaClassName = javaClassName;

    /// <summary>The Java exception's class name, when the Java side threw one.</summary>
    public string? javaClassName { get; }
}

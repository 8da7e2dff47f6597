using Engine;

namespace Studio.Tests.Analytics;

/// <summary>
/// A Java side that records what reaches it: class look-ups, static calls (method, argument types and values),
/// objects made, HashMap puts and releases. It can be told to fail a named step, as the real bridge fails for a
/// missing class or method or a Java exception.
/// </summary>
internal sealed class RecordingJava : IJavaBridge
{
    /// <summary>Every call, in order: "FindClass c", "new java.util.HashMap()", "static generateLogEvent(String \"x\")", ...</summary>
    public List<string> trace { get; } = new();

    /// <summary>Static calls only, as "method(args)".</summary>
    public List<string> staticCalls { get; } = new();

    /// <summary>Every object handed out, to check what was released.</summary>
    public List<FakeJavaObject> objects { get; } = new();

    public List<FakeJavaClass> classes { get; } = new();

    /// <summary>A step that throws a JavaException: a static method name, "FindClass", "GetCurrentActivity", "put", "java.lang.String".</summary>
    public HashSet<string> failing { get; } = new();

    /// <summary>Fail a "put" only from this call on (1 = the first).</summary>
    public int failPutFrom { get; set; } = 1;

    private int _puts;

    public IJavaClass FindClass(string className)
    {
        trace.Add("FindClass " + className);
        Fail("FindClass");
        var handle = new FakeJavaClass(this, className);
        classes.Add(handle);
        return handle;
    }

    public IJavaObject NewObject(string className, params JavaValue[] args)
    {
        trace.Add($"new {className}({string.Join(", ", args)})");
        Fail(className);
        var made = new FakeJavaObject(this, className, args.Length == 1 && args[0].type == JavaType.String ? args[0].asString : null);
        objects.Add(made);
        return made;
    }

    public IJavaObject GetCurrentActivity()
    {
        trace.Add("GetCurrentActivity");
        Fail("GetCurrentActivity");
        var activity = new FakeJavaObject(this, "android.app.Activity", null);
        objects.Add(activity);
        return activity;
    }

    /// <summary>The maps passed to static calls, in order, with their entries as they were put.</summary>
    public List<FakeJavaObject> mapsPassed { get; } = new();

    internal void Fail(string step)
    {
        if (failing.Contains(step)) throw new JavaException($"{step} failed", "java.lang.RuntimeException");
    }

    internal void Put()
    {
        _puts++;
        if (_puts >= failPutFrom) Fail("put");
    }
}

internal sealed class FakeJavaClass : IJavaClass
{
    private readonly RecordingJava _java;

    public FakeJavaClass(RecordingJava java, string className)
    {
        _java = java;
        this.className = className;
    }

    public string className { get; }

    public bool released { get; private set; }

    public JavaValue CallStatic(string methodName, JavaType returnType, params JavaValue[] args)
    {
        var call = $"{methodName}({string.Join(", ", args)})";
        _java.trace.Add("static " + call + (returnType == JavaType.Void ? "" : " -> " + returnType));
        _java.Fail(methodName);
        _java.staticCalls.Add(call);
        foreach (var arg in args)
            if (arg.type == JavaType.Object && arg.asObject is FakeJavaObject map) _java.mapsPassed.Add(map);
        return JavaValue.Void;
    }

    public void Dispose() => released = true;
}

internal sealed class FakeJavaObject : IJavaObject
{
    private readonly RecordingJava _java;

    public FakeJavaObject(RecordingJava java, string className, string? text)
    {
        _java = java;
        this.className = className;
        this.text = text;
    }

    public string className { get; }

    /// <summary>The text a java.lang.String was made from.</summary>
    public string? text { get; }

    public bool released { get; private set; }

    /// <summary>A HashMap's entries as put, key and value texts (null for a null reference).</summary>
    public List<(string? key, string? value)> entries { get; } = new();

    public List<string> signaturesLookedUp { get; } = new();

    public JavaValue Call(string methodName, JavaType returnType, params JavaValue[] args) =>
        throw new JavaException("instance calls by name are not expected here");

    public JavaMethod GetMethod(string methodName, string signature)
    {
        _java.trace.Add($"GetMethod {className}.{methodName} {signature}");
        signaturesLookedUp.Add(methodName + signature);
        return new JavaMethod(methodName, signature, 0);
    }

    public JavaValue CallRaw(JavaMethod method, params JavaValue[] args)
    {
        _java.trace.Add($"{className}.{method.name}({string.Join(", ", args)})");
        if (released) throw new JavaException("call on a released reference");
        if (method.name != "put" || args.Length != 2) throw new JavaException("unexpected raw call " + method.name);
        _java.Put();
        var key = args[0].asObject as FakeJavaObject;
        var value = args[1].asObject as FakeJavaObject;
        if (key is { released: true } || value is { released: true }) throw new JavaException("a released string was put");
        entries.Add((key?.text, value?.text));
        return JavaValue.Of((IJavaObject?)null);
    }

    public void Dispose() => released = true;
}

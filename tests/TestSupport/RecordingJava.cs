using Engine;

namespace TestSupport;

/// <summary>
/// A Java side that records every crossing in order (class look-ups, the activity, objects made, method
/// look-ups, instance and static calls, releases) and answers static calls by return type. Any step can be
/// told to fail the way the real bridge fails: a static or instance method name, "FindClass",
/// "GetCurrentActivity", or a class name given to NewObject.
/// </summary>
public sealed class RecordingJava : IJavaBridge
{
    private int _nextObject;
    private int _puts;

    /// <summary>Everything that crossed, one readable line each.</summary>
    public List<string> trail { get; } = new();

    /// <summary>The static calls that went through (a failing one is only in the trail).</summary>
    public List<StaticCall> staticCalls { get; } = new();

    /// <summary>Every object handed out (the activity too), to check what was released.</summary>
    public List<FakeJavaObject> objects { get; } = new();

    public List<FakeJavaClass> classes { get; } = new();

    /// <summary>The objects passed to static calls, in order (the maps, with their entries as they were put).</summary>
    public List<FakeJavaObject> objectsPassed { get; } = new();

    /// <summary>Steps that throw a JavaException.</summary>
    public HashSet<string> failing { get; } = new();

    /// <summary>A failing "put" fails only from this put on (1 = the first).</summary>
    public int failPutFrom { get; set; } = 1;

    /// <summary>Answers by method name; otherwise boolean true, int 7, String "text".</summary>
    public Dictionary<string, JavaValue> answers { get; } = new();

    public sealed record StaticCall(string className, string method, JavaType returnType, JavaValue[] args)
    {
        /// <summary>"method(arguments)", without the class and return type.</summary>
        public string call => $"{method}({string.Join(", ", args)})";

        public override string ToString() => $"{className}.{call} : {returnType}";
    }

    public IJavaClass FindClass(string className)
    {
        trail.Add("FindClass " + className);
        if (failing.Contains("FindClass"))
            throw new JavaException("java.lang.ClassNotFoundException: " + className, "java.lang.ClassNotFoundException");
        var handle = new FakeJavaClass(this, className);
        classes.Add(handle);
        return handle;
    }

    public IJavaObject NewObject(string className, params JavaValue[] args)
    {
        int id = ++_nextObject;
        trail.Add($"new {className}({string.Join(", ", args)}) #{id}");
        Fail(className);
        var made = new FakeJavaObject(this, className, id, args.Length == 1 && args[0].type == JavaType.String ? args[0].asString : null);
        objects.Add(made);
        return made;
    }

    public IJavaObject GetCurrentActivity()
    {
        trail.Add("GetCurrentActivity");
        Fail("GetCurrentActivity");
        var activity = new FakeJavaObject(this, "android.app.Activity", ++_nextObject, null);
        objects.Add(activity);
        return activity;
    }

    internal void Fail(string step)
    {
        if (failing.Contains(step)) throw new JavaException($"java.lang.IllegalStateException: {step} failed", "java.lang.IllegalStateException");
    }

    internal void FailPut()
    {
        if (++_puts >= failPutFrom) Fail("put");
    }

    internal JavaValue Answer(StaticCall call)
    {
        trail.Add("static " + call);
        Fail(call.method);
        // Only calls that went through count as made.
        staticCalls.Add(call);
        foreach (var arg in call.args)
            if (arg.type == JavaType.Object && arg.asObject is FakeJavaObject passed) objectsPassed.Add(passed);
        return AnswerFor(call.method, call.returnType, call.className);
    }

    /// <summary>The answer set for the method, else boolean true, int 7, String "text", or a new object of the class.</summary>
    internal JavaValue AnswerFor(string method, JavaType returnType, string className = "java.lang.Object")
    {
        if (answers.TryGetValue(method, out var answer)) return answer;
        switch (returnType)
        {
            case JavaType.Boolean: return JavaValue.Of(true);
            case JavaType.Int: return JavaValue.Of(7);
            case JavaType.String: return JavaValue.Of("text");
            case JavaType.Object:
                var made = new FakeJavaObject(this, className, ++_nextObject, null);
                objects.Add(made);
                trail.Add($"made #{made.id}");
                return JavaValue.Of(made);
            default: return JavaValue.Void;
        }
    }
}

public sealed class FakeJavaClass : IJavaClass
{
    private readonly RecordingJava _java;

    public FakeJavaClass(RecordingJava java, string className)
    {
        _java = java;
        this.className = className;
    }

    public string className { get; }

    public bool released { get; private set; }

    public JavaValue CallStatic(string methodName, JavaType returnType, params JavaValue[] args) =>
        _java.Answer(new RecordingJava.StaticCall(className, methodName, returnType, args.ToArray()));

    public void Dispose()
    {
        released = true;
        _java.trail.Add("release class " + className);
    }
}

public sealed class FakeJavaObject : IJavaObject
{
    private readonly RecordingJava _java;

    public FakeJavaObject(RecordingJava java, string className, int id, string? text)
    {
        _java = java;
        this.className = className;
        this.id = id;
        this.text = text;
    }

    public string className { get; }
    public int id { get; }

    /// <summary>The text a java.lang.String was made from.</summary>
    public string? text { get; }

    public bool released { get; private set; }

    /// <summary>A HashMap's entries as put, key and value texts (null for a null reference).</summary>
    public List<(string? key, string? value)> entries { get; } = new();

    /// <summary>The instance calls made by name, in order (looked-up calls are in the trail only).</summary>
    public List<(string method, JavaType returnType, JavaValue[] args)> calls { get; } = new();

    /// <summary>Records "#id.method(arguments)" and answers as the static calls do (an object result is a new object).</summary>
    public JavaValue Call(string methodName, JavaType returnType, params JavaValue[] args)
    {
        _java.trail.Add($"#{id}.{methodName}({string.Join(", ", args.Select(Describe))})");
        if (released) throw new JavaException($"#{id}.{methodName} called on a released reference");
        _java.Fail(methodName);
        calls.Add((methodName, returnType, args.ToArray()));
        return _java.AnswerFor(methodName, returnType);
    }

    public JavaMethod GetMethod(string methodName, string signature)
    {
        _java.trail.Add($"#{id} method {methodName} {signature}");
        return new JavaMethod(methodName, signature, 0);
    }

    public JavaValue CallRaw(JavaMethod method, params JavaValue[] args)
    {
        _java.trail.Add($"#{id}.{method.name}({string.Join(", ", args.Select(Describe))})");
        if (released) throw new JavaException($"#{id}.{method.name} called on a released reference");
        if (method.name == "put")
        {
            _java.FailPut();
            if (args.Length != 2) throw new JavaException("put takes a key and a value");
            var key = args[0].asObject as FakeJavaObject;
            var value = args[1].asObject as FakeJavaObject;
            if (key is { released: true } || value is { released: true }) throw new JavaException("a released string was put");
            entries.Add((key?.text, value?.text));
        }
        else _java.Fail(method.name);
        return JavaValue.Of((IJavaObject?)null);
    }

    public void Dispose()
    {
        if (released) throw new InvalidOperationException($"#{id} released twice");
        released = true;
        _java.trail.Add($"release #{id}");
    }

    private static string Describe(JavaValue v) => v.type == JavaType.Object && v.asObject is FakeJavaObject o ? $"#{o.id}" : v.ToString();
}

/*
 * Plays the Java side in memory for code written against IJavaBridge. FindClass and NewObject hand
 * out fakes that hold a reference back to this recorder, so look-ups, calls and releases of all of
 * them land in one shared trail in the order they happened. Static calls are also kept in
 * structured form, and the objects made are kept for checks on their release. Failures and answers
 * are looked up at the moment of a call, so a test can change them between calls.
 */
using Engine;

namespace Studio.Tests.Events;

/// <summary>
/// A Java side that records every crossing in order (class look-ups, static calls with their return type and
/// typed arguments, objects made, instance calls, releases) and answers static calls by return type. It can
/// be told that the class is missing or that a method throws.
/// </summary>
internal sealed class RecordingJava : IJavaBridge
{
    /// <summary>
    /// Incremented before use, so ids start at 1 and objects[0] is #1.
    /// </summary>
    private int _nextObject;

    /// <summary>Everything that crossed, one readable line each.</summary>
    public List<string> trail { get; } = new();

    public List<StaticCall> staticCalls { get; } = new();

    public List<FakeObject> objects { get; } = new();

    /// <summary>FindClass throws while this is set.</summary>
    public bool classMissing { get; set; }

    /// <summary>Static methods (by name) that throw as the Java code would.</summary>
    public HashSet<string> throwing { get; } = new();

    /// <summary>Instance methods (by name) that throw.</summary>
    public HashSet<string> throwingInstance { get; } = new();

    /// <summary>Answers by method name; otherwise boolean true, int 7, String "text".</summary>
    public Dictionary<string, JavaValue> answers { get; } = new();

    public IJavaClass FindClass(string className)
    {
        // Written before the check below, so a failed look-up still shows in the trail.
        trail.Add("FindClass " + className);
        if (classMissing) throw new JavaException("java.lang.ClassNotFoundException: " + className, "java.lang.ClassNotFoundException");
        return new FakeClass(this, className);
    }

    public IJavaObject NewObject(string className, params JavaValue[] args)
    {
        var made = new FakeObject(this, className, ++_nextObject);
        objects.Add(made);
        trail.Add($"new {className}({string.Join(", ", args)}) #{made.id}");
        return made;
    }

    /// <summary>
    /// Throws so that an unexpected request for the activity fails the test instead of passing
    /// unnoticed.
    /// </summary>
    public IJavaObject GetCurrentActivity() => throw new NotSupportedException("The events bridge never asks for the activity.");

    /// <summary>
    /// Record equality compares the args array by reference, so two calls with equal arguments are
    /// not equal; compare the members or the text.
    /// </summary>
    public sealed record StaticCall(string className, string method, JavaType returnType, JavaValue[] args)
    {
        public override string ToString() => $"{className}.{method}({string.Join(", ", args)}) : {returnType}";
    }

    private sealed class FakeClass : IJavaClass
    {
        private readonly RecordingJava _java;

        public FakeClass(RecordingJava java, string className)
        {
            _java = java;
            this.className = className;
        }

        public string className { get; }

        public JavaValue CallStatic(string methodName, JavaType returnType, params JavaValue[] args)
        {
            // The arguments are copied, so a caller that reuses its array cannot alter the record.
            var call = new StaticCall(className, methodName, returnType, args.ToArray());
            _java.staticCalls.Add(call);
            _java.trail.Add("static " + call);
            // A failure wins over a prepared answer, and a prepared answer over the default for
            // the return type. The answer is handed back without a check against the requested
            // type.
            if (_java.throwing.Contains(methodName)) throw new JavaException("java.lang.IllegalStateException in " + methodName, "java.lang.IllegalStateException");
            if (_java.answers.TryGetValue(methodName, out var answer)) return answer;
            return returnType switch
            {
                JavaType.Boolean => JavaValue.Of(true),
                JavaType.Int => JavaValue.Of(7),
                JavaType.String => JavaValue.Of("text"),
                _ => JavaValue.Void,
            };
        }

        public void Dispose() => _java.trail.Add("release class " + className);
    }

    public sealed class FakeObject : IJavaObject
    {
        private readonly RecordingJava _java;

        public FakeObject(RecordingJava java, string className, int id)
        {
            _java = java;
            this.className = className;
            this.id = id;
        }

        public string className { get; }
        public int id { get; }
        public bool released { get; private set; }

        /// <summary>
        /// Only the GetMethod and CallRaw route is supported, so a direct call by name fails at
        /// once.
        /// </summary>
        public JavaValue Call(string methodName, JavaType returnType, params JavaValue[] args) =>
            throw new NotSupportedException("The events bridge calls instance methods only through looked-up methods.");

        public JavaMethod GetMethod(string methodName, string signature)
        {
            // Keeps the signature in the trail, so a test can check which overload was asked for.
            _java.trail.Add($"#{id} method {methodName} {signature}");
            return new JavaMethod(methodName, signature, 0);
        }

        public JavaValue CallRaw(JavaMethod method, params JavaValue[] args)
        {
            // The line is added before a possible throw, so the trail shows the failed call and
            // any release that follows it.
            _java.trail.Add($"#{id}.{method.name}({string.Join(", ", args.Select(Describe))})");
            if (_java.throwingInstance.Contains(method.name)) throw new JavaException("java.lang.OutOfMemoryError in " + method.name, "java.lang.OutOfMemoryError");
            // Instance calls that do not throw return a null object, whatever the method.
            return JavaValue.Of((IJavaObject?)null);
        }

        public void Dispose()
        {
            // A second release throws and adds no trail line, so an ownership mistake surfaces
            // where it happens.
            if (released) throw new InvalidOperationException($"#{id} released twice");
            released = true;
            _java.trail.Add($"release #{id}");
        }

        /// <summary>
        /// Prints a fake object as its id, which ties an argument to the "new" line that ends with
        /// the same number.
        /// </summary>
        private static string Describe(JavaValue v) => v.type == JavaType.Object && v.asObject is FakeObject o ? $"#{o.id}" : v.ToString();
    }
}

namespace Engine;

/// <summary>What one document parse collects: the problems, the object paths, and the references to check once every path is known.</summary>
internal sealed class ParseContext
{
    public ParseContext(string file, ResourceStore resources, LoadProgress? progress)
    {
        this.file = file;
        this.resources = resources;
        this.progress = progress;
    }

    public string file { get; }
    public ResourceStore resources { get; }
    public LoadProgress? progress { get; }
    public readonly List<DocumentProblem> problems = new();

    /// <summary>Every object path of the document (templates placed in it included) with the component types found there.</summary>
    public readonly Dictionary<string, List<List<Type>>> paths = new(StringComparer.Ordinal);

    public readonly List<ReferenceCheck> references = new();
    public readonly HashSet<string> templateChain = new(StringComparer.Ordinal);

    public void Problem(string objectPath, string? field, string message) =>
        problems.Add(new DocumentProblem(file, objectPath, field, message));

    public void AddPath(string path, List<Type> componentTypes)
    {
        if (!paths.TryGetValue(path, out var list)) paths[path] = list = new List<List<Type>>();
        list.Add(componentTypes);
    }
}

/// <summary>A reference written in a field, checked after the whole document is read.</summary>
internal sealed record ReferenceCheck(string objectPath, string field, string targetPath, Type? requiredComponent);

namespace Engine;

/// <summary>One thing wrong in a document: where (file, object path, field) and what was expected.</summary>
public sealed record DocumentProblem(string file, string objectPath, string? field, string message)
{
    public override string ToString() =>
        field is null ? $"{(objectPath.Length == 0 ? "(document)" : objectPath)}: {message}" : $"{(objectPath.Length == 0 ? "(document)" : objectPath)}: field '{field}': {message}";
}

/// <summary>A refused document, with every problem found in it.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string file, IReadOnlyList<DocumentProblem> problems)
        : base(Describe(file, problems))
    {
        this.file = file;
        this.problems = problems;
    }

    public string file { get; }
    public IReadOnlyList<DocumentProblem> problems { get; }

    private static string Describe(string file, IReadOnlyList<DocumentProblem> problems)
    {
        var parts = problems.Select((p, i) => $"({i + 1}) {p}");
        return $"{file} has {problems.Count} problem{(problems.Count == 1 ? "" : "s")}: {string.Join("; ", parts)}";
    }
}

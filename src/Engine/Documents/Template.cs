namespace Engine;

/// <summary>A stored object description (one root with its children and components), instantiated into scenes.</summary>
public sealed class Template
{
    internal Template(string name, string file, ObjectNode root)
    {
        this.name = name;
        this.file = file;
        this.root = root;
    }

    /// <summary>The resource name ("Popups/PausePopup").</summary>
    public string name { get; }
    public string file { get; }
    internal ObjectNode root { get; }

    /// <summary>The name of the root object the template makes.</summary>
    public string rootName => root.name;

    /// <summary>Reads a template document; throws DocumentException listing every problem.</summary>
    public static Template Parse(string name, string file, string text) => Parse(name, file, text, null);

    /// <summary>A template whose names resolve in this store first (a bundle's template), else in the app's resources.</summary>
    internal static Template Parse(string name, string file, string text, ResourceStore? store)
    {
        var host = EngineHost.Require();
        var ctx = new ParseContext(file, store ?? host.resources, null);
        return new Template(name, file, DocumentParser.ParseTemplate(text, ctx));
    }
}

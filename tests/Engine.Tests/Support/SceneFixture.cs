/*
 * Gathers scenes and files in memory through chained calls and touches the disk only in Build.
 * Build writes them to a new, uniquely named folder and adds build.json, which lists the scenes in
 * the order they were added. The returned Built owns that folder: dispose it after the engine that
 * uses it.
 */
namespace Engine.Tests;

/// <summary>A temporary assets folder: build.json, scene documents and resource files.</summary>
public sealed class SceneFixture
{
    private readonly List<string> _scenes = new();
    private readonly Dictionary<string, string> _files = new();

    public SceneFixture Scene(string name, string json)
    {
        _scenes.Add(name);
        _files[$"Scenes/{name}.scene.json"] = json;
        return this;
    }

    public SceneFixture File(string relativePath, string content)
    {
        _files[relativePath] = content;
        return this;
    }

    public Built Build()
    {
        var path = Path.Combine(Path.GetTempPath(), "engine-assets", Guid.NewGuid().ToString("N"));
        foreach (var (rel, content) in _files)
        {
            var full = Path.Combine(path, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written out in full because File alone means the method above.
            System.IO.File.WriteAllText(full, content);
        }
        System.IO.File.WriteAllText(Path.Combine(path, "build.json"),
            "{\"scenes\": [" + string.Join(", ", _scenes.Select(s => $"\"{s}\"")) + "]}");
        return new Built(path);
    }

    public sealed class Built : IDisposable
    {
        public Built(string path) => this.path = path;
        public string path { get; }

        public void Dispose()
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        }
    }
}

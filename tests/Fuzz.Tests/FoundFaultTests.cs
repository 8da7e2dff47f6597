namespace Fuzz.Tests;

/// <summary>Inputs with which the fuzzer once found a fault, kept as regular cases so the fault stays mended.</summary>
public sealed class FoundFaultTests : IDisposable
{
    private readonly FuzzWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void Read(string reader, string input) => FuzzRunner.Check(Targets.All(_world).Single(t => t.name == reader), input);

    [Theory]
    // The document refused a malformed XML declaration with an ArgumentException the reader let through.
    [InlineData("levels.xml", "<?xml version=\"1.0é\" encoding=\"utf-8\"?>\n<levelsInfo><levels><level id=\"1\"/></levels></levelsInfo>")]
    [InlineData("levels.xml", "<?xml version=\"2\"?><a/>")]
    // An escape naming half of a character pair parses as JSON, then cannot be read as text.
    [InlineData("scene document", "{\"objects\": [{\"name\": \"\\uD800\"}]}")]
    [InlineData("scene document", "{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Label\", \"text\": \"\\uDC00x\"}]}]}")]
    [InlineData("template", "{\"name\": \"P\\uD800\\uD800\"}")]
    [InlineData(".anim.json", "{\"states\": [{\"name\": \"Babka\", \"fps\": 6, \"loop\": true, \"frames\": [\"Watchers/Ba\\uD800bka/busy1\"]}]}")]
    [InlineData(".sfx.json", "{\"sampleRate\": 44100, \"duration\": 0.1, \"layers\": [{\"type\": \"tone\", \"wave\": \"\\uD800\"}]}")]
    public void Inputs_that_once_escaped_a_reader_are_refused_its_own_way(string reader, string input) => Read(reader, input);

    [Fact]
    public void Deep_nesting_is_refused_without_a_stack_overflow_by_every_json_reader()
    {
        string deep = new string('[', 100_000);
        foreach (var reader in new[] { "JSON codec", "qz_project.txt", "qz_builds.txt", "scene document", "template", ".anim.json", ".sfx.json", "settings file", "events hub callbacks" })
            Read(reader, deep);
    }
}

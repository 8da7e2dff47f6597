namespace Fuzz.Tests;

/// <summary>
/// Every reader of outside input, fed mutations of the game's real files for a few seconds each: it accepts
/// the text or refuses it its own way, never throws anything else, never takes longer than a few seconds
/// for one input and never allocates beyond a bound set by the input's length. The budget keeps the
/// whole set near a minute; `tools/Fuzz --minutes N` runs the same properties for longer.
/// </summary>
public sealed class FuzzPropertyTests : IDisposable
{
    /// <summary>Seconds each reader is fuzzed for in a test run.</summary>
    private const int SecondsPerReader = 4;

    private readonly FuzzWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Readers()
    {
        using var world = new FuzzWorld();
        return new TheoryData<string>(Targets.All(world).Select(t => t.name));
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_reader_accepts_or_refuses_every_input_in_bounded_time_and_memory(string reader)
    {
        var target = Targets.All(_world).Single(t => t.name == reader);
        long tried = FuzzRunner.Run(target, TimeSpan.FromSeconds(SecondsPerReader));
        Assert.True(tried > 100, $"{reader}: only {tried} inputs were tried in {SecondsPerReader} s");
    }
}

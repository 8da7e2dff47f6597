using CsCheck;

namespace Fuzz;

/// <summary>
/// One reader of outside input: the texts to try (mutations of real files) and the call that reads one.
/// The call either accepts the text or refuses it the reader's own way (a logged line, an error result,
/// the refusal exception the reader documents); anything else that escapes is a fault.
/// </summary>
public sealed record FuzzTarget(string name, Gen<string> inputs, Action<string> read, Func<Exception, bool>? isRefusal = null, Func<int, long>? allocationAllowed = null)
{
    public override string ToString() => name;
}

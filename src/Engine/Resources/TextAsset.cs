namespace Engine;

/// <summary>A text or data resource: its bytes and their UTF-8 text.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public string name { get; }
    public byte[] bytes { get; }

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string text => _text ??= System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Bom) ? bytes.AsSpan(3) : bytes);

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    public override string ToString() => text;
}

using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Long recipe sounds (music) as rendered, kept in the data folder's cache (`cache/sounds/`), named by a
/// hash of the recipe and the synthesizer's version, so a changed recipe simply misses and is rendered
/// anew. Each file carries a hash of its samples: a damaged one is never used but removed and rebuilt.
/// Everything here is only speed; any failure falls back to rendering.
/// </summary>
internal static class RenderedSoundCache
{
    internal const string FolderName = "sounds";

    // Raise when the synthesizer's output changes, so sounds rendered by an older one are not reused.
    private const int SynthesizerVersion = 1;
    private static ReadOnlySpan<byte> Magic => "KGSOUND1"u8;
    private const int HeaderSize = 8 + 4 + 4 + 4 + 32;

    public static string FolderIn(string dataPath) => Path.Combine(dataPath, "cache", FolderName);

    public static string KeyOf(string recipeText)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes($"{SynthesizerVersion}\n{recipeText}"), hash);
        return Convert.ToHexStringLower(hash[..16]);
    }

    public static string PathOf(string folder, string key) => Path.Combine(folder, key + ".pcm");

    /// <summary>The cached sound, or null when there is none or it is damaged (then it is removed, with one warning line).</summary>
    public static SoundData? TryRead(string folder, string key, string name)
    {
        var path = PathOf(folder, key);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderSize || !bytes.AsSpan(0, 8).SequenceEqual(Magic)) return Damaged(path, "its header is wrong");
            int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            int channels = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16));
            if (rate <= 0 || channels <= 0 || count < 0 || count % channels != 0 || bytes.Length != HeaderSize + (long)count * 4)
                return Damaged(path, "its length does not match its header");
            var body = bytes.AsSpan(HeaderSize);
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(body, hash);
            if (!hash.SequenceEqual(bytes.AsSpan(20, 32))) return Damaged(path, "its samples do not match their check sum");
            var samples = new float[count];
            body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
            return new SoundData(name, samples, rate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps a rendered sound; written to a temporary name and renamed, so a crash leaves no half file.</summary>
    public static void Write(string folder, string key, SoundData sound)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = PathOf(folder, key);
            var temp = $"{path}.{Environment.CurrentManagedThreadId}.tmp";
            var body = new byte[(long)sound.samples.Length * 4];
            if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(sound.samples.AsSpan()).CopyTo(body);
            else for (int i = 0; i < sound.samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), sound.samples[i]);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), sound.sampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), sound.channels);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), sound.samples.Length);
            SHA256.HashData(body, header.AsSpan(20, 32));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(body);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next load's speed is lost.
        }
    }

    private static SoundData? Damaged(string path, string why)
    {
        PlatformLog.LogWarning($"The cached sound {path} is damaged ({why}); it is rendered again and the file rebuilt.");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}

using System.Buffers.Binary;
using Engine;

namespace KissGame.Shell;

/// <summary>The first byte of every stored array record. Only Bool and Int32 records are written by this game.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1028", Justification = "The code is one byte of the stored record.")]
public enum ArrayType : byte
{
    Float = 0,
    Int32 = 1,
    Bool = 2,
    String = 3,
    Vector2 = 4,
    Vector3 = 5,
    Quaternion = 6,
    Color = 7,
}

/// <summary>
/// Arrays of booleans or 32-bit integers kept under one settings key as the Base64 text of a small byte
/// record. The level progress is saved this way, so the record layout is the save-game format and must
/// never change:
///   bool:  [2] [N as int32 LE] [bits, element i = bit (i mod 8) of data byte (i div 8), low bit first]
///   int32: [1] [element 0 as int32 LE] [element 1] ... (no count: N = (length - 1) / 4)
/// Always little-endian whatever the machine. Setters do not flush the store; callers do.
/// </summary>
public static class StoredArrays
{
    private const string CorruptMessage = "Corrupt preference file for ";

    // A damaged count could ask for billions of elements the record does not hold; past this many
    // missing bits the record is treated as damaged rather than padded with false.
    internal const int MaxMissingBits = 1 << 16;

    public static bool SetBoolArray(string key, bool[] values) => Store(key, BoolRecord(values));

    public static bool SetIntArray(string key, int[] values) => Store(key, IntRecord(values));

    public static bool[] GetBoolArray(string key)
    {
        if (!TryReadRecord(key, out var bytes)) return [];
        if (bytes.Length < 5)
        {
            PlatformLog.LogError(CorruptMessage + key);
            return [];
        }
        if (bytes[0] != (byte)ArrayType.Bool)
        {
            PlatformLog.LogError(key + " is not a boolean array");
            return [];
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1, 4));
        long storedBits = 8L * (bytes.Length - 5);
        if (count < 0 || count - storedBits > MaxMissingBits)
        {
            PlatformLog.LogError(CorruptMessage + key);
            return [];
        }
        var values = new bool[count];
        for (int i = 0; i < count && i < storedBits; i++)
            values[i] = (bytes[5 + (i >> 3)] & (1 << (i & 7))) != 0;
        return values;
    }

    public static int[] GetIntArray(string key)
    {
        if (!TryReadRecord(key, out var bytes)) return [];
        if (bytes.Length == 0 || (bytes.Length - 1) % 4 != 0)
        {
            PlatformLog.LogError(CorruptMessage + key);
            return [];
        }
        if (bytes[0] != (byte)ArrayType.Int32)
        {
            PlatformLog.LogError(key + " is not a " + nameof(ArrayType.Int32) + " array");
            return [];
        }
        var values = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++)
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * i, 4));
        return values;
    }

    /// <summary>The boolean record: 5 + N / 8 bytes (rounded up to whole bytes of bits).</summary>
    internal static byte[] BoolRecord(bool[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var record = new byte[5 + (values.Length + 7) / 8];
        record[0] = (byte)ArrayType.Bool;
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(1, 4), values.Length);
        for (int i = 0; i < values.Length; i++)
            if (values[i]) record[5 + (i >> 3)] |= (byte)(1 << (i & 7));
        return record;
    }

    /// <summary>The integer record: 1 + 4 × N bytes.</summary>
    internal static byte[] IntRecord(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var record = new byte[1 + 4 * values.Length];
        record[0] = (byte)ArrayType.Int32;
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(1 + 4 * i, 4), values[i]);
        return record;
    }

    private static bool Store(string key, byte[] record)
    {
        try
        {
            Settings.SetString(key, Convert.ToBase64String(record));
            return true;
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, "StoredArrays: " + key);
            return false;
        }
    }

    /// <summary>False when there is no entry (nothing logged) or its text is not Base64 (logged as a damaged record).</summary>
    private static bool TryReadRecord(string key, out byte[] bytes)
    {
        bytes = [];
        if (!Settings.HasKey(key)) return false;
        try
        {
            bytes = Convert.FromBase64String(Settings.GetString(key));
            return true;
        }
        catch (FormatException)
        {
            PlatformLog.LogError(CorruptMessage + key);
            return false;
        }
    }
}

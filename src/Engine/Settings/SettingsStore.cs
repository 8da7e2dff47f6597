using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The player's persistent key-value store: ints, floats and texts in one JSON file.
///
/// A key holds one value of one type; setting another type replaces it. Reading a key as another type
/// returns the default, except that an int read as a float gives the int's value.
///
/// Flush writes the whole store to "&lt;file&gt;.tmp", forces it to disk and renames it over the file, so a
/// crash or power cut leaves either the old store or the new one, never half of one. A damaged file is
/// moved aside and the game starts empty; a failed flush keeps the values in memory. Neither throws.
///
/// Between frames the engine also saves by itself (<see cref="SaveWhenDue"/>): once changes have rested for
/// a second, or have waited two, the values are copied on the main thread and written by a worker in the same
/// atomic way, so a crash loses at most the last moments and no frame waits for the disk.
/// Main thread only (the worker only writes its copy).
/// </summary>
public sealed class SettingsStore
{
    internal const int FormatVersion = 1;

    /// <summary>Called (on the writing thread) with the temp path once it is written and synced, before the rename; tests interrupt saves here.</summary>
    internal Action<string>? afterTempWritten;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep accents, Cyrillic and CJK readable in the file instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Seconds changes must rest before they are saved in the background.</summary>
    internal const double QuietSeconds = 1.0;

    /// <summary>Seconds a change waits at most while others keep coming.</summary>
    internal const double MaxWaitSeconds = 2.0;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private long _version;       // counts changes
    private long _savedVersion;  // the change the file holds

    // Background saving: the write in progress, the change it holds, and when changes were seen.
    private Task<string?>? _writing;
    private long _writingVersion;
    private long _seenVersion;
    private double _pendingSince = -1;
    private double _lastChangeAt;

    // Set when the file exists but could not be read: writing over it would throw the player's data away.
    private bool _protectFile;

    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        this.filePath = Path.GetFullPath(filePath);
    }

    public string filePath { get; }

    internal string tempPath => filePath + ".tmp";

    internal int count => _values.Count;

    /// <summary>True when something changed since the last successful save.</summary>
    internal bool isDirty => _version != _savedVersion;

    /// <summary>True while a background save is writing.</summary>
    internal bool isWriting => _writing is { IsCompleted: false };

    // ---------- values ----------

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(CleanKey(key), out var v) && v.kind == Kind.Int ? v.intValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(CleanKey(key), out var v)) return defaultValue;
        return v.kind switch
        {
            Kind.Float => v.floatValue,
            Kind.Int => v.intValue,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(CleanKey(key), out var v) && v.kind == Kind.Text ? v.textValue! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    /// <summary>Stores a text; null is stored as an empty text.</summary>
    public void SetString(string key, string value) => Put(key, new Value(Kind.Text, 0, 0f, CleanText(value ?? "")));

    public bool HasKey(string key) => _values.ContainsKey(CleanKey(key));

    public void DeleteKey(string key)
    {
        if (_values.Remove(CleanKey(key))) _version++;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _version++;
    }

    private void Put(string key, Value value)
    {
        key = CleanKey(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        _version++;
    }

    private static string CleanKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return CleanText(key);
    }

    /// <summary>
    /// A lone surrogate cannot be written as UTF-8: the file would hold U+FFFD instead. Make the value in
    /// memory what the file will hold, so a key or text reads back the same before and after a restart.
    /// </summary>
    private static string CleanText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return Repair(text);
        }
        return text;

        static string Repair(string text)
        {
            var sb = new StringBuilder(text.Length);
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    sb.Append(c).Append(text[i + 1]);
                    i++;
                }
                else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
            return sb.ToString();
        }
    }

    // ---------- loading ----------

    /// <summary>Replaces the values in memory with the file's (an empty store when there is no file).</summary>
    public void Load()
    {
        WaitForWrite();
        _values.Clear();
        _version = _savedVersion = _seenVersion = 0;
        _pendingSince = -1;
        _protectFile = false;
        RemoveLeftoverTemp();

        byte[] bytes;
        try
        {
            if (!File.Exists(filePath)) return;
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _protectFile = true;
            PlatformLog.LogError($"Settings: the settings file {filePath} could not be read ({e.Message.TrimEnd('.')}); the game starts with empty settings and leaves the file untouched, so changes made now are kept in memory only. Check that no other program holds the file and that it can be read.");
            return;
        }

        string? problem = Parse(bytes, _values);
        if (problem is null) return;

        _values.Clear();
        PlatformLog.LogError(MoveAside(problem));
    }

    private void RemoveLeftoverTemp()
    {
        // A temp file becomes the store only through the rename; one still here comes from a flush that
        // never finished, and the file beside it is the last complete store.
        try
        {
            if (File.Exists(tempPath)) File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next flush overwrites it.
        }
    }

    private string MoveAside(string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{filePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{filePath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(filePath, aside);
            return $"Settings: the settings file {filePath} is damaged ({problem}); it was moved to {aside} and the game starts with empty settings.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Settings: the settings file {filePath} is damaged ({problem}); it could not be moved aside ({e.Message.TrimEnd('.')}), so the game starts with empty settings and the next save replaces it.";
        }
    }

    /// <summary>Reads a settings document into `into`; returns what is wrong with it, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, Value> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems put a byte order mark in front; JSON readers do not expect one.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (json.IsEmpty) return "the file is empty";

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON: {e.Message.TrimEnd('.')}";
        }

        using (doc)
        {
            try
            {
                return Read(doc.RootElement, into);
            }
            catch (InvalidOperationException)
            {
                // A \u escape naming half of a character pair cannot become a .NET string.
                return "a key or text has a broken \\u escape";
            }
        }
    }

    private static string? Read(JsonElement root, Dictionary<string, Value> into)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return $"the document is {Article(root.ValueKind)} instead of an object";

        if (!root.TryGetProperty("format", out var format))
            return "\"format\" is missing";
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
            return $"\"format\" is {Describe(format)} instead of a whole number";
        if (version != FormatVersion)
            return $"it is in format {version}, and this game reads format {FormatVersion}";

        if (!root.TryGetProperty("values", out var values))
            return "\"values\" is missing";
        if (values.ValueKind != JsonValueKind.Object)
            return $"\"values\" is {Article(values.ValueKind)} instead of an object";

        foreach (var entry in values.EnumerateObject())
        {
            string? problem = ReadValue(entry.Value, out var value);
            if (problem is not null) return $"the value of \"{entry.Name}\" {problem}";
            into[CleanText(entry.Name)] = value;
        }
        return null;
    }

    private static string? ReadValue(JsonElement element, out Value value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
            return $"is {Article(element.ValueKind)} instead of an object like {{\"int\": 3}}";

        JsonProperty? only = null;
        foreach (var p in element.EnumerateObject())
        {
            if (only is not null) return "has more than one kind (it must be exactly one of \"int\", \"float\", \"text\")";
            only = p;
        }
        if (only is not { } prop) return "has no kind (it must be one of \"int\", \"float\", \"text\")";

        var v = prop.Value;
        switch (prop.Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
                    return $"is {Describe(v)}, which is not a whole number from {int.MinValue} to {int.MaxValue}";
                value = new Value(Kind.Int, i, 0f, null);
                return null;

            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f))
                {
                    value = new Value(Kind.Float, 0, f, null);
                    return null;
                }
                if (v.ValueKind == JsonValueKind.String && NonFinite(v.GetString()) is float special)
                {
                    value = new Value(Kind.Float, 0, special, null);
                    return null;
                }
                return $"is {Describe(v)}, which is not a number";

            case "text":
                if (v.ValueKind != JsonValueKind.String) return $"is {Describe(v)} instead of a text";
                value = new Value(Kind.Text, 0, 0f, CleanText(v.GetString()!));
                return null;

            default:
                return $"has the unknown kind \"{prop.Name}\" (it must be one of \"int\", \"float\", \"text\")";
        }
    }

    // JSON has no NaN or infinities; they are written as these texts so every float survives.
    private static float? NonFinite(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return e.ValueKind is JsonValueKind.Array or JsonValueKind.Object ? Article(e.ValueKind) : raw;
    }

    // ---------- saving ----------

    /// <summary>
    /// Writes the store now when something changed since the last save, after any background save has
    /// finished. Never throws: a failure is logged and the values stay in memory for the next try.
    /// </summary>
    public void Flush()
    {
        WaitForWrite();
        if (!isDirty || _protectFile) return;
        long version = _version;
        string? failure = Write(Serialize(Snapshot()));
        if (failure is null) _savedVersion = version;
        else PlatformLog.LogError(failure);
    }

    /// <summary>
    /// Between frames: notes when changes came, and once they have rested for <see cref="QuietSeconds"/> (or
    /// the oldest unsaved one has waited <see cref="MaxWaitSeconds"/>) saves them in the background.
    /// `now` is real seconds on any steady clock.
    /// </summary>
    internal void SaveWhenDue(double now)
    {
        ObserveWrite();
        if (!isDirty)
        {
            // Saved (perhaps by Flush): the next change starts a new wait.
            _seenVersion = _version;
            _pendingSince = -1;
            return;
        }
        if (_version != _seenVersion)
        {
            _seenVersion = _version;
            _lastChangeAt = now;
            if (_pendingSince < 0) _pendingSince = now;
        }
        if (_pendingSince < 0) return;
        if (now - _lastChangeAt >= QuietSeconds || now - _pendingSince >= MaxWaitSeconds) SaveInBackground();
    }

    /// <summary>
    /// Copies the values (main thread) and writes the copy on a worker; does nothing while a write is still
    /// going or nothing changed. A failure is logged once the engine next looks.
    /// </summary>
    internal void SaveInBackground()
    {
        ObserveWrite();
        if (_writing is not null || !isDirty || _protectFile) return;
        var snapshot = Snapshot();
        _writingVersion = _version;
        _seenVersion = _version;
        _pendingSince = -1;
        _writing = Task.Run(() => Write(Serialize(snapshot)));
    }

    /// <summary>Blocks until a background save has finished, and takes in its outcome.</summary>
    internal void WaitForWrite()
    {
        if (_writing is null) return;
        try { _writing.Wait(); }
        catch (AggregateException) { } // Write catches everything; a task fault is taken in below
        ObserveWrite();
    }

    private void ObserveWrite()
    {
        if (_writing is not { IsCompleted: true } done) return;
        _writing = null;
        string? failure = done.IsCompletedSuccessfully ? done.Result : $"Settings: the settings could not be saved to {filePath} ({done.Exception?.GetBaseException().Message}); the values are kept in memory and saving is tried again at the next save.";
        if (failure is null) _savedVersion = System.Math.Max(_savedVersion, _writingVersion);
        else
        {
            PlatformLog.LogError(failure);
            // Tried again after the quiet time, not at once: a full disk stays full for a while.
            _pendingSince = -1;
            _seenVersion = _version - 1;
        }
    }

    private KeyValuePair<string, Value>[] Snapshot()
    {
        var entries = new KeyValuePair<string, Value>[_values.Count];
        int i = 0;
        foreach (var entry in _values) entries[i++] = entry;
        return entries;
    }

    /// <summary>Writes the content to the temp file, forces it to disk and renames it over the store; returns what went wrong, or null.</summary>
    private string? Write(byte[] content)
    {
        string tmp = tempPath;
        try
        {
            string? folder = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None))
            {
                stream.Write(content);
                // The rename must never reach the disk before the content does.
                stream.Flush(flushToDisk: true);
            }
            afterTempWritten?.Invoke(tmp);
            File.Move(tmp, filePath, overwrite: true);
            return null;
        }
        catch (Exception e)
        {
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return $"Settings: the settings could not be saved to {filePath} ({e.Message.TrimEnd('.')}); the values are kept in memory and saving is tried again at the next save. Check that the disk has free space and that the folder {Path.GetDirectoryName(filePath)} is writable.";
        }
    }

    internal byte[] Serialize() => Serialize(Snapshot());

    private static byte[] Serialize(KeyValuePair<string, Value>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in entries)
            {
                w.WriteStartObject(key);
                switch (v.kind)
                {
                    case Kind.Int:
                        w.WriteNumber("int", v.intValue);
                        break;
                    case Kind.Float:
                        // The writer uses the shortest text that reads back to the same float.
                        if (float.IsFinite(v.floatValue)) w.WriteNumber("float", v.floatValue);
                        else w.WriteString("float", float.IsNaN(v.floatValue) ? "NaN" : v.floatValue > 0 ? "Infinity" : "-Infinity");
                        break;
                    case Kind.Text:
                        w.WriteString("text", v.textValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---------- one value ----------

    internal enum Kind : byte { Int, Float, Text }

    internal readonly struct Value(Kind kind, int intValue, float floatValue, string? textValue)
    {
        public readonly Kind kind = kind;
        public readonly int intValue = intValue;
        public readonly float floatValue = floatValue;
        public readonly string? textValue = textValue;

        public bool SameAs(Value other) => kind == other.kind && kind switch
        {
            Kind.Int => intValue == other.intValue,
            // Bitwise, so -0 replaces 0 and NaN equals NaN.
            Kind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
            _ => string.Equals(textValue, other.textValue, StringComparison.Ordinal),
        };
    }
}

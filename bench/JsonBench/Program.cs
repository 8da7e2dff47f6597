/*
 * Times three ways of reading the same JSON strings and prints medians, ratios and allocations for
 * each document. Main collects configuration files from disk and two texts built by Document, and
 * a document is timed only after Agree finds that both value trees give the same Walk sum.
 * BatchFor then sizes a sample, WarmUp runs all three readers, and Time measures them in turn with
 * Settle before each sample. The readers add their results to the shared _sink field. The two Walk
 * overloads must score values by the same rules, so change them together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using QZUtils;

namespace JsonBench;

/// <summary>
/// Decoding speed of the studio codec against System.Text.Json, on three documents, in the same run: the
/// game's configuration files, a 1 MB document of game-like data, and a deeply nested one. Every reader
/// starts from the same .NET string. The baseline that is like for like builds a value tree too:
/// `JsonNode.Parse` plus a walk of every value (its nodes are made as they are reached); the studio
/// codec's tree is walked the same way. `JsonDocument.Parse` (no tree of objects) is shown beside it.
/// Samples alternate between the readers, after a warm-up long enough for the runtime's tiering.
/// Run: dotnet run -c Release --project bench/JsonBench [-- rounds]
/// </summary>
public static class Program
{
    private const double GoalAgainstTree = 1.5;
    private const double GoalAgainstDocument = 3.0;
    /// <summary>
    /// Has to stay below the MaxDepth in DocumentOptions, or the System.Text.Json readers throw on
    /// the deep document.
    /// </summary>
    private const int DeepLevels = 500;

    public static int Main(string[] args)
    {
        // Must be at least 1, since Median reads an element of the sample array. The default is
        // odd, so the median is the exact middle sample. Text that is not an integer throws.
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 31;
        var documents = new List<(string name, string json)>();
        var config = FindStreamingAssets();
        if (config is null)
        {
            Console.Error.WriteLine("The game's StreamingAssets folder (src/KissGame/assets/StreamingAssets) was not found; run from the repository.");
            return 2;
        }
        // Ordinal sorting fixes the order of the report, because Directory.GetFiles promises none.
        // Subfolders are not searched.
        foreach (var file in Directory.GetFiles(config).Where(f => f.EndsWith(".txt", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            documents.Add(($"configuration {Path.GetFileName(file)}", File.ReadAllText(file)));
        // The fixed seed gives the same text on each run, so results from different runs can be
        // compared.
        documents.Add(("mixed 1 MB", Document.Generate(1 << 20, seed: 20240611)));
        documents.Add(($"deep ({DeepLevels} levels)", Document.Deep(DeepLevels, siblings: 40)));

        bool allMet = true;
        Console.WriteLine($"{rounds} alternating samples each, after a warm-up of {WarmUpSeconds:0.0} s per document; times per decode");
        foreach (var (name, json) in documents)
        {
            // Runs before any timing: a reader that dropped or misread values could look fast for
            // the wrong reason.
            if (!Agree(json, out var problem))
            {
                Console.Error.WriteLine($"{name}: the readers disagree ({problem}); the comparison would mean nothing.");
                return 1;
            }
            // The batch is sized on the studio codec alone and used for all three readers, so each
            // sample covers equal work.
            int batch = BatchFor(json);
            WarmUp(json, batch);
            var ours = new double[rounds];
            var tree = new double[rounds];
            var doc = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                // Collect first so no collection debt of one reader is paid by the next.
                Settle();
                ours[r] = Time(() => DecodeOnce(json), batch);
                Settle();
                tree[r] = Time(() => NodeOnce(json), batch);
                Settle();
                doc[r] = Time(() => DocumentOnce(json), batch);
            }
            double o = Median(ours), t = Median(tree), d = Median(doc);
            // Below 1 means the studio codec is faster. With medians of 3 ms and 2 ms the ratio is
            // 1.50, which still meets the tree goal.
            double ratioTree = o / t, ratioDoc = o / d;
            bool met = ratioTree <= GoalAgainstTree;
            // Only the ratio against JsonNode feeds the final verdict; the JsonDocument goal is
            // just printed.
            allMet &= met;
            Console.WriteLine($"{name}: {Encoding.UTF8.GetByteCount(json):N0} bytes");
            // Allocation comes from one extra decode after the samples, so counting it does not
            // disturb the times.
            Console.WriteLine($"  QZJSON.JsonDecode + walk     {Format(o)}   {Allocated(() => DecodeOnce(json)) / 1024.0:N0} KB allocated");
            Console.WriteLine($"  JsonNode.Parse + walk        {Format(t)}   {Allocated(() => NodeOnce(json)) / 1024.0:N0} KB allocated");
            Console.WriteLine($"  JsonDocument.Parse           {Format(d)}");
            Console.WriteLine($"  ratio against JsonNode       {ratioTree,6:F2} x   goal <= {GoalAgainstTree:F1} x: {(met ? "met" : "NOT met")}");
            Console.WriteLine($"  ratio against JsonDocument   {ratioDoc,6:F2} x   goal <= {GoalAgainstDocument:F1} x: {(ratioDoc <= GoalAgainstDocument ? "met" : "NOT met")}");
        }
        Console.WriteLine($"all documents within {GoalAgainstTree:F1} x of JsonNode: {(allMet ? "met" : "NOT met")}");
        // A missed goal still exits with 0; 1 means the readers disagreed and 2 that the assets
        // folder was not found.
        return 0;
    }

    private const double WarmUpSeconds = 1.5;

    /// <summary>
    /// Times under a millisecond are shown in microseconds: 0.25 becomes 250.0 us.
    /// </summary>
    private static string Format(double ms) => ms >= 1 ? $"{ms,9:F3} ms" : $"{ms * 1000,9:F1} us";

    // Tiered compilation moves hot methods to optimized code after about a second of calls; warming up for
    // longer than that (and until at least 30 runs) makes the samples steady.
    private static void WarmUp(string json, int batch)
    {
        var clock = Stopwatch.StartNew();
        // Both conditions must be satisfied before the loop ends: slow documents go past the time
        // limit to reach 30 passes, fast ones go past 30 passes to fill the time.
        for (int i = 0; i < 30 || clock.Elapsed.TotalSeconds < WarmUpSeconds; i++)
        {
            for (int k = 0; k < batch; k++) { DecodeOnce(json); NodeOnce(json); DocumentOnce(json); }
        }
    }

    // Small documents are decoded many times per sample so the timer's resolution does not matter.
    private static int BatchFor(string json)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        // At least 3 decodes and 5 ms are spent, so the average does not rest on a single call.
        while (clock.Elapsed.TotalMilliseconds < 5 || n < 3) { DecodeOnce(json); n++; }
        double one = clock.Elapsed.TotalMilliseconds / n;
        // Aims at about 2 ms per sample. A decode of 0.3 ms gives 2 / 0.3 = 6.7, rounded up to 7;
        // one of 10 ms gives 0.2, rounded up to 1.
        return Math.Max(1, (int)Math.Ceiling(2.0 / one));
    }

    /// <summary>
    /// System.Text.Json stops at 64 levels by default, which the deep document exceeds.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 1024 };

    private static bool Agree(string json, out string? problem)
    {
        problem = null;
        var decoded = QZJSON.JsonDecode(json, out bool ok);
        if (!ok || decoded is null)
        {
            problem = "QZJSON could not decode it";
            return false;
        }
        var node = JsonNode.Parse(json, documentOptions: DocumentOptions);
        double a = Walk(decoded), b = Walk(node);
        // The tolerance is relative for large sums and absolute for small ones: a sum of 2,000,000
        // may differ by 2, a sum of 0.2 by 0.000001. It absorbs rounding in number parsing.
        if (Math.Abs(a - b) > 1e-6 * Math.Max(1, Math.Abs(a)))
        {
            problem = $"walks give {a} and {b}";
            return false;
        }
        return true;
    }

    private static void Settle()
    {
        GC.Collect();
        // Finalizers run on their own thread; waiting for them keeps that work from overlapping
        // the next timed sample.
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Gives each decode a visible result, so the runtime cannot drop the work as unused.
    /// </summary>
    private static double _sink;

    private static void DecodeOnce(string json) => _sink += Walk(QZJSON.JsonDecode(json));

    private static void NodeOnce(string json) => _sink += Walk(JsonNode.Parse(json, documentOptions: DocumentOptions));

    private static void DocumentOnce(string json)
    {
        // JsonDocument rents its buffers from a pool, and disposing returns them; that cost is
        // part of the measured time.
        using var document = JsonDocument.Parse(json, DocumentOptions);
        _sink += (int)document.RootElement.ValueKind;
    }

    // Every value is reached: names and strings by length, numbers by value, so nothing can be skipped.
    private static double Walk(JSONNode? node)
    {
        if (node is null) return 0;
        switch (node.Type)
        {
            // Objects start at 1, arrays at 2, true is 3, false 4 and null 5, so confusing two
            // kinds changes the sum. For {"a":[true,null]} the array gives 2 + 3 + 5 = 10, and the
            // object 1 + 1 for the name + 10 = 12.
            case JSONNodeType.Object:
            {
                var obj = (JSONObject)node;
                double sum = 1;
                for (int i = 0; i < obj.Count; i++) sum += obj.KeyAt(i).Length + Walk(obj[i]);
                return sum;
            }
            case JSONNodeType.Array:
            {
                double sum = 2;
                foreach (var item in (JSONArray)node) sum += Walk(item);
                return sum;
            }
            case JSONNodeType.String: return node.Value?.Length ?? 0;
            case JSONNodeType.Number: return node.AsDouble;
            case JSONNodeType.Boolean: return node.AsBool ? 3 : 4;
            default: return 5;
        }
    }

    private static double Walk(JsonNode? node)
    {
        switch (node)
        {
            // JsonNode represents a JSON null as a null reference, so it scores 5 here, the same
            // as the default case of the other overload.
            case null: return 5;
            case JsonObject obj:
            {
                double sum = 1;
                foreach (var (key, value) in obj) sum += key.Length + Walk(value);
                return sum;
            }
            case JsonArray array:
            {
                double sum = 2;
                foreach (var item in array) sum += Walk(item);
                return sum;
            }
            default:
            {
                // Null, objects and arrays are handled above, so only a plain value can reach this
                // call.
                var value = node.AsValue();
                return value.GetValueKind() switch
                {
                    JsonValueKind.String => value.GetValue<string>().Length,
                    JsonValueKind.Number => value.GetValue<double>(),
                    JsonValueKind.True => 3,
                    JsonValueKind.False => 4,
                    _ => 5,
                };
            }
        }
    }

    /// <summary>
    /// Returns milliseconds per call: a batch of 7 that takes 2.1 ms gives 0.3. The delegate call
    /// is included for all readers alike.
    /// </summary>
    private static double Time(Action action, int batch)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < batch; i++) action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / batch;
    }

    /// <summary>
    /// Counts all bytes allocated by this thread during the call, including those already garbage,
    /// so it is not the size of the finished tree.
    /// </summary>
    private static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Median(double[] values)
    {
        // Sorting a copy leaves the caller's samples in the order they were taken.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // For an even count this is the upper of the two middle samples: index 2 of 4.
        return sorted[sorted.Length / 2];
    }

    private static string? FindStreamingAssets()
    {
        // Climbs from the working directory to the root first, then from the program's own folder;
        // the nearest match wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "KissGame", "assets", "StreamingAssets");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}

/// <summary>A game-data-like document: levels with nested settings, texts in several scripts with escapes, numbers of every shape.</summary>
internal static class Document
{
    /// <summary>
    /// The first ten entries must stay plain English words, because WriteLevel picks the watcher's
    /// kind from them by index.
    /// </summary>
    private static readonly string[] Words =
    [
        "kiss", "watcher", "octopus", "guard", "grandmother", "king", "level", "star", "pause", "sea",
        "поцелуй", "бабушка", "король", "уровень", "キス", "見張り", "王様", "接吻", "국왕", "café", "naïve", "Straße",
    ];

    /// <summary>
    /// Each entry carries characters that need escaping in JSON or lie outside the basic plane, to
    /// exercise the readers' slower string paths.
    /// </summary>
    private static readonly string[] Oddities =
    [
        "line one\nline two", "a \"quoted\" word", "back\\slash", "tab\there", "path/to/file", "emoji 😀 and ✨",
        "control \u0001 char", "crlf\r\nend",
    ];

    public static string Generate(int targetBytes, int seed)
    {
        var random = new Random(seed);
        using var stream = new MemoryStream(targetBytes + 64 * 1024);
        // The relaxed encoder leaves Cyrillic or Japanese letters as they are, while quotes,
        // backslashes and control characters are still escaped.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(stream, options))
        {
            writer.WriteStartObject();
            writer.WriteString("version", "2.4.1");
            writer.WriteNumber("generated", 1718100000);
            writer.WriteStartArray("levels");
            int id = 0;
            while (true)
            {
                // The writer buffers its output, so without this flush stream.Length would lag
                // behind and the loop would write too many levels.
                writer.Flush();
                // Checked only between levels, so the text may exceed the target by part of a
                // level plus the closing brackets.
                if (stream.Length >= targetBytes - 2) break;
                WriteLevel(writer, random, id++);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // The writer is disposed by now, which flushed the closing brackets. GetBuffer returns the
        // whole backing array, so the length must limit what is decoded.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Every draw comes from the one seeded generator, so adding, removing or reordering a call
    /// changes all the data after it.
    /// </summary>
    private static void WriteLevel(Utf8JsonWriter w, Random r, int id)
    {
        w.WriteStartObject();
        w.WriteNumber("id", id);
        w.WriteString("name", Phrase(r, 3));
        w.WriteString("description", Phrase(r, 8) + " " + Oddities[r.Next(Oddities.Length)]);
        w.WriteBoolean("unlocked", r.Next(2) == 0);
        w.WriteNumber("difficulty", Math.Round(r.NextDouble() * 10, 3));
        w.WriteNumber("progressRate", 0.001 * (1 + r.Next(9)));
        w.WriteNumber("score", r.Next(-5000, 1_000_000));
        // Can reach 19 digits, more than a double holds exactly; both walks read it as a double.
        w.WriteNumber("seed", r.NextInt64());
        w.WriteNumber("tiny", r.NextDouble() * 1e-7);
        if (r.Next(4) == 0) w.WriteNull("reward"); else w.WriteNumber("reward", r.Next(1, 500));

        w.WriteStartObject("watcher");
        w.WriteString("kind", Words[r.Next(10)]);
        w.WriteStartArray("lookTimes");
        // The count, 3 to 8, is drawn once in the initializer; drawn in the condition it would
        // change on each pass.
        for (int i = 0, n = 3 + r.Next(6); i < n; i++) w.WriteNumberValue(Math.Round(r.NextDouble() * 8, 2));
        w.WriteEndArray();
        w.WriteStartObject("position");
        w.WriteNumber("x", Math.Round(r.NextDouble() * 1920 - 960, 1));
        w.WriteNumber("y", Math.Round(r.NextDouble() * 1080 - 540, 1));
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartArray("stars");
        for (int i = 0; i < 3; i++) w.WriteBooleanValue(r.Next(3) != 0);
        w.WriteEndArray();

        w.WriteStartObject("texts");
        foreach (var language in new[] { "en", "ru", "ja", "ko" }) w.WriteString(language, Phrase(r, 4));
        w.WriteEndObject();

        w.WriteStartArray("tags");
        // May draw 0, which leaves an empty array in the document.
        for (int i = 0, n = r.Next(4); i < n; i++) w.WriteStringValue(Words[r.Next(Words.Length)]);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Objects and arrays nested `levels` deep, with a few values at every level and `siblings` such towers side by side.</summary>
    public static string Deep(int levels, int siblings)
    {
        var sb = new StringBuilder();
        sb.Append('[');
        for (int s = 0; s < siblings; s++)
        {
            if (s > 0) sb.Append(',');
            // The outer array is one level: the towers go one less deep.
            for (int d = 1; d < levels; d++)
            {
                // Odd depths open an object and even ones an array. With levels = 4 a tower is an
                // object (1), an array starting with 1 (2) and an object (3), and the outer array
                // makes the fourth level.
                if (d % 2 == 1) sb.Append("{\"depth\":").Append(d).Append(",\"name\":\"level ").Append(d).Append("\",\"child\":");
                else sb.Append('[').Append((d * 0.5).ToString(CultureInfo.InvariantCulture)).Append(",true,null,");
            }
            sb.Append("\"bottom\"");
            // Closes from the innermost level outwards with the same odd and even rule; both loops
            // must change together or the brackets no longer match.
            for (int d = levels - 1; d >= 1; d--) sb.Append(d % 2 == 1 ? '}' : ']');
        }
        sb.Append(']');
        return sb.ToString();
    }

    private static string Phrase(Random r, int words)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < words; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(Words[r.Next(Words.Length)]);
        }
        return sb.ToString();
    }
}

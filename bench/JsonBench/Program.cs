using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QZUtils;

namespace JsonBench;

/// <summary>
/// Decoding speed of the studio codec against System.Text.Json on the same 1 MB document, in the same run.
/// Both start from the same .NET string. Prints both medians and their ratio; the target is at most 3 ×.
/// Run: dotnet run -c Release --project bench/JsonBench [-- sizeInBytes rounds]
/// </summary>
public static class Program
{
    private const double Target = 3.0;

    public static int Main(string[] args)
    {
        int size = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1 << 20;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 41;
        var json = Document.Generate(size, seed: 20240611);
        Console.WriteLine($"document: {json.Length:N0} characters, {Encoding.UTF8.GetByteCount(json):N0} UTF-8 bytes");

        // Both readers must see the same document, or the comparison means nothing.
        var decoded = QZJSON.JsonDecode(json, out bool ok);
        using (var reference = JsonDocument.Parse(json))
        {
            if (!ok || decoded is null) { Console.Error.WriteLine("QZJSON could not decode the document."); return 1; }
            if (decoded["levels"].Count != reference.RootElement.GetProperty("levels").GetArrayLength())
            { Console.Error.WriteLine("The two readers disagree on the number of levels."); return 1; }
        }

        var utf8 = Encoding.UTF8.GetBytes(json);
        for (int i = 0; i < 30; i++) { DecodeOnce(json); ParseOnce(json); ParseUtf8Once(utf8); } // warm-up: JIT tiers, buffers

        var ours = new double[rounds];
        var theirs = new double[rounds];
        var theirsUtf8 = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            // Alternate so drift in the machine's speed touches both alike; collect first so no GC debt carries over.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            ours[r] = Time(() => DecodeOnce(json));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            theirs[r] = Time(() => ParseOnce(json));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            theirsUtf8[r] = Time(() => ParseUtf8Once(utf8));
        }

        double oursMedian = Median(ours);
        double theirsMedian = Median(theirs);
        double theirsUtf8Median = Median(theirsUtf8);
        double ratio = oursMedian / theirsMedian;
        long allocated = Allocated(() => DecodeOnce(json));
        Console.WriteLine($"QZJSON.JsonDecode        median {oursMedian:F3} ms  ({json.Length / 1024.0 / 1024.0 / (oursMedian / 1000):F0} M chars/s, {allocated / 1024.0 / 1024.0:F1} MB allocated)");
        Console.WriteLine($"JsonDocument.Parse       median {theirsMedian:F3} ms  (from the same string)");
        Console.WriteLine($"JsonDocument.Parse       median {theirsUtf8Median:F3} ms  (from UTF-8 bytes already in memory; for reference)");
        Console.WriteLine($"ratio                    {ratio:F2} × (target at most {Target:F1} ×: {(ratio <= Target ? "met" : "NOT met")})");
        Console.WriteLine($"ratio against UTF-8      {oursMedian / theirsUtf8Median:F2} ×");
        return 0;
    }

    private static int _sink;

    private static void DecodeOnce(string json)
    {
        var value = QZJSON.JsonDecode(json);
        _sink += value?.Count ?? 0;
    }

    private static void ParseOnce(string json)
    {
        using var document = JsonDocument.Parse(json);
        _sink += document.RootElement.GetPropertyCount();
    }

    private static void ParseUtf8Once(byte[] utf8)
    {
        using var document = JsonDocument.Parse(utf8);
        _sink += document.RootElement.GetPropertyCount();
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}

/// <summary>A game-data-like document: levels with nested settings, texts in several scripts with escapes, numbers of every shape.</summary>
internal static class Document
{
    private static readonly string[] Words =
    [
        "kiss", "watcher", "octopus", "guard", "grandmother", "king", "level", "star", "pause", "sea",
        "поцелуй", "бабушка", "король", "уровень", "キス", "見張り", "王様", "接吻", "국왕", "café", "naïve", "Straße",
    ];

    private static readonly string[] Oddities =
    [
        "line one\nline two", "a \"quoted\" word", "back\\slash", "tab\there", "path/to/file", "emoji 😀 and ✨",
        "control \u0001 char", "crlf\r\nend",
    ];

    public static string Generate(int targetBytes, int seed)
    {
        var random = new Random(seed);
        using var stream = new MemoryStream(targetBytes + 64 * 1024);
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
                writer.Flush();
                if (stream.Length >= targetBytes - 2) break;
                WriteLevel(writer, random, id++);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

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
        w.WriteNumber("seed", r.NextInt64());
        w.WriteNumber("tiny", r.NextDouble() * 1e-7);
        if (r.Next(4) == 0) w.WriteNull("reward"); else w.WriteNumber("reward", r.Next(1, 500));

        w.WriteStartObject("watcher");
        w.WriteString("kind", Words[r.Next(10)]);
        w.WriteStartArray("lookTimes");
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
        for (int i = 0, n = r.Next(4); i < n; i++) w.WriteStringValue(Words[r.Next(Words.Length)]);
        w.WriteEndArray();
        w.WriteEndObject();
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

using System.Text;
using CsCheck;

namespace Fuzz;

/// <summary>
/// Inputs made from real files by a few edits each: characters changed, spans cut, copied or repeated,
/// and the tokens readers care about dropped in (brackets, quotes, escapes, separators, huge numbers,
/// deep nesting). Most inputs stay close to a real file, so they reach deep into the reader.
/// </summary>
public static class Mutations
{
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", "\"", ":", ",", "\\", "\\u", "\\uD800", "\\u00", "null", "true", "false", "-", "1e309", "-0",
        "9999999999999999999", "NaN", "\t", "\n", "\r", "\r\n", "\0", "\uFFFD", "é", "你", "😀", "<", ">", "</", "<!--", "&",
        "<!DOCTYPE x [<!ENTITY e \"e\">]>", "=", "'", "\\n", "\\t", "==", "/", " ",
    };

    /// <summary>Texts near the given seeds: a seed with one to six edits, now and then a random text or a nesting bomb.</summary>
    public static Gen<string> Near(params string[] seeds) =>
        Gen.Frequency(
            (12, Gen.Select(Gen.Int[0, seeds.Length - 1], Edit.Array[1, 6], (s, edits) => Apply(seeds[s], edits))),
            (2, Gen.String[Gen.Char, 0, 200]),
            (1, Gen.Select(Gen.Int[1, 4000], Gen.OneOf("[", "{\"a\":", "<a>", "\\"), (n, t) => string.Concat(Enumerable.Repeat(t, n)))));

    private readonly record struct EditStep(int kind, double at, double to, int token, char ch, int times);

    private static readonly Gen<EditStep> Edit =
        Gen.Select(Gen.Int[0, 6], Gen.Double[0, 1], Gen.Double[0, 1], Gen.Int[0, Tokens.Length - 1], Gen.Char, Gen.Int[1, 50],
            (k, a, b, t, c, n) => new EditStep(k, a, b, t, c, n));

    private static string Apply(string seed, EditStep[] edits)
    {
        var text = new StringBuilder(seed);
        foreach (var e in edits)
        {
            int n = text.Length;
            int at = (int)(e.at * n), to = System.Math.Min(n, at + 1 + (int)(e.to * System.Math.Min(n, 64)));
            switch (e.kind)
            {
                case 0: if (n > 0 && at < n) text[at] = e.ch; break;                      // change a character
                case 1: text.Insert(at, Tokens[e.token]); break;                            // drop in a token
                case 2: if (to > at) text.Remove(at, to - at); break;                       // cut a span
                case 3: if (to > at) text.Insert(to, text.ToString(at, to - at)); break;    // copy a span
                case 4: text.Length = at; break;                                            // cut the end off
                case 5: if (to > at && (to - at) * e.times < 20_000) text.Insert(at, string.Concat(Enumerable.Repeat(text.ToString(at, to - at), e.times))); break;
                default: text.Insert(at, string.Concat(Enumerable.Repeat(Tokens[e.token], e.times))); break;
            }
        }
        return text.ToString();
    }
}

using System.Globalization;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Warnings about text the machine cannot draw, each said once per renderer: a character no font covers,
/// a machine without any font, a preferred font file that cannot be read.
/// </summary>
internal sealed class MissingGlyphLog
{
    private readonly HashSet<int> _characters = new();
    private readonly HashSet<string> _fontFiles = new(StringComparer.Ordinal);
    private bool _noFonts;
    private bool _noLibrary;

    /// <summary>Where the warnings go: the engine's log once the renderer is attached to one.</summary>
    public BackendLog output { get; } = new();

    /// <summary>Every character reported so far.</summary>
    public IReadOnlyCollection<int> characters => _characters;

    public void CharacterMissing(int codepoint)
    {
        // One warning about having no fonts says it all; a line per character would only bury it.
        if (_noFonts || _noLibrary || !_characters.Add(codepoint)) return;
        string shown = Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint)) ? char.ConvertFromUtf32(codepoint) : "?";
        output.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Text: no font on this machine can draw '{shown}' (U+{codepoint:X4}); install a font that covers it (for example fonts-noto-cjk)."));
    }

    public void NoFonts()
    {
        if (_noFonts || _noLibrary) return;
        _noFonts = true;
        output.Warning("Text: this machine has no fonts, so every text is drawn as boxes; install fonts (for example fonts-dejavu-core and fonts-noto-cjk).");
    }

    public void NoLibrary(Exception e)
    {
        if (_noLibrary) return;
        _noLibrary = true;
        output.Error($"Text: the font library could not start ({FirstSentence(e.GetBaseException().Message)}), so every text is drawn as boxes; install libfontconfig1 and fonts (for example fonts-dejavu-core).");
    }

    // Loader messages run over many lines (every path tried); the log gets one.
    private static string FirstSentence(string message)
    {
        message = message.ReplaceLineEndings("\n");
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        if (end >= 0) message = message[..end];
        int stop = message.IndexOf(". ", StringComparison.Ordinal);
        return (stop >= 0 ? message[..stop] : message).Trim().TrimEnd('.');
    }

    public void FontFileUnreadable(string path)
    {
        if (!_fontFiles.Add(path)) return;
        output.Warning($"Text: the font file '{path}' could not be read as a font; using the system fonts instead. Give the path of a .ttf, .otf or .ttc file.");
    }
}

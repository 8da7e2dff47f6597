/*
 * Builds the list of fuzz targets, each pairing a name and inputs derived from sample texts with
 * an action that feeds one text to a reader. All does the shared setup first (resources, scratch
 * folder, events hub), and the actions capture it, so the world has to stay alive while targets
 * run. Some targets also carry a predicate for the exception their reader refuses bad input with,
 * and one carries its own allocation allowance. Several actions reuse a file, a component or
 * static state, so what one input leaves behind is there for the next.
 */
using System.Text;
using CustomCode;
using Engine;
using KissGame.Levels;
using KissGame.Shell;
using QZConfigsParser;
using QZEventsNamespace = QZEvents;
using QZUtils;

namespace Fuzz;

/// <summary>Every reader of outside input the game has, each with the real files it starts from.</summary>
public static class Targets
{
    /// <summary>
    /// Matches DocumentException and types derived from it; the scene, template and animation
    /// targets pass it, and for another exception type it returns false.
    /// </summary>
    private static bool IsDocumentRefusal(Exception e) => e is DocumentException;

    /// <summary>
    /// The sound recipe target alone uses this, because its refusals have a different type from
    /// those of the document readers.
    /// </summary>
    private static bool IsRecipeRefusal(Exception e) => e is InvalidDataException;

    // Documents, animations and recipes are read from UTF-8 files, which cannot hold half of a character
    // pair: the text such a reader gets has any lone half replaced, as the file decoder does.
    private static string AsFileText(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>All targets, on one engine (the readers' logs and stores live there).</summary>
    public static IReadOnlyList<FuzzTarget> All(FuzzWorld world)
    {
        var resources = world.host.resources;
        string scratch = Path.Combine(world.root, "files");
        // Must come before the animation target runs, since that one writes its input into this
        // folder; CreateDirectory accepts a folder that already exists.
        Directory.CreateDirectory(scratch);
        var hub = new SceneObject("QZEvents").AddComponent<QZEventsNamespace.QZEvents>();
        // Seeds for the hub: four JSON objects of different shapes, one with escaped quotes, and
        // two bare words, so mutations start from both kinds of message.
        string[] callbacks =
        {
            """{"bannerType":"interstitial","event":"imp"}""",
            """{"bannerType":"rewardedVideo","event":"success","data":{"reward":5}}""",
            """{"event":"accepted","type":"gdpr"}""",
            """{"network":"x","result":"error","errorText":"no \"net\""}""",
            "true", "SUCCESS",
        };
        // The levelList text is the same string that seeds the stored arrays target, so here it is
        // met as a plain value inside the settings JSON.
        string settingsSample = """{"format":1,"values":{"score":{"int":12},"music_volume":{"float":0.5},"levelList":{"text":"AgMAAAAF"}}}""";

        // The names are matched exactly, including case, by --target, so renaming an entry changes
        // what a caller has to type.
        return new FuzzTarget[]
        {
            new("qz_project.txt", Mutations.Near(GameFiles.Text("StreamingAssets/qz_project.txt")),
                text => QZParseJsonConfig.parseProjectInfo(text)),
            new("qz_builds.txt", Mutations.Near(GameFiles.Text("StreamingAssets/qz_builds.txt")),
                text => QZParseJsonConfig.parseBuildParams(text)),
            new("levels.xml", Mutations.Near(GameFiles.Text("Resources/levels.xml")), text =>
            {
                // Two stages are tried with each text: reading the XML, then building the levels
                // from it. The list may be null, which the conditional access allows.
                var document = XmlInfo.ReadDocument("levels", text);
                var levels = new LevelsInfo(document);
                _ = levels.levels?.Count;
            }),
            new("localization table", Mutations.Near(GameFiles.Text("Resources/localization.tsv")), text =>
            {
                var rows = CSVReader.Parse(text);
                // The returned problems are dropped: a table with problems still goes on to
                // SetDictionary, and only an exception ends the input here.
                LocalizationTableCheck.Problems("localization", text, rows);
                KissGame.Shell.Localization.SetDictionary(rows);
                // Asks for 17 language indexes, 0 to 16, however many columns the mutated table
                // has left.
                for (int language = 0; language <= 16; language++) KissGame.Shell.Localization.GetText("menu_play", language);
            }),
            new("scene document", Mutations.Near(GameFiles.Text("Scenes/Menu.scene.json"), GameFiles.Text("Scenes/Dummy.scene.json")),
                text => DocumentParser.ParseScene(AsFileText(text), new ParseContext("Fuzz.scene.json", resources, null)), IsDocumentRefusal),
            new("template", Mutations.Near(GameFiles.FirstText("Resources/Popups", ".template.json"), GameFiles.Text("Resources/Levels/StarLevelButton.template.json")),
                text => DocumentParser.ParseTemplate(AsFileText(text), new ParseContext("Fuzz.template.json", resources, null)), IsDocumentRefusal),
            new(".anim.json", Mutations.Near(GameFiles.Text("Resources/Anim/Babka.anim.json"), GameFiles.Text("Resources/Anim/KingOfSea.anim.json")), text =>
            {
                // The same path is overwritten for each input, because AnimationSet.Load is handed
                // a file and not a text. Two inputs must therefore not run at once in this folder.
                var path = Path.Combine(scratch, "Fuzz.anim.json");
                File.WriteAllText(path, AsFileText(text));
                AnimationSet.Load(new ResourceFile("Fuzz", path, ".anim.json"));
            }, IsDocumentRefusal),
            new(".sfx.json", Mutations.Near(GameFiles.Text("Resources/Sounds/Click.sfx.json"), GameFiles.FirstText("Resources/Sounds", "Kiss.sfx.json")),
                text => SoundSynthesizer.Render(AsFileText(text), "Fuzz"), IsRecipeRefusal),
            new("settings file", Mutations.Near(settingsSample),
                text => SettingsStore.Parse(Encoding.UTF8.GetBytes(text), new Dictionary<string, SettingsStore.Value>())),
            new("stored arrays", Mutations.Near("AgMAAAAF", "AQEAAAA=", "AgAAAAA=", "AQ==", Convert.ToBase64String(new byte[] { 2, 100, 0, 0, 0, 255, 255 })), text =>
            {
                // The text is stored once and then read as both array types, so data written for
                // one type also reaches the reader of the other.
                Settings.SetString("fuzz", text);
                StoredArrays.GetBoolArray("fuzz");
                StoredArrays.GetIntArray("fuzz");
            }),
            new("events hub callbacks", Mutations.Near(callbacks), text =>
            {
                // One text goes to nine handlers in turn on the same hub; if one throws, those
                // after it do not see that input.
                hub.onAdEvent(text);
                hub.onPolicyHandler(text);
                hub.onShareHandler(text);
                hub.onInternetConnection(text);
                hub.onCrossClicked(text);
                hub.AdDisabledMessageHandler(text);
                hub.AdEnabledMessageHandler(text);
                hub.onInterstitialLoaded(text);
                hub.onInterstitialFailed(text);
            }),
            new("JSON codec", Mutations.Near(GameFiles.Text("StreamingAssets/qz_project.txt"), """{"a":[1,true,null,"\u00e9\n"],"b":{"k":-1.5e-7}}"""), text =>
            {
                var decoded = QZJSON.JsonDecode(text, out _);
                // Encoding runs only on a non-null result, so text that decodes to null skips this
                // half and goes straight on to the second parser.
                if (decoded is not null) QZJSON.JsonEncode(decoded);
                var node = JSON.Parse(text);
                // These lookups fit the inline sample, where a holds an array and b holds k.
                // Mutated text may lack the keys or have another type there, so the chain also
                // tries lookups on absent nodes.
                _ = node["a"][0].AsInt + node[1].Count + (node["b"]["k"].Value?.Length ?? 0);
                _ = node.ToString();
            }),
            // Re-indenting writes a line per value, each as deep as its nesting: its output (and so what it
            // may allocate) grows with the square of the nesting depth.
            new("JSON pretty-printer", Mutations.Near(GameFiles.Text("StreamingAssets/qz_project.txt"), """{"a":[],"b":{"k":1}}"""),
                text => QZJSON.FormatJson(text), allocationAllowed: n => FuzzRunner.FixedAllocationBytes + 24L * n * n),
        };
    }
}

/*
 * Checks how the level catalogue XML becomes LevelsInfo and LevelInfo objects, and how the XmlInfo
 * readers turn single attributes into values. Input arrives by three routes: a resource name
 * looked up in the engine's assets, an XmlDocument built in memory, or a lone attribute made by a
 * helper. Results are compared with literal values, and problems are observed through the log that
 * SaveEngine collects. For that reason a test that expects or rules out messages creates its
 * engine before calling the parser. The difference between a null list and an empty one is part of
 * what is checked.
 */
using System.Numerics;
using System.Xml;
using Engine;
using KissGame.Levels;
using KissGame.Tests.Profile;

namespace KissGame.Tests.Levels;

public sealed class LevelCatalogueTests
{
    /// <summary>
    /// These texts are compared as whole messages in whole lists, so a change of wording, a
    /// repeated message or an extra one fails the tests that use them.
    /// </summary>
    private const string RootNotFound = "Warning! root not found. Check levels.xml";
    private const string LevelsNotFound = "Warning! levels not found. Check levels.xml";
    private const string TransitionsNotFound = "Warning! transitions not found. Check levels.xml";
    private const string ItemsNotFound = "Warning! items in level not found. Check levels.xml";

    /// <summary>
    /// LoadXml throws on text that is not well formed, so tests of malformed input go through an
    /// assets folder and the name constructor instead of this helper.
    /// </summary>
    private static XmlDocument Doc(string xml)
    {
        var doc = new XmlDocument { XmlResolver = null };
        doc.LoadXml(xml);
        return doc;
    }

    /// <summary>
    /// Null stands for an attribute that is absent, which differs from one that is present but
    /// empty. The value is set through the DOM and not parsed from markup, so spaces and other
    /// characters reach the reader exactly as written in the test. The name "a" matters: the
    /// warning test looks for it in the message.
    /// </summary>
    private static XmlAttribute? Attr(string? value)
    {
        if (value is null) return null;
        var doc = Doc("<e/>");
        var attribute = doc.CreateAttribute("a");
        attribute.Value = value;
        // Appending gives the attribute an owner element, as it would have in a parsed document.
        doc.DocumentElement!.Attributes.Append(attribute);
        return attribute;
    }

    /// <summary>
    /// Keeps messages of every log type in logged order and drops the lines starting with
    /// "Resources:". Comparing the result with a full list therefore checks order and the absence
    /// of anything else.
    /// </summary>
    private static List<string> Messages(SaveEngine engine) => engine.logs.Select(l => l.message).Where(m => !m.StartsWith("Resources:", StringComparison.Ordinal)).ToList();

    // ---------- the game's catalogue ----------

    [Fact]
    public void The_games_catalogue_has_twenty_simple_levels_each_opening_the_next()
    {
        using var engine = new SaveEngine();
        var info = new LevelsInfo("levels");

        Assert.NotNull(info.levels);
        Assert.Equal(20, info.levels!.Count);
        Assert.All(info.levels, l => Assert.Equal(LevelInfo.TYPE_SIMPLE, l.type));
        // Ids equal list positions, so looking a level up by index and by id gives the same one.
        Assert.Equal(Enumerable.Range(0, 20), info.levels.Select(l => l.id));
        Assert.All(info.levels, l => Assert.True(l.items is null && l.tiles is null));

        Assert.NotNull(info.transitions);
        Assert.Equal(20, info.transitions!.Count);
        for (int i = 0; i < 19; i++) Assert.Equal(new[] { i + 1 }, info.transitions[i]);
        // The last level has an entry with an empty list, not a missing entry, which keeps the
        // table as long as the level list.
        Assert.Empty(info.transitions[19]);
        // The type alone is not enough here, because several "Warning!" messages are logged with
        // the plain Log type; the text is searched as well.
        Assert.DoesNotContain(engine.logs, l => l.type != LogType.Log || l.message.Contains("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void Winning_through_the_games_catalogue_opens_each_part_in_order()
    {
        // Parts of five: 0-4, 5-9, 10-14, 15-19. Within a part each win opens the next level; the
        // last level of a part leads into the first of the next, which is open from the start anyway.
        using var engine = new SaveEngine();
        var transitions = new LevelsInfo("levels").transitions!;
        // The index is part * 5 + k, so part 2 with k = 3 checks that level 13 opens 14. k stops
        // at 3 because the last level of a part is checked separately below.
        for (int part = 0; part < 4; part++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(new[] { part * 5 + k + 1 }, transitions[part * 5 + k]);
        Assert.Equal(new[] { 5 }, transitions[4]);
        Assert.Equal(new[] { 10 }, transitions[9]);
        Assert.Equal(new[] { 15 }, transitions[14]);
    }

    /// <summary>
    /// The loader rejects any text with a document type and leaves the catalogue null, so a
    /// declaration added to this file would leave the game without its levels.
    /// </summary>
    [Fact]
    public void The_catalogue_file_declares_no_document_type()
    {
        var text = File.ReadAllText(Path.Combine(GameAssets.path, "Resources", "levels.xml"));
        Assert.DoesNotContain("<!DOCTYPE", text, StringComparison.OrdinalIgnoreCase);
    }

    // ---------- loading by resource name ----------

    [Fact]
    public void A_missing_resource_is_logged_and_leaves_the_catalogue_empty()
    {
        // Passing null builds an assets folder with no levels resource. Both lists then stay null,
        // unlike a text without a root, which yields an empty level list.
        using var engine = new SaveEngine(assetsPath: SaveEngine.AssetsWithCatalogue(null));
        var info = new LevelsInfo("levels");
        Assert.Null(info.levels);
        Assert.Null(info.transitions);
        Assert.Equal(new[] { "Asset levels not found!" }, Messages(engine));
    }

    [Fact]
    public void An_empty_name_reads_nothing()
    {
        using var engine = new SaveEngine();
        var info = new LevelsInfo("");
        Assert.Null(info.levels);
        // The raw log is checked, not the filtered one, so even a "Resources:" line would show
        // that a lookup had been tried.
        Assert.Empty(engine.logs);
        // The cast selects the string constructor; a bare null would also fit the one that takes
        // an XML element.
        Assert.Equal(LevelInfo.TYPE_SIMPLE, new LevelInfo((string?)null).type);
    }

    /// <summary>
    /// Empty text, white space and a lone comment count as a missing root, not as broken XML: the
    /// level list exists but is empty, and the root warning is the one message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n ")]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- only a comment -->\n")]
    public void A_text_without_any_element_is_a_catalogue_without_a_root(string text)
    {
        using var engine = new SaveEngine(assetsPath: SaveEngine.AssetsWithCatalogue(text));
        var info = new LevelsInfo("levels");
        Assert.NotNull(info.levels);
        Assert.Empty(info.levels!);
        Assert.Null(info.transitions);
        Assert.Equal(new[] { RootNotFound }, Messages(engine));
    }

    /// <summary>
    /// The three cases are an element closed by the wrong tag, a second root element and a repeated
    /// attribute. Each must give one error and null lists, with no partly read levels kept.
    /// </summary>
    [Theory]
    [InlineData("<root><levels><level id=\"1\"></levels></root>")]
    [InlineData("<root><levels/></root><second/>")]
    [InlineData("<root a=\"1\" a=\"2\"/>")]
    public void Xml_that_is_not_well_formed_is_logged_as_an_error_and_the_catalogue_stays_empty(string text)
    {
        using var engine = new SaveEngine(assetsPath: SaveEngine.AssetsWithCatalogue(text));
        var info = new LevelsInfo("levels");
        Assert.Null(info.levels);
        Assert.Null(info.transitions);
        var error = Assert.Single(engine.Lines(LogType.Error));
        // Only the start is compared, since the text after the bracket depends on the details of
        // the parse failure.
        Assert.StartsWith("Asset levels is not well-formed XML (", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Document_types_and_entities_are_refused_and_nothing_outside_the_text_is_read()
    {
        // The file really exists and holds a valid integer, so if the entity were expanded the
        // level would load with id 7 instead of the load being refused.
        var secret = Path.Combine(SaveEngine.NewFolder(), "secret.txt");
        File.WriteAllText(secret, "7");
        var text = $"<?xml version=\"1.0\"?><!DOCTYPE root [<!ENTITY x SYSTEM \"file://{secret}\"><!ENTITY big \"aaaaaaaaaa\">]>"
            + "<root><levels><level id=\"&x;\" type=\"&big;\"/></levels><transitions/></root>";
        using var engine = new SaveEngine(assetsPath: SaveEngine.AssetsWithCatalogue(text));
        var info = new LevelsInfo("levels");
        Assert.Null(info.levels);
        Assert.Single(engine.Lines(LogType.Error), e => e.StartsWith("Asset levels is not well-formed XML", StringComparison.Ordinal));
    }

    // ---------- sections ----------

    [Fact]
    public void Three_levels_without_transitions_warn_once_and_leave_the_table_absent()
    {
        using var engine = new SaveEngine();
        // The children have three different names and still count as three levels, so position
        // inside the section decides, not the element name.
        var info = new LevelsInfo(Doc("<root><levels><a/><b/><c/></levels></root>"));
        Assert.Equal(3, info.levels!.Count);
        Assert.Null(info.transitions);
        Assert.Equal(new[] { TransitionsNotFound }, Messages(engine));
    }

    [Fact]
    public void A_root_with_neither_section_warns_about_levels_then_transitions()
    {
        using var engine = new SaveEngine();
        var info = new LevelsInfo(Doc("<root><other/></root>"));
        Assert.Empty(info.levels!);
        Assert.Null(info.transitions);
        Assert.Equal(new[] { LevelsNotFound, TransitionsNotFound }, Messages(engine));
    }

    [Fact]
    public void A_document_without_an_element_warns_about_the_root()
    {
        using var engine = new SaveEngine();
        // A new XmlDocument has a null DocumentElement, a state that parsed text cannot produce.
        // Only the root warning is expected; the section warnings do not follow it.
        var info = new LevelsInfo(new XmlDocument());
        Assert.Empty(info.levels!);
        Assert.Null(info.transitions);
        Assert.Equal(new[] { RootNotFound }, Messages(engine));
    }

    /// <summary>
    /// The two sections merge differently. Levels accumulate in document order, giving ids 1, 2, 3,
    /// while the second transitions section discards the lists 9 and 8 and leaves the single list
    /// holding 1. The root's name plays no part.
    /// </summary>
    [Fact]
    public void A_later_transitions_section_replaces_the_earlier_and_a_second_levels_section_adds()
    {
        using var engine = new SaveEngine();
        var info = new LevelsInfo(Doc(
            "<r><transitions><t transitions='9'/><t transitions='8'/></transitions><levels><l id='1'/></levels>"
            + "<transitions><t transitions='1'/></transitions><levels><l id='2'/><l id='3'/></levels></r>"));
        Assert.Equal(new[] { 1, 2, 3 }, info.levels!.Select(l => l.id));
        Assert.Equal(new[] { new List<int> { 1 } }, info.transitions);
        Assert.Empty(Messages(engine));
    }

    [Fact]
    public void Comments_text_and_white_space_between_elements_change_nothing()
    {
        using var engine = new SaveEngine();
        var plain = new LevelsInfo(Doc("<r><transitions><t transitions='1'/><t/></transitions><levels><l id='4' type='x'/><l id='5'/></levels></r>"));
        // Same content as the plain document, with comments, stray text and CDATA placed at each
        // depth. A reader that took nodes instead of elements would count these as extra levels or
        // transitions and shift the positions.
        var noisy = new LevelsInfo(Doc(
            "<?xml version='1.0'?><!-- head --><r>\n  text <!-- c --><transitions>\n <!-- c --> <t transitions='1'/>stray<t/></transitions>\n"
            + "<levels> <!-- c --> <l id='4' type='x'/> <![CDATA[ data ]]> <l id='5'/></levels>\n</r><!-- tail -->"));
        Assert.Equal(plain.transitions, noisy.transitions);
        Assert.Equal(plain.levels!.Select(l => (l.id, l.type)), noisy.levels!.Select(l => (l.id, l.type)));
        Assert.Empty(Messages(engine));
    }

    // ---------- one level ----------

    [Fact]
    public void A_level_reads_its_numbers_and_an_absent_type_is_the_empty_simple_type()
    {
        using var engine = new SaveEngine();
        // Surrounding spaces and an explicit sign are accepted, so ' 3 ' reads as 3 and '+5' as 5.
        var full = new LevelInfo(Doc("<l id='7' type='simple' types='2' repeats=' 3 ' width='-4' height='+5'/>").DocumentElement);
        Assert.Equal((7, "simple", 2, 3, -4, 5), (full.id, full.type, full.types, full.repeats, full.width, full.height));

        var bare = new LevelInfo(Doc("<l width='6'/>").DocumentElement);
        Assert.Equal((0, "", 0, 0, 6, 0), (bare.id, bare.type, bare.types, bare.repeats, bare.width, bare.height));
        // A level of another type leaves the item and tile lists null, not empty, so callers can
        // tell "not that kind of level" from "nothing in it".
        Assert.Null(bare.items);
        Assert.Null(bare.tiles);
        Assert.Null(bare.tilesXY);
    }

    [Fact]
    public void A_level_made_empty_is_simple()
    {
        var level = new LevelInfo();
        Assert.Equal("simple", level.type);
        Assert.Equal(0, level.id);
        Assert.Null(level.items);
    }

    /// <summary>
    /// The first child element is the container whatever comes before it as a comment, and later
    /// siblings such as the one with row 9 are not read. Inside the container any element name
    /// counts as an item, and absent attributes read as 0, hence (-1, 0, 0).
    /// </summary>
    [Fact]
    public void An_items_level_reads_the_children_of_its_first_child_element()
    {
        using var engine = new SaveEngine();
        var level = new LevelInfo(Doc(
            "<l type='items'><!-- c --><items><item row='1' col='2' type='3'/><thing row='-1'/></items><ignored><item row='9'/></ignored></l>").DocumentElement);
        Assert.Equal(new[] { (1, 2, 3), (-1, 0, 0) }, level.items!.Select(i => (i.row, i.col, i.type)));
        Assert.Null(level.tiles);
        Assert.Empty(Messages(engine));
    }

    [Fact]
    public void An_items_level_with_only_comments_warns_and_has_no_items()
    {
        using var engine = new SaveEngine();
        var level = new LevelInfo(Doc("<l type='items'><!-- nothing here --></l>").DocumentElement);
        // A missing container still yields a list, so code that walks the items of an items level
        // meets an empty list, not null.
        Assert.NotNull(level.items);
        Assert.Empty(level.items!);
        Assert.Equal(new[] { ItemsNotFound }, Messages(engine));
    }

    /// <summary>
    /// The second string lists tilesXY column by column, separated by bars. Short rows leave gaps
    /// closed up: for rows "1,2", "" and "3", column 0 is 1,3, so the 3 sits at index 1 although it
    /// came from row 2. A position in a column equals the row number only when no earlier row is
    /// too short.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1 2 3", "4 5 6" }, "1,4|2,5|3,6")]
    [InlineData(new[] { "1 2 3", "4 5" }, "1,4|2,5|3")]
    [InlineData(new[] { "1,2", "", "3" }, "1,3|2")]
    [InlineData(new string[0], "")]
    public void A_tiles_level_keeps_rows_and_columns(string[] rows, string columns)
    {
        using var engine = new SaveEngine();
        var xml = "<l type='tiles'>" + string.Concat(rows.Select(r => $"<row data='{r}'/>")) + "</l>";
        var level = new LevelInfo(Doc(xml).DocumentElement);
        // An empty row stays in tiles as an empty list, which keeps row numbers intact there.
        Assert.Equal(rows.Select(r => r.Split(',', ' ').Where(p => p.Length > 0).Select(int.Parse).ToList()), level.tiles);
        Assert.Equal(columns, string.Join('|', level.tilesXY!.Select(c => string.Join(',', c))));
        Assert.Null(level.items);
        Assert.Empty(Messages(engine));
    }

    [Fact]
    public void A_tile_row_longer_than_the_first_keeps_its_values_in_tiles_only_and_warns()
    {
        using var engine = new SaveEngine();
        var level = new LevelInfo(Doc("<l id='3' type='tiles'><r data='1 2'/><r data='3 4 5'/></l>").DocumentElement);
        Assert.Equal(new[] { new List<int> { 1, 2 }, new List<int> { 3, 4, 5 } }, level.tiles);
        // The first row fixes the number of columns at two, so the 5 has no column to go to. The
        // warning counts rows from 0, which makes the second one "tile row 1".
        Assert.Equal(new[] { new List<int> { 1, 3 }, new List<int> { 2, 4 } }, level.tilesXY);
        Assert.Contains(engine.Lines(LogType.Warning), w => w.Contains("tile row 1 of level 3", StringComparison.Ordinal));
    }

    // ---------- attribute readers ----------

    [Theory]
    [InlineData("1, 2,3  4", "1,2,3,4")]
    [InlineData("3,,4", "3,4")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("  7  ", "7")]
    [InlineData("-2,+3", "-2,3")]
    [InlineData("1,x,2", "1,2")]
    public void Integer_lists_accept_commas_and_spaces_in_any_mix(string? text, string expected)
    {
        using var engine = new SaveEngine();
        Assert.Equal(expected, string.Join(',', XmlInfo.ParseListInt(Attr(text))));
    }

    [Fact]
    public void Integer_lists_take_other_separators_when_given()
    {
        // Given separators replace the default ones. The space in "; 2" no longer splits anything
        // and is tolerated as padding around the number.
        Assert.Equal(new[] { 1, 2, 3 }, XmlInfo.ParseListInt(Attr("1; 2;;3"), [";"]));
    }

    [Fact]
    public void Transitions_in_a_catalogue_mix_separators_and_a_missing_attribute_is_an_empty_list()
    {
        using var engine = new SaveEngine();
        var info = new LevelsInfo(Doc("<r><transitions><t transitions='1, 2,3  4'/><t transitions='3,,4'/><t transitions=''/><t/></transitions><levels/></r>"));
        // An entry with no usable numbers still takes its place as an empty list. Dropping it
        // would shift later entries onto the wrong levels, since they are matched by position.
        Assert.Equal(new[] { new List<int> { 1, 2, 3, 4 }, new List<int> { 3, 4 }, new List<int>(), new List<int>() }, info.transitions);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -3 ", -3)]
    [InlineData("+4", 4)]
    [InlineData(null, 0)]
    [InlineData("2147483647", int.MaxValue)]
    public void Integers_read_with_sign_and_surrounding_spaces(string? text, int expected)
    {
        Assert.Equal(expected, XmlInfo.ParseInt(Attr(text)));
    }

    /// <summary>
    /// 2147483648 is one above the largest int, so overflow is treated like any unreadable text:
    /// the result is 0 and nothing is thrown. A present but empty attribute belongs here as well.
    /// The warning quotes the attribute's name and raw text.
    /// </summary>
    [Theory]
    [InlineData("ten")]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("")]
    public void An_integer_attribute_that_is_no_integer_reads_as_0_with_a_warning(string text)
    {
        using var engine = new SaveEngine();
        Assert.Equal(0, XmlInfo.ParseInt(Attr(text)));
        Assert.Single(engine.Lines(LogType.Warning), w => w.Contains($"a=\"{text}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Floats_use_a_point_whatever_the_machines_language()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a point for grouping, so parsing by the current
            // culture would read "1.5" as 15.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(1.5f, XmlInfo.ParseFloat(Attr("1.5")));
            Assert.Equal(-0.25f, XmlInfo.ParseFloat(Attr(" -0.25 ")));
            Assert.Equal(0f, XmlInfo.ParseFloat(Attr(null)));
            Assert.Equal(new Vector2(1.5f, -2f), XmlInfo.ParseVector2(Attr("1.5 -2")));
        }
        finally
        {
            // Restored even when an assertion throws, so the German culture does not leak into
            // code that runs later on this thread.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData(null, false)]
    public void Booleans_read_in_any_letter_case(string? text, bool expected)
    {
        Assert.Equal(expected, XmlInfo.ParseBool(Attr(text)));
    }

    [Fact]
    public void Strings_read_unchanged_and_absent_is_empty()
    {
        // Spaces are kept, unlike in the number readers, so callers get the text exactly as
        // stored.
        Assert.Equal(" a b ", XmlInfo.ParseString(Attr(" a b ")));
        Assert.Equal("", XmlInfo.ParseString(null));
    }

    [Fact]
    public void Vectors_and_rectangles_fill_missing_trailing_numbers_with_0()
    {
        Assert.Equal(new Vector2(1.5f, -2f), XmlInfo.ParseVector2(Attr("1.5 -2")));
        Assert.Equal(new Vector2(7f, 0f), XmlInfo.ParseVector2(Attr("7")));
        Assert.Equal(Vector2.Zero, XmlInfo.ParseVector2(null));
        // Empty pieces are skipped before the numbers are assigned, so the doubled comma does not
        // put a 0 in the second component.
        Assert.Equal(new Vector3(1f, 2f, 3f), XmlInfo.ParseVector3(Attr("1,,2 3")));
        Assert.Equal(new Vector3(4f, 0f, 0f), XmlInfo.ParseVector3(Attr(" 4, ")));
        Assert.Equal(new Rect(1, 2, 3, 0), XmlInfo.ParseRect(Attr("1 2 3")));
        Assert.Equal(new Rect(5, 6, 0, 0), XmlInfo.ParseRect(Attr("5;6"), [";"]));
    }

    /// <summary>
    /// The text is cut into at most as many pieces as there are components. "1 2 3" becomes "1" and
    /// "2 3"; the second piece is no number and reads as 0, so the y value 2 is lost, not just the
    /// surplus 3. The warning counts components from 1.
    /// </summary>
    [Fact]
    public void A_vector_with_more_numbers_than_components_keeps_the_rest_in_the_last_one_which_reads_as_0()
    {
        using var engine = new SaveEngine();
        Assert.Equal(new Vector2(1f, 0f), XmlInfo.ParseVector2(Attr("1 2 3")));
        Assert.Single(engine.Lines(LogType.Warning), w => w.Contains("component 2 (\"2 3\")", StringComparison.Ordinal));
    }
}

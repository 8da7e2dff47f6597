using System.Xml;
using Engine;

namespace KissGame.Levels;

/// <summary>
/// One level of the catalogue. Only "items" levels carry items and only "tiles" levels carry tile rows; any
/// other type (the empty one too) is a simple level. The game reads none of these numbers itself: level
/// content asks for them through the level manager.
/// </summary>
public class LevelInfo : XmlInfo
{
    public const string TYPE_SIMPLE = "simple";
    public const string TYPE_ITEMS = "items";
    public const string TYPE_TILES = "tiles";

    private int _id;
    private string _type = TYPE_SIMPLE;
    private int _types;
    private int _repeats;
    private int _width;
    private int _height;
    private List<ItemInfo>? _items;
    private List<List<int>>? _tiles;
    private List<List<int>>? _tilesXY;

    public LevelInfo()
    {
    }

    public LevelInfo(string? resourceName) => LoadResource(resourceName);

    public LevelInfo(XmlNode? node) => ReadNode(node);

    public int id => _id;
    public string type => _type;
    public int types => _types;
    public int repeats => _repeats;
    public int width => _width;
    public int height => _height;

    /// <summary>The items in document order; null unless the level is of type "items".</summary>
    public List<ItemInfo>? items => _items;

    /// <summary>tiles[row][column]; null unless the level is of type "tiles".</summary>
    public List<List<int>>? tiles => _tiles;

    /// <summary>tilesXY[column][row]; the first row fixes the number of columns.</summary>
    public List<List<int>>? tilesXY => _tilesXY;

    public override void Parse(XmlNode node)
    {
        var attributes = node.Attributes;
        _id = ParseInt(attributes?["id"]);
        _type = ParseString(attributes?["type"]);
        _types = ParseInt(attributes?["types"]);
        _repeats = ParseInt(attributes?["repeats"]);
        _width = ParseInt(attributes?["width"]);
        _height = ParseInt(attributes?["height"]);
        if (_type == TYPE_ITEMS) ParseItems(node);
        else if (_type == TYPE_TILES) ParseRows(node);
    }

    /// <summary>The items are the children of the level's first child element, whatever its name.</summary>
    public void ParseItems(XmlNode element)
    {
        _items = new List<ItemInfo>();
        var container = LevelsInfo.FirstElement(element.ChildNodes);
        if (container is null)
        {
            PlatformLog.Log("Warning! items in level not found. Check levels.xml");
            return;
        }
        foreach (XmlNode node in container.ChildNodes)
        {
            if (node is not XmlElement item) continue;
            var info = new ItemInfo();
            info.Parse(item);
            _items.Add(info);
        }
    }

    public void ParseRows(XmlNode element)
    {
        _tiles = new List<List<int>>();
        _tilesXY = new List<List<int>>();
        foreach (XmlNode node in element.ChildNodes)
            if (node is XmlElement row) _tiles.Add(ParseListInt(row.Attributes["data"]));

        for (int r = 0; r < _tiles.Count; r++)
        {
            var row = _tiles[r];
            for (int k = 0; k < row.Count; k++)
            {
                if (r == 0) _tilesXY.Add(new List<int>());
                if (k < _tilesXY.Count) _tilesXY[k].Add(row[k]);
            }
            // A row longer than the first has no column to go to; tiles keeps it whole.
            if (r > 0 && row.Count > _tilesXY.Count)
                PlatformLog.LogWarning("Warning! tile row " + r + " of level " + _id + " has " + row.Count + " values but the first row has "
                    + _tilesXY.Count + "; the extra values are left out of tilesXY. Check levels.xml");
        }
    }
}

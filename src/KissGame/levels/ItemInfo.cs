/*
 * Holds the three integers that Parse copies from one XML node's attributes; other classes can
 * only read them.
 */
using System.Xml;

namespace KissGame.Levels;

/// <summary>One item of an "items" level: its cell and its kind.</summary>
public class ItemInfo : XmlInfo
{
    private int _row;
    private int _col;
    private int _type;

    public ItemInfo()
    {
    }

    public ItemInfo(string? resourceName) => LoadResource(resourceName);

    public ItemInfo(XmlNode? node) => ReadNode(node);

    public int row => _row;
    public int col => _col;
    public int type => _type;

    public override void Parse(XmlNode node)
    {
        // Attributes is null on a node that is not an element, and a missing name also yields
        // null, so ParseInt can receive null.
        var attributes = node.Attributes;
        _row = ParseInt(attributes?["row"]);
        _col = ParseInt(attributes?["col"]);
        _type = ParseInt(attributes?["type"]);
    }
}

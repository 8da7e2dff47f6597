using System.Xml;
using Engine;

namespace KissGame.Levels;

/// <summary>
/// The level catalogue: the levels in document order and the transition table (entry i: the 0-based
/// positions of the levels that completing level i opens). Levels are addressed by position, never by id.
/// </summary>
public class LevelsInfo : XmlInfo
{
    /// <summary>Null until a document has been parsed, then at least empty.</summary>
    public List<LevelInfo>? levels;

    /// <summary>Null unless the document has a "transitions" section.</summary>
    public List<List<int>>? transitions;

    public LevelsInfo()
    {
    }

    public LevelsInfo(string? resourceName) => LoadResource(resourceName);

    public LevelsInfo(XmlNode? document) => ReadNode(document);

    public override void Parse(XmlNode node)
    {
        levels = new List<LevelInfo>();
        var root = FirstElement(node.ChildNodes);
        if (root is null)
        {
            PlatformLog.Log("Warning! root not found. Check levels.xml");
            return;
        }

        bool levelsFound = false, transitionsFound = false;
        foreach (XmlNode child in root.ChildNodes)
        {
            if (child is not XmlElement element) continue;
            if (element.Name == "transitions")
            {
                transitionsFound = true;
                parseTransitions(element.ChildNodes);
            }
            else if (element.Name == "levels")
            {
                levelsFound = true;
                parseLevels(element.ChildNodes);
            }
        }
        if (!levelsFound) PlatformLog.Log("Warning! levels not found. Check levels.xml");
        if (!transitionsFound) PlatformLog.Log("Warning! transitions not found. Check levels.xml");
    }

    /// <summary>A later "transitions" section replaces an earlier one.</summary>
    public void parseTransitions(XmlNodeList nodes)
    {
        transitions = new List<List<int>>();
        foreach (XmlNode node in nodes)
            if (node is XmlElement element) transitions.Add(ParseListInt(element.Attributes["transitions"]));
    }

    /// <summary>A second "levels" section adds to the same list.</summary>
    public void parseLevels(XmlNodeList nodes)
    {
        levels ??= new List<LevelInfo>();
        foreach (XmlNode node in nodes)
        {
            if (node is not XmlElement element) continue;
            var level = new LevelInfo();
            level.Parse(element);
            levels.Add(level);
        }
    }

    internal static XmlElement? FirstElement(XmlNodeList nodes)
    {
        foreach (XmlNode node in nodes)
            if (node is XmlElement element) return element;
        return null;
    }
}

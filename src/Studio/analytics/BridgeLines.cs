/*
 * Builds the text that a bridge such as AndroidBridge passes to its debug log once it has tried
 * the native call. The methods hold no state and only join strings, so a null name or id adds
 * nothing and leaves its label in place. Numbers go through the Text overloads, which keeps a line
 * identical under every device culture. A map must be turned into text before it reaches a line
 * method: MapText gives its runtime type name, SpacedJson its entries.
 */
using System.Collections;
using System.Globalization;
using QZUtils;

namespace Tallyfold;

/// <summary>
/// The debug lines of the bridges without their "Call Android. " style prefix: every bridge writes the same
/// words after its own prefix, so they are kept in one place.
/// </summary>
internal static class BridgeLines
{
    public const string StartApp = "StartApp";
    public const string PauseApp = "PauseApp";
    public const string InappShopButtonClick = "InappShopButtonClick";

    /// <summary>
    /// With ID 404 and a null name this gives "StartScene with ID: 404 and name: ", ending in the
    /// space.
    /// </summary>
    public static string StartScene(int sceneID, string? sceneName) => "StartScene with ID: " + Text(sceneID) + " and name: " + sceneName;
    public static string ButtonClick(string? buttonName) => "ButtonClick with name: " + buttonName;
    public static string GameOver(string? mode) => "GameOver with mode: " + mode;
    public static string LootAppend(string? name, int volume) => "LootAppend. name: " + name + " volume: " + Text(volume);

    // The target is not part of the line.
    public static string LootConsume(string? name, int volume) => "LootConsume. name: " + name + " volume: " + Text(volume);

    public static string StartLevel(string? name, string? mode) => "StartLevel. name: " + name + " mode: " + mode;
    public static string LevelWin(string? name, string? mode) => "LevelWin. name: " + name + " mode: " + mode;
    public static string LevelLose(string? name, string? mode) => "LevelLose. name: " + name + " mode: " + mode;
    public static string InappItemButtonClick(string? name, string? id) => "InappItemButtonClick. name: " + name + " inappItemID: " + id;
    public static string InappPurchaseCompleted(string? id) => "InappPurchaseCompleted. inappItemID: " + id;
    public static string InappPurchaseFailed(string? id) => "InappPurchaseFailed. inappItemID: " + id;
    public static string InappPurchaseCancelled(string? id) => "InappPurchaseCancelled. inappItemID: " + id;
    public static string InappPurchaseRefunded(string? id) => "InappPurchaseRefunded. inappItemID: " + id;
    public static string InappPurchaseRestored(bool result) => "InappPurchaseRestored. result: " + (result ? "True" : "False");
    public static string LogEvent(string? name) => "LogEvent. name: " + name;
    /// <summary>
    /// The caller decides how much of the map shows, since mapText is inserted as it stands;
    /// AndroidBridge passes the MapText result, so its line carries a type name and no entries.
    /// </summary>
    public static string LogEvent(string? name, string mapText) => "LogEvent. name: " + name + " data: " + mapText;
    public static string LogTimedEvent(string? name) => "LogTimedEvent. name: " + name;
    public static string LogTimedEvent(string? name, string mapText) => "LogTimedEvent. name: " + name + " data: " + mapText;
    public static string EndTimedEvent(string? name) => "EndTimedEvent. name: " + name;
    public static string SetCustomData(string mapText) => "SetCustomData. data: " + mapText;
    /// <summary>
    /// json must already be encoded, as nothing is quoted or escaped here.
    /// </summary>
    public static string CustomEvent(string? name, string json) => "_ANcustom. name: " + name + " data: " + json;

    public static string Revenue(string? productID, float price, int quantity) =>
        "ANlogRevenue. productID: " + productID + " price: " + Text(price) + " quantity: " + Text(quantity);

    public static string RevenueWithData(string? productID, float price, int quantity, string? type, string? receipt, string? data) =>
        "ANlogRevenueWithData. productID: " + productID + " price: " + Text(price) + " quantity: " + Text(quantity)
        + " type: " + type + " receipt: " + receipt + " data: " + data;

    /// <summary>The fixed description of a data map: what kind of object it is, never what it holds.</summary>
    public static string MapText(IDictionary<string, string>? data) => data is null ? "null" : data.GetType().ToString();

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point: 1.5f gives "1.5" even where the device would
    /// write "1,5".
    /// </summary>
    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The map as a JSON object of strings in the spaced form ("{\"a\":\"1\", \"b\":\"2\"}").</summary>
    public static string SpacedJson(IDictionary<string, string>? data)
    {
        // A null map becomes the JSON literal null and never reaches the encoder.
        if (data is null) return "null";
        // The encoder is given a non-generic IDictionary. Dictionary and OrderedDictionary
        // implement it and pass through uncopied; another kind of map is copied in its own
        // enumeration order.
        IDictionary ordered = data as IDictionary ?? new OrderedDictionary<string, string>(data);
        // A null result from the encoder turns into an empty string, so callers can concatenate
        // the return value without a check.
        return QZJSON.JsonEncode(ordered) ?? "";
    }
}

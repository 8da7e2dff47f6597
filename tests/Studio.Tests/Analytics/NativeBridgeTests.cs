/*
 * Tests the static NativeBridge facade: which bridge it picks for a platform, that it passes calls
 * on with their arguments intact, and how it reaches Java on Android. The chosen bridge is static
 * state, so an engine is set up before the facade is used and taken down by Dispose. Tests of
 * forwarding assign a RecordingBridge first, which takes the place of the platform's choice, and
 * then compare its recorded texts.
 */
using Engine;
using Tallyfold;

namespace Studio.Tests.Analytics;

public sealed class NativeBridgeTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The editor follows the machine it runs on: OSXEditor gets the Mac bridge, like the player.
    /// Windows, Linux and WebGL have no bridge of their own and fall to MockBridge.
    /// </summary>
    public static TheoryData<RuntimePlatform, Type> Platforms() => new()
    {
        { RuntimePlatform.Android, typeof(AndroidBridge) },
        { RuntimePlatform.IPhonePlayer, typeof(iOSBridge) },
        { RuntimePlatform.tvOS, typeof(tvOSBridge) },
        { RuntimePlatform.OSXPlayer, typeof(MacBridge) },
        { RuntimePlatform.OSXEditor, typeof(MacBridge) },
        { RuntimePlatform.WSAPlayerX64, typeof(UWPBridge) },
        { RuntimePlatform.WSAPlayerARM, typeof(UWPBridge) },
        { RuntimePlatform.LinuxPlayer, typeof(MockBridge) },
        { RuntimePlatform.WindowsPlayer, typeof(MockBridge) },
        { RuntimePlatform.WindowsEditor, typeof(MockBridge) },
        { RuntimePlatform.WebGLPlayer, typeof(MockBridge) },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void On_first_use_the_facade_takes_the_bridge_of_the_platform_and_keeps_it(RuntimePlatform platform, Type expected)
    {
        // The platform is given to the engine's constructor, so this engine must exist before the
        // first read of nativeBridge, which makes the choice.
        using var engine = new TestEngine(platform);

        var first = NativeBridge.nativeBridge;

        Assert.IsType(expected, first);
        // A second read must give the same object; a bridge made anew each time would lose
        // whatever state it keeps, such as its debug flag.
        Assert.Same(first, NativeBridge.nativeBridge);
    }

    [Fact]
    public void Every_function_forwards_to_the_bridge_with_its_arguments_unchanged()
    {
        var bridge = new RecordingBridge();
        NativeBridge.nativeBridge = bridge;

        NativeBridge.StartApp();
        NativeBridge.PauseApp();
        // The bridge has no resume operation: the facade turns this into a second StartApp, which
        // is why the expected list reads StartApp, PauseApp, StartApp.
        NativeBridge.ResumeApp();
        NativeBridge.StartScene(3, "Menu");
        NativeBridge.ButtonClick("Play");
        NativeBridge.GameOver("classic");
        NativeBridge.LootAppend("gold", 5);
        NativeBridge.LootConsume("gold", 3, "hat");
        NativeBridge.StartLevel("Game/lvl1", "classic");
        NativeBridge.LevelWin("Game/lvl1", "classic");
        NativeBridge.LevelLose("Game/lvl1", "classic");
        NativeBridge.InappShopButtonClick();
        NativeBridge.InappItemButtonClick("Hat", "hat_01");
        NativeBridge.InappPurchaseCompleted("hat_01");
        NativeBridge.InappPurchaseFailed("hat_02");
        NativeBridge.InappPurchaseCancelled("hat_03");
        NativeBridge.InappPurchaseRefunded("hat_04");
        NativeBridge.InappPurchaseRestored(true);
        NativeBridge.LogEvent("e1");
        NativeBridge.LogEvent("e2", BridgeCases.TwoKeys());
        NativeBridge.LogTimedEvent("t1");
        NativeBridge.LogTimedEvent("t2", BridgeCases.TwoKeys());
        NativeBridge.EndTimedEvent("t1");
        NativeBridge.SetCustomData(BridgeCases.TwoKeys());
        NativeBridge.ANlogRevenue("p", 0.99f, 2);
        NativeBridge.ANlogRevenueWithData("p", 0.99f, 2, "t", "r", "d");

        // Compared as one ordered list, so a swapped argument, a call sent to the wrong operation
        // and a doubled call all fail. A new call above needs its text at the same position here.
        Assert.Equal(new[]
        {
            "StartApp", "PauseApp", "StartApp", "StartScene(3, Menu)", "ButtonClick(Play)", "GameOver(classic)",
            "LootAppend(gold, 5)", "LootConsume(gold, 3, hat)", "StartLevel(Game/lvl1, classic)", "LevelWin(Game/lvl1, classic)",
            "LevelLose(Game/lvl1, classic)", "InappShopButtonClick()", "InappItemButtonClick(Hat, hat_01)",
            "InappPurchaseCompleted(hat_01)", "InappPurchaseFailed(hat_02)", "InappPurchaseCancelled(hat_03)",
            "InappPurchaseRefunded(hat_04)", "InappPurchaseRestored(True)", "LogEvent(e1)", "LogEvent(e2, {key1=value1, key2=value2})",
            "LogTimedEvent(t1)", "LogTimedEvent(t2, {key1=value1, key2=value2})", "EndTimedEvent(t1)",
            "SetCustomData({key1=value1, key2=value2})", "ANlogRevenue(p, 0.99, 2)", "ANlogRevenueWithData(p, 0.99, 2, t, r, d)",
        }, bridge.calls);
    }

    [Fact]
    public void SetDebugMode_writes_the_bridge_flag()
    {
        var bridge = new RecordingBridge();
        NativeBridge.nativeBridge = bridge;

        NativeBridge.SetDebugMode(true);
        Assert.True(NativeBridge.DebugMode);
        NativeBridge.SetDebugMode(false);

        // Both writes reach the bridge, including the false; reading DebugMode back gives the last
        // one.
        Assert.Equal(new[] { true, false }, bridge.debugModeWrites);
        Assert.False(NativeBridge.DebugMode);
    }

    [Fact]
    public void The_info_getters_return_the_empty_text()
    {
        Assert.Equal(new[] { "", "", "", "", "" },
            new[] { NativeBridge.GetAppID(), NativeBridge.GetURL(), NativeBridge.GetDeviceInfo(), NativeBridge.GetGeoInfo(), NativeBridge.GetAppInfo() });
    }

    [Fact]
    public void On_Android_the_facade_reaches_the_Java_side_of_the_running_engine()
    {
        var java = new RecordingJava();
        // Without the recording bridge the facade uses the platform's own, here AndroidBridge, and
        // the Java side passed in stands behind it.
        using var world = new AnalyticsWorld(RuntimePlatform.Android, java, recordingBridge: false);

        // Sent before StartApp on purpose: the Android bridge drops reports until it has been
        // started and does not catch up on them later, so only the second LevelWin appears in the
        // final list.
        NativeBridge.LevelWin("Game/lvl1", "classic");
        Assert.Empty(java.trail);

        NativeBridge.StartApp();
        NativeBridge.LevelWin("Game/lvl1", "classic");

        Assert.Equal(new[] { "generateWinLevelEvent(String \"Game/lvl1\", String \"classic\")" }, java.staticCalls.Select(c => c.call));
    }
}

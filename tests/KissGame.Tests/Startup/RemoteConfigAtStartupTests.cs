/*
 * Boots the game headless with no service address configured and checks the fallback: the shipped
 * default file ends up in the settings store, and a parameter can be read from it. The host is
 * disposed before its data folder is deleted, even when a check fails.
 */
using CustomCode;
using Engine;
using QZConfigsParser;
using Studio.RemoteConfig;

namespace KissGame.Tests.Startup;

using Hub = global::QZEvents.QZEvents;

/// <summary>The game's start-up scene fetches the remote configuration with the files the game ships.</summary>
public sealed class RemoteConfigAtStartupTests
{
    [Fact]
    public void Without_a_service_address_the_game_uses_its_default_file_and_says_so_in_one_line()
    {
        var (host, _, logs, data) = GameAssets.Engine();
        try
        {
            host.Boot();
            host.RunFrames(3);

            Assert.True(GCCStaticData.one_call);
            Assert.Equal("", GCCStaticData.main_acs_domain);
            Assert.Equal(new[] { "balancer" }, GCCStaticData.listProvider);
            var shipped = File.ReadAllText(Path.Combine(GameAssets.path, "StreamingAssets", "default_storage_config.json"));
            Assert.Equal(shipped, Settings.GetString("default_storage_configs"));
            Assert.Equal(60, GCCconfigsHandler.GetParamToInt("balancer", "interstitial_delay"));
            // Single fails on no match as well as on two, so a repeated report breaks the test
            // too. The level must be a warning, not an error.
            var line = Assert.Single(logs, l => l.message.StartsWith("Remote configuration: ", StringComparison.Ordinal));
            Assert.Equal(LogType.Warning, line.type);
            Assert.Contains("no service address is set", line.message);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}

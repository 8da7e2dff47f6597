/*
 * Makes the configuration fetch fail in different ways and checks which text is used instead and
 * what the settings store holds afterwards. A test writes the service address with AppConfig,
 * starts a run with Run, seeds settings if needed and then calls GCCConfigs, in that order. The
 * stored copy wins over the default file, and the default file is itself stored when there was no
 * copy.
 */
using Engine;
using Studio.RemoteConfig;

namespace Studio.Tests.RemoteConfig;

/// <summary>Every way the service can fail, each against a real server (or none) on 127.0.0.1: the fallback it takes and what stays stored.</summary>
public sealed class FallbackTests : IDisposable
{
    private const string Key = "default_storage_configs";
    private readonly RemoteConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pairs each failure with and without a stored copy: five failures give ten cases.
    /// </summary>
    public static TheoryData<string, bool> Failures()
    {
        var data = new TheoryData<string, bool>();
        foreach (var failure in new[] { "slow", "status 500", "broken JSON", "closed mid-body", "no service" })
        {
            data.Add(failure, true);
            data.Add(failure, false);
        }
        return data;
    }

    /// <summary>
    /// Starts the failing service where one is needed and returns its address. The broken JSON
    /// stops inside an object, while the cut answer ends after 20 bytes of its body.
    /// </summary>
    private string Address(string failure) => failure switch
    {
        // The limit is the client's own setting; a short one shows the same behaviour as the 10 s of a real run.
        "slow" => _world.Service(delaySeconds: 3).baseAddress,
        "status 500" => _world.Service(status: 500).baseAddress,
        "broken JSON" => _world.Service("""{"a": {"version": "9", "config": {"speed": """).baseAddress,
        "closed mid-body" => _world.Service(cutAfterBytes: 20).baseAddress,
        _ => RemoteConfigWorld.NoService(),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_uses_the_stored_copy_or_else_the_default_file_and_stores_no_bad_answer(string failure, bool storedBefore)
    {
        _world.AppConfig(Address(failure));
        _world.Run();
        // What an earlier run of this version left behind.
        Settings.SetString("vers_app", "1.0.0");
        if (storedBefore) Settings.SetString(Key, RemoteConfigWorld.StoredCopy);
        // Only the slow service needs a short limit; the others fail at once, and on a loaded machine a short
        // limit would turn their answer into a time-out.
        GCCStaticData.url_timeOut = failure == "slow" ? 0.5f : 10f;
        // A marker value: a time-out leaves it untouched, while the other failures replace it with
        // their own error text, which the checks at the end tell apart.
        GCCStaticData.error_auth = "earlier";

        GCCconfigsHandler.GCCConfigs();

        var expected = storedBefore ? RemoteConfigWorld.StoredCopy : RemoteConfigWorld.DefaultFile;
        Assert.Equal(expected, Settings.GetString(Key));
        Assert.Equal("error", GCCconfigsHandler.default_storage_configs_load);
        Assert.Equal("error", GCCconfigsHandler.balancer_config);
        // The two sources are told apart by their content: the stored copy has version s1 and
        // speed 2, the default file d1 and speed 1.
        Assert.Equal(storedBefore ? "s1" : "d1", RemoteConfigWorld.LastInitBalancer()!["a"]);
        Assert.Equal(storedBefore ? 2 : 1, GCCconfigsHandler.GetParamToInt("a", "speed"));

        // Single also proves that a failure gives one warning, not one per step.
        var fallback = Assert.Single(_world.Lines(LogType.Warning));
        Assert.Contains(storedBefore ? "the stored configuration from an earlier run is used" : "default_storage_config.json is used", fallback);
        if (failure == "slow")
        {
            Assert.Contains("timeOut превышен", _world.Lines(LogType.Log));
            Assert.Equal("earlier", GCCStaticData.error_auth);
        }
        else
        {
            Assert.NotEqual("earlier", GCCStaticData.error_auth);
            Assert.Equal(GCCStaticData.error_auth, GCCStaticData.error_code_auth);
            Assert.Contains(GCCStaticData.error_auth, fallback);
        }
    }

    [Fact]
    public void The_next_run_without_a_service_uses_what_the_first_run_stored()
    {
        _world.AppConfig(RemoteConfigWorld.NoService());
        _world.Run();
        GCCconfigsHandler.GCCConfigs();
        Assert.Equal(RemoteConfigWorld.DefaultFile, Settings.GetString(Key));

        // Second run, now with a working service: its good answer must replace the default text
        // that the first run stored.
        var service = _world.Service();
        _world.AppConfig(service.baseAddress);
        _world.Run();
        GCCconfigsHandler.GCCConfigs();
        Assert.Equal(RemoteConfigWorld.GoodAnswer, Settings.GetString(Key));

        // Third run, offline again: the store must keep the fetched answer and not go back to the
        // default file.
        _world.AppConfig(RemoteConfigWorld.NoService());
        _world.Run();
        GCCconfigsHandler.GCCConfigs();
        Assert.Equal(RemoteConfigWorld.GoodAnswer, Settings.GetString(Key));
        Assert.Equal("7", RemoteConfigWorld.LastInitBalancer()!["a"]);
    }

    [Fact]
    public void Without_a_stored_copy_or_a_default_file_nothing_is_stored_and_one_line_says_what_to_ship()
    {
        File.Delete(Path.Combine(_world.streamingAssets, "default_storage_config.json"));
        _world.AppConfig(RemoteConfigWorld.NoService());
        _world.Run();

        GCCconfigsHandler.GCCConfigs();

        Assert.False(Settings.HasKey(Key));
        Assert.Contains(_world.Lines(LogType.Warning), l => l.Contains("ship default_storage_config.json"));
        // With nothing loaded, the string getter answers with the text "error" rather than null.
        Assert.Equal("error", GCCconfigsHandler.GetParamToString("a", "speed"));
    }
}

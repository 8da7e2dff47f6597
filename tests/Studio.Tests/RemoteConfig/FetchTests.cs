/*
 * Drives GCCConfigs against local configuration services and checks the request sent, the text
 * kept in the settings store and the versions passed on per provider. RemoteConfigWorld holds the
 * app configuration, the services and the captured log; calling Run again starts a new run over
 * the same settings store, which is how the tests cover identifiers, stored copies and version
 * changes between runs. AppConfig comes before Run, and values are seeded between Run and the
 * fetch.
 */
using System.Text;
using Engine;
using Studio.RemoteConfig;

namespace Studio.Tests.RemoteConfig;

/// <summary>The fetch against real configuration services on 127.0.0.1, and what it keeps in the settings store.</summary>
public sealed class FetchTests : IDisposable
{
    private const string Key = "default_storage_configs";
    private readonly RemoteConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_fresh_fetch_posts_the_request_stores_the_answer_and_reports_the_versions()
    {
        var service = _world.Service();
        _world.AppConfig(service.baseAddress);
        _world.Run();

        GCCconfigsHandler.GCCConfigs();

        var request = Assert.Single(service.received);
        Assert.Equal("POST", request.method);
        Assert.Equal("/api/v1/get-config", request.path);
        Assert.Equal("application/x-www-form-urlencoded", request.headers["Content-Type"]);
        // The header name really contains %20, so it is separate from Content-Type, which keeps
        // the form type although the body is JSON text.
        Assert.Equal("application/json", request.headers["Content%20Type"]);
        Assert.False(request.chunked);
        // The body goes out in one piece with a true length, not in chunks.
        Assert.Equal(request.body.Length, request.declaredLength);
        var uid = Settings.GetString("uniqueID");
        // Compared as plain text, so the spaces after "mode": and "uid": are part of what is
        // checked. Provider b has no level and is sent without that member.
        Assert.Equal("{\"mode\": \"live\",\"uid\": \"" + uid + "\", \"configs\":[{\"provider\":\"a\",\"level\":1},{\"provider\":\"b\"}]}",
            Encoding.ASCII.GetString(request.body));

        Assert.Equal(RemoteConfigWorld.GoodAnswer, Settings.GetString(Key));
        Assert.Equal(RemoteConfigWorld.GoodAnswer, GCCconfigsHandler.default_storage_configs_load);
        Assert.Equal("", GCCStaticData.error_auth);
        // Each provider is passed on with the version found in the answer: 7 for a and 3 for b.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "7", ["b"] = "3" }, RemoteConfigWorld.LastInitBalancer());
        Assert.Equal(5, GCCconfigsHandler.GetParamToInt("a", "speed"));
        Assert.DoesNotContain(_world.logs, l => l.type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void The_identifier_is_made_once_per_installation_in_its_canonical_form()
    {
        _world.AppConfig(RemoteConfigWorld.NoService());
        _world.Run();
        var first = GCCStaticData.GetUniqueID();
        // Lower-case hex digits in groups of 8, 4, 4, 4 and 12, without braces.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);

        // The new run finds the identifier in the settings store, so the same text must come back
        // instead of a fresh one.
        _world.Run();
        Assert.Equal(first, GCCStaticData.GetUniqueID());
        Assert.Equal(first, GCCconfigsHandler.UID);
    }

    /// <summary>
    /// Only "release" among these build types asks for live data; the other two ask for test data.
    /// </summary>
    [Theory]
    [InlineData("release", "live")]
    [InlineData("test", "test")]
    [InlineData("screenshot", "test")]
    public void The_build_type_picks_the_request_mode(string buildType, string mode)
    {
        var service = _world.Service();
        _world.AppConfig(service.baseAddress);
        _world.Run(buildType: buildType);

        GCCconfigsHandler.GCCConfigs();

        Assert.StartsWith("{\"mode\": \"" + mode + "\",", Encoding.ASCII.GetString(Assert.Single(service.received).body));
    }

    [Fact]
    public void A_second_call_in_the_same_run_sends_nothing()
    {
        var service = _world.Service();
        _world.AppConfig(service.baseAddress);
        _world.Run();

        GCCconfigsHandler.GCCConfigs();
        // The one_call flag set by the first call makes this one return without a request.
        GCCconfigsHandler.GCCConfigs();

        Assert.Single(service.received);
        Assert.True(GCCStaticData.one_call);
    }

    [Fact]
    public void Versions_pair_with_the_providers_by_position_not_by_name()
    {
        // The app configuration lists a before b, but the answer has b first. The first version,
        // B, therefore goes to a and the second, A, to b.
        var service = _world.Service("""{"b": {"version": "B", "config": {}}, "a": {"version": "A", "config": {}}}""");
        _world.AppConfig(service.baseAddress);
        _world.Run();

        GCCconfigsHandler.GCCConfigs();

        Assert.Equal(new Dictionary<string, string> { ["a"] = "B", ["b"] = "A" }, RemoteConfigWorld.LastInitBalancer());
    }

    [Fact]
    public void No_request_goes_to_the_reserve_address()
    {
        var reserve = _world.Service();
        // The main address is dead while the reserve service is up, so any attempt to switch over
        // would show in its received list.
        _world.AppConfig(RemoteConfigWorld.NoService(), reserve.baseAddress);
        _world.Run();

        GCCconfigsHandler.GCCConfigs();

        Assert.Empty(reserve.received);
        Assert.Equal(reserve.baseAddress, GCCStaticData.reserve_acs_domain);
    }

    [Fact]
    public void Without_a_service_address_the_default_file_is_used_at_once_and_one_line_says_so()
    {
        // An empty address is treated as not configured: it gives a single warning and no error
        // line.
        _world.AppConfig("");
        _world.Run();

        GCCconfigsHandler.GCCConfigs();

        Assert.Equal(RemoteConfigWorld.DefaultFile, Settings.GetString(Key));
        var line = Assert.Single(_world.Lines(LogType.Warning));
        Assert.Contains("no service address is set", line);
        Assert.Contains("default_storage_config.json is used", line);
        Assert.Empty(_world.Lines(LogType.Error));
    }

    [Fact]
    public void Missing_members_of_app_config_are_logged_and_the_fallback_applies()
    {
        // Written directly instead of through AppConfig, to get a file whose acs object lacks its
        // members.
        File.WriteAllText(Path.Combine(_world.streamingAssets, "app_config.json"), """{"acs": {}}""");
        _world.Run();

        GCCconfigsHandler.GCCConfigs();

        // The whole list is compared, so the order of the three lines counts as well as their
        // text.
        Assert.Equal(new[] { "Провайдеры не найдены", "reserve_acs_domain не найден", "main_acs_domain не найден" }, _world.Lines(LogType.Error));
        // A missing member is held as the text "error", not as null or an empty text.
        Assert.Equal("error", GCCStaticData.options_acs);
        Assert.Equal("error", GCCStaticData.main_acs_domain);
        Assert.Equal(RemoteConfigWorld.DefaultFile, Settings.GetString(Key));
    }

    [Fact]
    public void A_changed_app_version_drops_the_stored_copy()
    {
        _world.AppConfig(RemoteConfigWorld.NoService());
        _world.Run(version: "1.0.0");
        Settings.SetString(Key, RemoteConfigWorld.StoredCopy);
        // Records 1.0.0 as the version last seen, and Save keeps it for the next run, which then
        // counts as an update.
        GCCStaticData.UpdateVersionApp();
        Settings.Save();

        _world.Run(version: "1.1.0");
        GCCconfigsHandler.GCCConfigs();

        // The flag is kept as text, so it is compared with "true" and not with a Boolean.
        Assert.Equal("true", GCCStaticData.update_version);
        Assert.Equal("1.1.0", Settings.GetString("vers_app"));
        Assert.Equal(RemoteConfigWorld.DefaultFile, Settings.GetString(Key));
        Assert.Equal("d1", RemoteConfigWorld.LastInitBalancer()!["a"]);
    }

    [Fact]
    public void The_same_version_keeps_the_stored_copy()
    {
        _world.AppConfig(RemoteConfigWorld.NoService());
        _world.Run();
        // Recording the version on a fresh store returns true. The copy is stored only after this
        // call, so the next run finds both a matching version and a copy to keep.
        Assert.True(GCCStaticData.UpdateVersionApp());
        Settings.SetString(Key, RemoteConfigWorld.StoredCopy);
        Settings.Save();

        _world.Run();
        GCCconfigsHandler.GCCConfigs();

        Assert.Equal("false", GCCStaticData.update_version);
        Assert.Equal(RemoteConfigWorld.StoredCopy, Settings.GetString(Key));
    }

    [Fact]
    public void A_service_slower_than_ten_seconds_gives_way_to_the_stored_copy()
    {
        // The one real wait: the limit as shipped, and a service answering after 11 s.
        var slow = _world.Service(delaySeconds: 11);
        _world.AppConfig(slow.baseAddress);
        _world.Run();
        // The recorded version has to match this run's, or the stored copy would be dropped before
        // the fallback could use it.
        Settings.SetString("vers_app", "1.0.0");
        Settings.SetString(Key, RemoteConfigWorld.StoredCopy);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        GCCconfigsHandler.GCCConfigs();
        watch.Stop();

        Assert.Equal(10f, GCCStaticData.url_timeOut);
        // The call blocks, so the watch measures its whole wait. Half a second of slack below the
        // 10 s limit allows for timer inaccuracy; there is no upper bound, so a loaded machine
        // does not fail the test.
        Assert.True(watch.Elapsed.TotalSeconds >= 9.5, $"gave up after {watch.Elapsed.TotalSeconds:0.0} s, before the limit");
        Assert.Contains("timeOut превышен", _world.Lines(LogType.Log));
        Assert.Equal(RemoteConfigWorld.StoredCopy, Settings.GetString(Key));
        Assert.Equal("error", GCCconfigsHandler.balancer_config);
    }
}

/*
 * Checks the push notification wrapper by the exact trail of Java calls that a recording bridge
 * writes down, with release steps included. Engine must be called before Wrapper, as it makes the
 * asset folder where the wrapper's template is written. Creating the wrapper schedules the texts
 * of the notification resource, and each frame after that asks for the last sent text until there
 * is one. On platforms other than Android the same calls must leave the trail empty.
 */
using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Shell;

/// <summary>Every call of the push notifications to the Java side, through a recording bridge, and the stand-ins elsewhere.</summary>
public sealed class PushNotificationsTests : IDisposable
{
    private const string Class = "com.norvale.pushnotifications.PushNotifications";
    private readonly RecordingJava _java = new();
    private TestEngine? _engine;

    public void Dispose() => _engine?.Dispose();

    private TestEngine Engine(RuntimePlatform platform = RuntimePlatform.Android, string notification = "Come back!\nA kiss is waiting")
    {
        _engine = new TestEngine(platform: platform, javaBridge: _java);
        // The texts are written before a wrapper exists, because it reads them while it is being
        // created.
        var resources = Path.Combine(_engine.root, "assets", "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "notification.txt"), notification);
        return _engine;
    }

    private PushNotificationsWrapper Wrapper(int? hours = null, bool? test = null)
    {
        // A null argument leaves its field out of the template, so the component's own default
        // applies; this is how the tests reach the defaults.
        var fields = (hours is null ? "" : $", \"Hours\": {hours}") + (test is null ? "" : $", \"test\": {(test.Value ? "true" : "false")}");
        File.WriteAllText(Path.Combine(_engine!.root, "assets", "Resources", "Push.template.json"),
            "{\"name\": \"Push\", \"components\": [{\"type\": \"PushNotificationsWrapper\"" + fields + "}]}");
        return EngineObject.Instantiate(Resources.Load<Template>("Push")!).GetComponent<PushNotificationsWrapper>()!;
    }

    // The first three steps of every operation; from the second on, the references they replace are released.
    private static IEnumerable<string> Connect(int activity, int instance)
    {
        // The bridge numbers objects as they are made, and an operation makes two, the activity
        // and then the instance. Each replaces the one numbered two lower: Connect(3, 4) expects
        // the release of #1 after the new activity and of #2 after the new instance. The first
        // operation has nothing to release.
        yield return "GetCurrentActivity";
        if (activity > 1) yield return $"release #{activity - 2}";
        yield return "FindClass " + Class;
        yield return $"static {Class}.instance() : Object";
        yield return $"made #{instance}";
        if (activity > 1) yield return $"release #{instance - 2}";
        yield return "release class " + Class;
        yield return $"#{instance}.setContext(#{activity})";
    }

    [Fact]
    public void Creating_the_wrapper_with_test_on_schedules_the_texts_after_180_seconds()
    {
        Engine();
        Wrapper(test: true);

        // No frame has run, so the scheduling belongs to the creation itself.
        Assert.Equal(Connect(1, 2).Append("#2.SendNotification(String[] [\"Come back!\", \"A kiss is waiting\"], int 180)"), _java.trail);
    }

    [Theory]
    [InlineData(null, 43200)]
    [InlineData(24, 86400)]
    [InlineData(1, 3600)]
    public void The_delay_is_the_hours_in_seconds(int? hours, int seconds)
    {
        Engine();
        // The test field is written as false, so the delay comes from the hours: 24 times 3600 is
        // 86400. Without hours the default gives 43200 seconds, which is 12 hours.
        Wrapper(hours: hours, test: false);

        // Object 2 is the instance made by the first operation, which is the scheduling.
        var call = Assert.Single(_java.objects.Single(o => o.id == 2).calls, c => c.method == "SendNotification");
        Assert.Equal(JavaValue.Of(seconds), call.args[1]);
        Assert.Equal(JavaType.Void, call.returnType);
    }

    [Fact]
    public void Three_lines_ending_with_a_line_feed_pass_four_texts_the_last_empty()
    {
        Engine(notification: "one\ntwo\nthree\n");
        Wrapper();

        var call = _java.objects.Single(o => o.id == 2).calls.Single(c => c.method == "SendNotification");
        // The text is split at each line feed, so the last one leaves an empty string behind it,
        // and that is passed on too.
        Assert.Equal(new[] { "one", "two", "three", "" }, call.args[0].asStringArray);
    }

    [Fact]
    public void The_last_text_is_asked_each_frame_until_a_notification_was_sent_then_kept()
    {
        Engine();
        var wrapper = Wrapper();
        _java.answers["getSend"] = JavaValue.Of(false);
        // Drops the scheduling calls, so the trail holds just what the frames add.
        _java.trail.Clear();

        _engine!.Frame();
        // Scheduling used objects 1 and 2, so the first question runs on 3 and 4.
        Assert.Equal(Connect(3, 4).Append("#4.getSend()"), _java.trail);
        Assert.Null(wrapper.lastAnswer);
        _engine.Frame();
        // The trail was not cleared between the two frames, so it holds one question from each.
        Assert.Equal(2, _java.trail.Count(t => t.EndsWith(".getSend()", StringComparison.Ordinal)));
        Assert.DoesNotContain(_java.trail, t => t.Contains("currentMessage", StringComparison.Ordinal));

        _java.answers["getSend"] = JavaValue.Of(true);
        _java.answers["currentMessage"] = JavaValue.Of("A kiss is waiting");
        _java.trail.Clear();
        _engine.Frame();
        // The second frame used 5 and 6. Now a positive answer leads to a second operation in the
        // same frame, with a connection of its own: 7 and 8 ask, 9 and 10 fetch the text.
        Assert.Equal(Connect(7, 8).Append("#8.getSend()").Concat(Connect(9, 10)).Append("#10.currentMessage()"), _java.trail);
        Assert.Equal("A kiss is waiting", wrapper.lastAnswer);
        Assert.Equal("A kiss is waiting", PushNotificationsWrapper.lastPushNoteText);

        _java.trail.Clear();
        _engine.Frame(3);
        // Once the text is known, three more frames must not reach the Java side.
        Assert.Empty(_java.trail);
        Assert.Equal("A kiss is waiting", wrapper.GetLastPushNote());
    }

    [Fact]
    public void Each_operation_releases_the_activity_and_instance_it_replaces()
    {
        Engine();
        Wrapper();
        _java.answers["getSend"] = JavaValue.Of(false);
        _engine!.Frame(2);

        var released = _java.objects.Where(o => o.released).Select(o => o.id).ToList();
        var live = _java.objects.Where(o => !o.released).Select(o => o.id).ToList();
        // Scheduling made 1 and 2, the two frames made 3 to 6. The latest pair stays alive until
        // another operation replaces it.
        Assert.Equal(new[] { 1, 2, 3, 4 }, released);
        Assert.Equal(new[] { 5, 6 }, live);
    }

    [Fact]
    public void A_failing_java_side_reaches_the_caller_and_is_logged_there()
    {
        Engine();
        // Set before the wrapper is created, so its first operation fails. The exception ends up
        // in the engine's log and does not escape from Wrapper, or the test would stop there.
        _java.failing.Add("FindClass");
        Wrapper();

        Assert.Contains(_engine!.logs, l => l.type == LogType.Exception && l.message.Contains("ClassNotFoundException", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Other_platforms_call_nothing(RuntimePlatform platform)
    {
        Engine(platform);
        var wrapper = Wrapper(test: true);
        _engine!.Frame(3);

        Assert.Empty(_java.trail);
        Assert.Null(PushNotificationsWrapper.lastPushNoteText);
        Assert.Null(wrapper.GetLastPushNote());
        // Used directly, without the wrapper, the class must also answer with false and an empty
        // text and not touch the bridge.
        var direct = new PushNotificationAndroid(60);
        Assert.False(direct.getSend());
        Assert.Equal("", direct.currentMessage());
        Assert.Empty(_java.trail);
    }

    [Fact]
    public void The_ios_stand_in_reads_the_texts_and_schedules_nothing()
    {
        Engine(RuntimePlatform.IPhonePlayer, notification: "a\nb");
        var ios = new SceneObject("Push").AddComponent<PushNotificationsIOS>();
        // Given a value first, so the check below shows that it is cleared when the component
        // starts.
        ios.currentMessage = "old";
        _engine!.Frame();

        Assert.Equal(new[] { "a", "b" }, ios.texts);
        Assert.Equal("", ios.currentMessage);
        Assert.Equal(3, ios.testMinutes);
        Assert.Empty(_java.trail);
    }

    [Fact]
    public void A_missing_notification_resource_is_named_in_one_line()
    {
        Engine();
        File.Delete(Path.Combine(_engine!.root, "assets", "Resources", "notification.txt"));
        Wrapper();

        Assert.Single(_engine.logs, l => l.type == LogType.Error && l.message.Contains("\"notification\" is missing", StringComparison.Ordinal));
        // Scheduling still takes place with an empty list of texts, after the default delay, since
        // neither field was written.
        Assert.Contains("#2.SendNotification(String[] [], int 43200)", _java.trail);
    }
}

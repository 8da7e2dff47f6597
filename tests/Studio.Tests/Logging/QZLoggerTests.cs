/*
 * Checks what a QZLogger writes to the platform log and what it puts in the static store of
 * QZLoggerConsole. A test usually starts one TestEngine through Engine(), sets the static flags
 * customCodeEnable and customCodeIsInit if it needs them, and then logs; engine.logs shows the
 * platform side and QZLoggerConsole.logs the store side. Tests that leave customCodeIsInit alone
 * but expect capture rely on it being false under a new engine. xUnit builds a new instance of the
 * class for each case and disposes it afterwards, so an engine never outlives its case.
 */
using System.Globalization;
using Engine;
using QZLogging;

namespace Studio.Tests.Logging;

public sealed class QZLoggerTests : IDisposable
{
    /// <summary>
    /// Stays null until a test asks for an engine, which the test that logs without any engine
    /// depends on.
    /// </summary>
    private TestEngine? _engine;

    /// <summary>
    /// The platform counts only on the first call in a test: later calls return the engine already
    /// made, whatever platform they name.
    /// </summary>
    private TestEngine Engine(RuntimePlatform platform = RuntimePlatform.LinuxPlayer) => _engine ??= new TestEngine(platform);

    public void Dispose()
    {
        _engine?.Dispose();
    }

    /// <summary>
    /// The space is added only when it is missing, and an empty or null tag gives empty text, not a
    /// lone space. No engine is started, so making a logger must work without one.
    /// </summary>
    [Theory]
    [InlineData("Tallyfold: ", "Tallyfold: ")]
    [InlineData("Tallyfold:", "Tallyfold: ")]
    [InlineData("QZNetwork: ", "QZNetwork: ")]
    [InlineData("CustomResourceManager:", "CustomResourceManager: ")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_tag_ends_with_exactly_one_space(string? given, string expected)
    {
        // The constructor and the factory are both checked, so a change to the tag rule has to
        // reach both.
        Assert.Equal(expected, new QZLogger(given).logPrefix);
        Assert.Equal(expected, QZLogger.GetInstance(given).logPrefix);
    }

    [Fact]
    public void Every_GetInstance_makes_a_new_logger_and_the_plain_one_has_no_tag_and_is_kept_for_the_run()
    {
        Engine();
        // Two calls with the same tag must give two objects, so loggers are not cached by tag;
        // only the plain Logger is shared.
        Assert.NotSame(QZLogger.GetInstance("QZFiles: "), QZLogger.GetInstance("QZFiles: "));
        Assert.Equal("", new QZLogger().logPrefix);
        Assert.Equal("", QZLogger.Logger.logPrefix);
        Assert.Same(QZLogger.Logger, QZLogger.Logger);
    }

    /// <summary>
    /// Pairs each method with its LogType. The number behind the LogType is also the kind expected
    /// in the store: 3 for Log, 2 for Warning, 0 for Error.
    /// </summary>
    public static TheoryData<string, LogType> Severities => new()
    {
        { nameof(QZLogger.Log), LogType.Log },
        { nameof(QZLogger.LogWarning), LogType.Warning },
        { nameof(QZLogger.LogError), LogType.Error },
    };

    /// <summary>
    /// Turns a method name from the theory data back into a call. An unknown name throws, so a row
    /// added without a matching case fails instead of passing with nothing written.
    /// </summary>
    private static void Write(QZLogger logger, string method, string? message)
    {
        switch (method)
        {
            case nameof(QZLogger.Log): logger.Log(message); break;
            case nameof(QZLogger.LogWarning): logger.LogWarning(message); break;
            case nameof(QZLogger.LogError): logger.LogError(message); break;
            default: throw new ArgumentOutOfRangeException(nameof(method));
        }
    }

    [Theory]
    [MemberData(nameof(Severities))]
    public void A_line_is_the_tag_then_the_message_with_the_matching_severity(string method, LogType severity)
    {
        var engine = Engine();
        // The tag is given without its space, so the expected "Tallyfold: Pause" also proves that
        // the space reaches the written line.
        Write(QZLogger.GetInstance("Tallyfold:"), method, "Pause");
        var line = Assert.Single(engine.logs);
        Assert.Equal(("Tallyfold: Pause", severity), (line.message, line.type));
    }

    [Theory]
    [MemberData(nameof(Severities))]
    public void The_shared_logger_writes_the_message_alone(string method, LogType severity)
    {
        var engine = Engine();
        Write(QZLogger.Logger, method, "plain words");
        Assert.Equal((severity, "plain words"), (engine.logs.Single().type, engine.logs.Single().message));
    }

    [Fact]
    public void No_message_writes_nothing_even_during_start_up()
    {
        var engine = Engine();
        // With start-up capture switched on, a null message that slipped through would show in the
        // platform log or in the store, so both are checked.
        QZLoggerConsole.customCodeEnable = true;
        var logger = QZLogger.GetInstance("QZEvents: ");
        foreach (var method in new[] { nameof(QZLogger.Log), nameof(QZLogger.LogWarning), nameof(QZLogger.LogError) })
            Write(logger, method, null);
        logger.LogException(null);
        Assert.Empty(engine.logs);
        // Null, not an empty list: the store's list does not exist until a first record is kept.
        Assert.Null(QZLoggerConsole.logs);
    }

    [Fact]
    public void An_exception_is_logged_as_an_exception_without_the_tag()
    {
        var engine = Engine();
        QZLogger.GetInstance("QZNetwork: ").LogException(new InvalidOperationException("socket closed"));
        var line = Assert.Single(engine.logs);
        Assert.Equal(LogType.Exception, line.type);
        // The type's short name without its namespace, then the message. The tag "QZNetwork: "
        // must not appear.
        Assert.Equal("InvalidOperationException: socket closed", line.message);
    }

    [Theory]
    [MemberData(nameof(Severities))]
    public void During_the_hosts_start_up_each_line_goes_into_the_store_with_its_kind(string method, LogType severity)
    {
        Engine();
        // Capture needs both settings: the host's custom code enabled and its initialisation not
        // yet finished.
        QZLoggerConsole.customCodeEnable = true;
        QZLoggerConsole.customCodeIsInit = false;
        Write(QZLogger.GetInstance("CustomResourceManager: "), method, "reading files");

        var record = Assert.Single(QZLoggerConsole.logs!);
        // The tag stays inside the message, the timestamp is empty because this line carries no
        // date and time, and a first occurrence counts as 1.
        Assert.Equal(("", "CustomResourceManager: reading files", "", (int)severity, 1),
            (record.timestamp, record.message, record.stackTrace, record.type, record.logCount));
        // The same line must also reach the collapsed list, which is kept beside the full one.
        Assert.Equal("CustomResourceManager: reading files", Assert.Single(QZLoggerConsole.collapsedLogs!).message);
    }

    [Fact]
    public void During_start_up_an_exception_is_stored_with_its_full_text_and_kind_4()
    {
        Engine();
        QZLoggerConsole.customCodeEnable = true;
        Exception thrown;
        // The exception is really thrown because .NET fills in its stack trace only then; the
        // check for this test's own name in the stored text needs that trace.
        try { throw new FormatException("bad file"); }
        catch (FormatException e) { thrown = e; }

        QZLogger.GetInstance("QZConfigParser: ").LogException(thrown);

        var record = Assert.Single(QZLoggerConsole.logs!);
        Assert.Equal(thrown.ToString(), record.message);
        Assert.Contains("FormatException: bad file", record.message, StringComparison.Ordinal);
        Assert.Contains(nameof(During_start_up_an_exception_is_stored_with_its_full_text_and_kind_4), record.message, StringComparison.Ordinal);
        // The trace is already part of the message, so the separate stackTrace field stays empty.
        Assert.Equal(("", 4), (record.stackTrace, record.type));
    }

    /// <summary>
    /// These are three of the four flag combinations; the one left out, enabled and not yet
    /// initialised, is the start-up window in which the store is filled.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // outside the host: never
    [InlineData(false, true)]
    [InlineData(true, true)]   // after the host's start-up the console hears the platform log instead
    public void Outside_the_hosts_start_up_the_logger_leaves_the_store_alone(bool customCodeEnable, bool customCodeIsInit)
    {
        var engine = Engine();
        QZLoggerConsole.customCodeEnable = customCodeEnable;
        QZLoggerConsole.customCodeIsInit = customCodeIsInit;
        var logger = QZLogger.GetInstance("Tallyfold: ");
        logger.Log("a");
        logger.LogWarning("b");
        logger.LogError("c");
        logger.LogException(new InvalidOperationException("d"));

        Assert.Null(QZLoggerConsole.logs);
        Assert.Null(QZLoggerConsole.collapsedLogs);
        // One platform line for each of the four calls, so leaving the store alone does not
        // silence the logger.
        Assert.Equal(4, engine.logs.Count);
    }

    [Fact]
    public void In_the_development_environment_with_a_console_a_line_starts_with_the_date_and_time()
    {
        var engine = Engine(RuntimePlatform.LinuxEditor);
        var console = new SceneObject("QZLogger").AddComponent<QZLoggerConsole>();
        // A stamp needs both an editor platform and a console in Instance; the test sets Instance
        // itself.
        QZLoggerConsole.Instance = console;
        QZLoggerConsole.customCodeEnable = true;

        // The stamp has no fraction of a second, so the bounds lose theirs too. A line logged at
        // 10:00:05.9 reads 10:00:05, which would fall before an untruncated bound of 10:00:05.8.
        var before = TruncateToSecond(DateTime.Now);
        QZLogger.GetInstance("QZEvents: ").Log("Ready");
        var after = TruncateToSecond(DateTime.Now);

        var line = engine.logs.Single().message;
        // The slashes and colons must be literal. In .NET date formats they follow the current
        // culture unless an invariant one is used.
        Assert.Matches(@"^\[\d\d/\d\d/\d{4} \d\d:\d\d:\d\d\] QZEvents: Ready$", line);
        // Skips the opening bracket and takes the 19 characters of the date and time: 10 for the
        // date, 1 space, 8 for the time.
        var written = DateTime.ParseExact(line.Substring(1, 19), "MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.InRange(written, before, after);

        // The store splits the date-time back off the line.
        var record = Assert.Single(QZLoggerConsole.logs!);
        // The first 22 characters are the two brackets, the 19 between them and the space after.
        // The stored timestamp therefore keeps its trailing space, and the message starts at the
        // tag.
        Assert.Equal((line[..22], "QZEvents: Ready"), (record.timestamp, record.message));
    }

    /// <summary>
    /// Each row lacks one of the two conditions for a stamp: the first two have a console but no
    /// editor platform, the last has the editor but no console.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]    // on a device: never
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.LinuxEditor, false)]   // no console component: no date-time either
    public void Without_the_development_environment_or_a_console_a_line_has_no_date_and_time(RuntimePlatform platform, bool withConsole)
    {
        var engine = Engine(platform);
        if (withConsole) QZLoggerConsole.Instance = new SceneObject("QZLogger").AddComponent<QZLoggerConsole>();
        QZLogger.GetInstance("QZEvents: ").Log("Ready");
        Assert.Equal("QZEvents: Ready", engine.logs.Single().message);
    }

    [Fact]
    public void A_destroyed_console_no_longer_stamps_lines()
    {
        var engine = Engine(RuntimePlatform.LinuxEditor);
        var console = new SceneObject("QZLogger").AddComponent<QZLoggerConsole>();
        QZLoggerConsole.Instance = console;
        // The test does not clear Instance itself, so the logger has to treat a destroyed console
        // like a missing one.
        EngineObject.DestroyImmediate(console.sceneObject);

        QZLogger.Logger.Log("after");
        Assert.Equal("after", engine.logs.Single().message);
    }

    [Fact]
    public void Without_any_engine_logging_does_not_throw_and_keeps_nothing()
    {
        // Engine() is deliberately not called here. If an engine were still current, the rest of
        // the test would prove nothing.
        Assert.Null(EngineHost.Current);
        var logger = QZLogger.GetInstance("QZFiles: ");
        logger.Log("early");
        logger.LogError("early error");
        logger.LogException(new InvalidOperationException("early exception"));
        QZLogger.Logger.Log("plain");

        // The console's store belongs to a run, and there is none.
        Assert.Null(QZLoggerConsole.logs);
    }

    [Fact]
    public void Start_up_capture_fills_the_store_of_the_running_engine_only()
    {
        Engine();
        QZLoggerConsole.customCodeEnable = true;
        var logger = QZLogger.GetInstance("QZFiles: ");
        logger.Log("early");
        logger.LogError("early error");
        logger.LogException(new InvalidOperationException("early exception"));

        // The exception is left out of this comparison because its stored message is the full
        // exception text; only its kind, 4, is checked below.
        Assert.Equal(new[] { ("QZFiles: early", 3), ("QZFiles: early error", 0) },
            QZLoggerConsole.logs!.Take(2).Select(l => (l.message, l.type)));
        Assert.Equal(4, QZLoggerConsole.logs![2].type);

        // A second engine started while the first still exists sees no records, so the static
        // store answers for the running engine and is not shared between engines.
        using (new TestEngine()) Assert.Null(QZLoggerConsole.logs);
    }

    [Fact]
    public void The_shared_loggers_HandleLog_can_listen_to_the_platform_log_directly()
    {
        Engine();
        // Neither flag is set here: a handler attached directly fills the store outside the
        // start-up rules.
        PlatformLog.messageReceived += QZLogger.Logger.HandleLog;
        PlatformLog.Log("info");
        PlatformLog.LogWarning("careful");
        PlatformLog.LogError("broken");
        // Removing the handler works only because Logger returns the same object each time.
        // Delegates are equal when target and method match, so a new logger per read would leave
        // the first one listening and "not heard" would be stored.
        PlatformLog.messageReceived -= QZLogger.Logger.HandleLog;
        PlatformLog.Log("not heard");

        Assert.Equal(new[] { ("info", 3), ("careful", 2), ("broken", 0) }, QZLoggerConsole.logs!.Select(l => (l.message, l.type)));
        Assert.NotEqual("", QZLoggerConsole.logs![2].stackTrace); // errors carry their stack trace
    }

    /// <summary>
    /// Drops the fraction of the second and keeps the kind. DateTime comparison looks only at the
    /// ticks, so the parsed stamp, which has no kind, can still be compared with these bounds.
    /// </summary>
    private static DateTime TruncateToSecond(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, t.Kind);
}

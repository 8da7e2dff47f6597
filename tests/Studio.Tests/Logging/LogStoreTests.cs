/*
 * Feeds lines straight into `QZLogger.HandleLog` and inspects the two static lists it fills on
 * `QZLoggerConsole`. `logs` holds the captured lines in order, up to `lineSize`; `collapsedLogs`
 * holds one record per distinct message and stack trace, with a count of the equal records still
 * in `logs`. The lists and `lineSize` are static, so tests that change them rely on the
 * `TestEngine` made for each test to start from the defaults again.
 */
using QZLogging;

namespace Studio.Tests.Logging;

/// <summary>The console's log store as <see cref="QZLogger.HandleLog(string, string, int)"/> fills it.</summary>
public sealed class LogStoreTests : IDisposable
{
    /// <summary>
    /// The trailing space is part of the stamp, so a row's message starts directly after this
    /// constant.
    /// </summary>
    private const string Stamp = "[06/11/2024 21:05:09] ";
    // The store belongs to the run: each test's engine starts it afresh.
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Field initialisers run in textual order, so the engine exists before the logger is fetched.
    /// Keep this field below `_engine`.
    /// </summary>
    private readonly QZLogger _logger = QZLogger.Logger;

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The list is null until the first `HandleLog`, so use this and `Collapsed` only after a line
    /// was logged. Both read the static field anew each time and so follow a replaced list.
    /// </summary>
    private static List<QZLoggerConsole.Log> Logs => QZLoggerConsole.logs!;
    private static List<QZLoggerConsole.Log> Collapsed => QZLoggerConsole.collapsedLogs!;

    [Fact]
    public void The_store_starts_empty_and_the_lists_appear_with_the_first_message()
    {
        Assert.Null(QZLoggerConsole.logs);
        Assert.Null(QZLoggerConsole.collapsedLogs);
        Assert.Equal(300, QZLoggerConsole.lineSize);
        Assert.False(QZLoggerConsole.customCodeEnable);
        Assert.False(QZLoggerConsole.customCodeIsInit);

        _logger.HandleLog("first", "at A()", 2);

        var record = Assert.Single(Logs);
        Assert.Equal(("", "first", "at A()", 2, 1), (record.timestamp, record.message, record.stackTrace, record.type, record.logCount));
        // Record equality looks at message and stack trace only, so this check says nothing about
        // the collapsed record's timestamp, type or count.
        Assert.Equal(record, Assert.Single(Collapsed));
    }

    [Theory]
    [InlineData(Stamp + "Hello", Stamp, "Hello")]
    [InlineData("Hello", "", "Hello")]
    [InlineData(Stamp + "Tallyfold: Pause", Stamp, "Tallyfold: Pause")]
    [InlineData("[06/11/2024 21:05:09]", "[06/11/2024 21:05:09] ", "")]          // nothing after the date-time
    [InlineData("[13/45/2024 99:05:09] Hello", "", "[13/45/2024 99:05:09] Hello")] // not a date-time
    [InlineData("[a bracketed remark] Hello", "", "[a bracketed remark] Hello")]
    [InlineData("[06/11/2024", "", "[06/11/2024")]                                  // too short
    [InlineData("", "", "")]
    public void A_leading_bracketed_date_time_becomes_the_timestamp(string logString, string timestamp, string message)
    {
        // When a stamp is recognised, the timestamp ends with a space even if the line stops at
        // the bracket. When the bracket holds no valid date-time, such as month 13 with day 45,
        // the whole line stays in the message.
        _logger.HandleLog(logString, "", 3);
        Assert.Equal((timestamp, message), (Logs[0].timestamp, Logs[0].message));
    }

    [Fact]
    public void A_full_list_drops_its_oldest_record_before_adding()
    {
        for (int i = 0; i < 300; i++) _logger.HandleLog("message " + i, "", 3);
        Assert.Equal(300, Logs.Count);
        Assert.Equal(300, Collapsed.Count);

        // All messages differ, so dropping message 0 from the full list also takes away its only
        // collapsed record, and both lists stay at 300.
        _logger.HandleLog("message 300", "", 3);

        Assert.Equal(300, Logs.Count);
        Assert.Equal("message 1", Logs[0].message);
        Assert.Equal("message 300", Logs[^1].message);
        Assert.Equal(300, Collapsed.Count);
        Assert.Equal("message 1", Collapsed[0].message);
    }

    [Fact]
    public void The_same_message_three_times_collapses_to_one_record_that_keeps_its_first_capture()
    {
        _logger.HandleLog("[06/11/2024 21:05:09] Hello", "at B()", 3);
        // The later lines differ in timestamp and type but not in message or stack trace, so they
        // only raise the count. The collapsed record keeps type 3 and the stamp of the first line.
        _logger.HandleLog("[06/11/2024 21:06:00] Hello", "at B()", 2);
        _logger.HandleLog("Hello", "at B()", 0);

        Assert.Equal(3, Logs.Count);
        Assert.All(Logs, l => Assert.Equal(1, l.logCount));
        var collapsed = Assert.Single(Collapsed);
        Assert.Equal(("[06/11/2024 21:05:09] ", "Hello", 3, 3), (collapsed.timestamp, collapsed.message, collapsed.type, collapsed.logCount));
    }

    [Fact]
    public void The_same_text_with_two_stack_traces_is_two_distinct_messages()
    {
        _logger.HandleLog("Hello", "at A()", 0);
        _logger.HandleLog("Hello", "at B()", 0);
        _logger.HandleLog("Hello", "at A()", 0);

        Assert.Equal(new[] { ("at A()", 2), ("at B()", 1) }, Collapsed.Select(l => (l.stackTrace, l.logCount)));
    }

    [Fact]
    public void The_collapsed_count_is_the_number_of_equal_records_still_in_the_list()
    {
        // With room for two, the third A first pushes out the oldest, taking the count from 2 to
        // 1, and is then counted itself, giving 2 and not 3.
        QZLoggerConsole.lineSize = 2;
        _logger.HandleLog("A", "", 3);
        _logger.HandleLog("A", "", 3);
        _logger.HandleLog("A", "", 3); // the oldest A is gone before this one is counted

        Assert.Equal(2, Logs.Count);
        Assert.Equal(2, Assert.Single(Collapsed).logCount);
    }

    [Fact]
    public void Collapsed_records_keep_the_order_of_first_capture()
    {
        // A repeat raises the count in place: the second b leaves its record ahead of a, and the
        // last a leaves its own ahead of c.
        foreach (var m in new[] { "b", "a", "b", "c", "a" }) _logger.HandleLog(m, "", 3);
        Assert.Equal(new[] { ("b", 2), ("a", 2), ("c", 1) }, Collapsed.Select(l => (l.message, l.logCount)));
        Assert.Equal(new[] { "b", "a", "b", "c", "a" }, Logs.Select(l => l.message));
    }

    [Fact]
    public void A_lowered_line_size_shrinks_both_lists_to_it()
    {
        for (int i = 0; i < 50; i++) _logger.HandleLog("m" + i, "", 3);
        // Setting the size removes nothing by itself; the next line does. From m0 to m49 the last
        // nine stay, m41 to m49, and the new line makes ten.
        QZLoggerConsole.lineSize = 10;

        _logger.HandleLog("newest", "", 3);
        Assert.Equal(10, Logs.Count);
        Assert.Equal(10, Collapsed.Count);
        Assert.Equal("newest", Logs[^1].message);
        Assert.Equal("m41", Logs[0].message);

        for (int i = 0; i < 25; i++) _logger.HandleLog("more" + i, "", 3);
        Assert.Equal(10, Logs.Count);
        Assert.Equal(10, Collapsed.Count);
    }

    [Fact]
    public void Records_are_equal_by_message_and_stack_trace_only()
    {
        var a = new QZLoggerConsole.Log("[x] ", "text", "trace", 0, 1);
        Assert.Equal(a, new QZLoggerConsole.Log("", "text", "trace", 4, 7));
        Assert.NotEqual(a, new QZLoggerConsole.Log("[x] ", "text", "other", 0, 1));
        Assert.NotEqual(a, new QZLoggerConsole.Log("[x] ", "Text", "trace", 0, 1));
        // Equal records need equal hash codes, or sets and dictionaries keyed by a record would
        // miss repeats. Timestamp, type and count must therefore stay out of the hash too.
        Assert.Equal(a.GetHashCode(), new QZLoggerConsole.Log("", "text", "trace", 4, 7).GetHashCode());
    }

    [Fact]
    public void ClearLogs_empties_both_lists_and_does_nothing_before_the_first_message()
    {
        // Clearing before the first message must leave the lists null and not create them. Once
        // they exist, clearing empties them and keeps them non-null.
        QZLoggerConsole.ClearLogs();
        Assert.Null(QZLoggerConsole.logs);

        _logger.HandleLog("one", "", 3);
        _logger.HandleLog("two", "", 3);
        QZLoggerConsole.ClearLogs();
        Assert.Empty(Logs);
        Assert.Empty(Collapsed);
    }
}

/*
 * Checks MessageCalls.Send, which reaches a method by object name, method name and one string
 * argument. Each test puts a Receiver on a named object, sends, runs a frame and then reads the
 * Receiver's lists or the engine's logs. xUnit makes a new instance of the class for each test
 * case, so each has its own engine, closed by Dispose.
 */
namespace Engine.Tests;

public sealed class MessageCallTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Set as the component is constructed, on the test's thread, which is also the one that
        /// calls Frame.
        /// </summary>
        public int mainThread = Environment.CurrentManagedThreadId;
        public readonly List<int> threads = new();
        /// <summary>
        /// Private, and still expected to be found by its name.
        /// </summary>
        private void onAdLoaded(string json)
        {
            calls.Add("onAdLoaded " + json);
            threads.Add(Environment.CurrentManagedThreadId);
        }
        public void Broken(string _) => throw new InvalidOperationException("bad callback");
    }

    [Fact]
    public void A_call_from_another_thread_arrives_on_the_main_thread_at_the_next_frame_in_order()
    {
        var r = new SceneObject("QZEvents").AddComponent<Receiver>();
        var sender = new Thread(() =>
        {
            MessageCalls.Send("QZEvents", "onAdLoaded", "{\"a\":1}");
            MessageCalls.Send("QZEvents", "onAdLoaded", "second");
        });
        sender.Start();
        // Both sends are over before the empty check, so an empty list shows that delivery waits
        // for the frame, not that the thread was late.
        sender.Join();
        Assert.Empty(r.calls);
        _engine.Frame();
        Assert.Equal(new[] { "onAdLoaded {\"a\":1}", "onAdLoaded second" }, r.calls);
        Assert.All(r.threads, t => Assert.Equal(r.mainThread, t));
    }

    [Theory]
    [InlineData("Nobody", "onAdLoaded", "no active object has that name")]
    [InlineData("QZEvents", "onMissing", "none of its components has a method onMissing(string)")]
    public void An_unknown_object_or_method_logs_one_line(string objectName, string method, string reason)
    {
        // The receiver exists in both rows, so the first fails only on the object name and the
        // second only on the method.
        new SceneObject("QZEvents").AddComponent<Receiver>();
        MessageCalls.Send(objectName, method, "x");
        _engine.Frame();
        var line = Assert.Single(_engine.logs, l => l.type == LogType.Warning);
        Assert.Contains(reason, line.message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_later_calls_still_arrive()
    {
        var r = new SceneObject("QZEvents").AddComponent<Receiver>();
        // Both calls wait for the same frame, so the exception is thrown while the second is still
        // to be delivered.
        MessageCalls.Send("QZEvents", "Broken", "x");
        MessageCalls.Send("QZEvents", "onAdLoaded", "after");
        _engine.Frame();
        Assert.Single(_engine.logs, l => l.type == LogType.Exception && l.message.Contains("bad callback", StringComparison.Ordinal));
        Assert.Equal(new[] { "onAdLoaded after" }, r.calls);
    }
}

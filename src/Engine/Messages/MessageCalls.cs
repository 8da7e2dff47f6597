using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls from a native layer into the game: a method with one text argument on a scene object found by
/// name. Calls may arrive on any thread; they are delivered on the main thread at the start of the next
/// frame, in the order they came. An unknown object or method is logged in one line and dropped.
/// </summary>
public static class MessageCalls
{
    /// <summary>Queues the call; safe from any thread.</summary>
    public static void Send(string objectName, string methodName, string argument)
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            PlatformLog.LogWarning($"Message {methodName}(\"{argument}\") to '{objectName}' arrived before the engine started; it is dropped.");
            return;
        }
        host.messages.Enqueue(new MessageCall(objectName, methodName, argument ?? ""));
    }

    /// <summary>Delivers at once; main thread only. False (with one log line) when the object or method is unknown.</summary>
    public static bool Deliver(string objectName, string methodName, string argument) =>
        Deliver(new MessageCall(objectName, methodName, argument ?? ""));

    internal static bool Deliver(MessageCall call)
    {
        var target = EngineHost.Require().scenes.FindByName(call.objectName);
        if (target is null)
        {
            PlatformLog.LogWarning($"Message {call.methodName} was sent to '{call.objectName}', but no active object has that name; it is dropped.");
            return false;
        }
        bool delivered = false;
        foreach (var component in target.components.ToArray())
        {
            if (component.isDestroyed) continue;
            var method = MethodCache.Find(component.GetType(), call.methodName);
            if (method is null) continue;
            delivered = true;
            try { method.Invoke(component, new object[] { call.argument }); }
            catch (TargetInvocationException e) { PlatformLog.LogException(e.InnerException ?? e, $"{component.GetType().Name}.{call.methodName} on '{target.name}'"); }
        }
        if (!delivered)
            PlatformLog.LogWarning($"Message {call.methodName} was sent to '{call.objectName}', but none of its components has a method {call.methodName}(string); it is dropped.");
        return delivered;
    }

    private static class MethodCache
    {
        private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

        public static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, new[] { typeof(string) });
                if (m is not null) return m;
            }
            return null;
        });
    }
}

internal readonly record struct MessageCall(string objectName, string methodName, string argument);

/// <summary>Message calls waiting for the main thread.</summary>
internal sealed class MessageQueue
{
    private readonly ConcurrentQueue<MessageCall> _queue = new();

    public void Enqueue(MessageCall call) => _queue.Enqueue(call);

    /// <summary>Start of a frame: delivers what arrived since the last frame (calls sent meanwhile wait for the next).</summary>
    public void DeliverPending()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var call); i++) MessageCalls.Deliver(call);
    }
}

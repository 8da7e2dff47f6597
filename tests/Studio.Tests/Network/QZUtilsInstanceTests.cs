/*
 * Checks that QZNetwork and QZFiles each keep a single process-wide Instance. The first component
 * added takes the place and its scene object persists, a later one has its scene object destroyed,
 * and destroying the holder frees the place. The tests add components, run a frame and then look
 * at the scene objects. Two more tests cover how reachability maps to being connected.
 */
using Engine;
using QZUtils;

namespace Studio.Tests.Network;

public sealed class QZUtilsInstanceTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        // The instances are process-wide: leave none behind for the next test.
        if (QZNetwork.Instance is { } network) EngineObject.DestroyImmediate(network.sceneObject);
        if (QZFiles.Instance is { } files) EngineObject.DestroyImmediate(files.sceneObject);
        QZNetwork.stopDownload = false;
        // The engine goes last, so the instances above are destroyed while it still runs.
        _engine.Dispose();
    }

    [Fact]
    public void The_first_network_component_is_the_persistent_instance_and_clears_the_stop_switch()
    {
        // Starts as true, so the false read below can only come from the new component clearing
        // it.
        QZNetwork.stopDownload = true;

        var first = new SceneObject("Network").AddComponent<QZNetwork>();
        var second = new SceneObject("Network 2").AddComponent<QZNetwork>();
        _engine.Frame();

        Assert.Same(first, QZNetwork.Instance);
        Assert.True(first.sceneObject.isPersistent);
        Assert.False(QZNetwork.stopDownload);
        Assert.True(second.sceneObject.isDestroyed);
        Assert.False(first.sceneObject.isDestroyed);
    }

    [Fact]
    public void The_first_files_component_is_the_persistent_instance()
    {
        var first = new SceneObject("Files").AddComponent<QZFiles>();
        var second = new SceneObject("Files 2").AddComponent<QZFiles>();
        _engine.Frame();

        Assert.Same(first, QZFiles.Instance);
        Assert.True(first.sceneObject.isPersistent);
        Assert.True(second.sceneObject.isDestroyed);
    }

    [Fact]
    public void A_destroyed_instance_makes_room_for_a_new_one()
    {
        var first = new SceneObject("Network").AddComponent<QZNetwork>();
        EngineObject.DestroyImmediate(first.sceneObject);
        // Looks at the reference itself, so an Instance that still pointed to the destroyed
        // component would fail.
        Assert.Null(QZNetwork.Instance);

        var next = new SceneObject("Network").AddComponent<QZNetwork>();
        _engine.Frame();

        Assert.Same(next, QZNetwork.Instance);
        Assert.False(next.sceneObject.isDestroyed);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void Connected_means_reachable_over_mobile_data_or_a_local_network(NetworkReachability state, bool connected)
    {
        Assert.Equal(connected, QZNetwork.IsReachable(state));
    }

    [Fact]
    public void IsConnected_follows_the_machine_network_state()
    {
        // The expected value comes from the machine running the test, so the check holds with or
        // without a network.
        Assert.Equal(Application.internetReachability != NetworkReachability.NotReachable, QZNetwork.IsConnected());
    }
}

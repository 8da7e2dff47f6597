namespace Engine;

/// <summary>
/// A scene document being read on a worker thread: the pictures it loads are rasterized side by side on
/// other workers (a first start, with no cached pictures, does not make them one after the other). A scene
/// read in the background waits for them, so it is ready to upload when its reading is done; one read ahead
/// of its request does not, so opening it waits only for the pictures its first frame draws. It belongs to
/// the reading's flow of control, not to the run.
/// </summary>
internal sealed class SceneReading
{
    private static readonly AsyncLocal<SceneReading?> _current = new();
    private readonly List<Task> _rasters = new();

    /// <summary>The reading under way on this flow of control; null outside one.</summary>
    public static SceneReading? current => _current.Value;

    public void Add(Task raster)
    {
        lock (_rasters) _rasters.Add(raster);
    }

    /// <summary>Runs the reading, then (when asked) waits for the rasterizations it started.</summary>
    public static T Run<T>(Func<T> read, bool waitForPictures)
    {
        var reading = new SceneReading();
        var previous = _current.Value;
        _current.Value = reading;
        try { return read(); }
        finally
        {
            _current.Value = previous;
            if (waitForPictures) reading.WaitAll();
        }
    }

    private void WaitAll()
    {
        Task[] rasters;
        lock (_rasters) rasters = _rasters.ToArray();
        try { Task.WaitAll(rasters); }
        catch (AggregateException) { } // a picture that fails is rasterized again, and reported, when drawn
    }
}

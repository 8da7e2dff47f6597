namespace Engine.Tests;

/// <summary>
/// The store saves by itself between frames: a second after the last change, at most two seconds after the
/// oldest unsaved one, and at once when the game loses focus or is paused; the file is written by a worker,
/// so frames go on while it writes, and nothing changed meanwhile is lost.
/// </summary>
public sealed class SettingsAutoSaveTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private SettingsStore store => _engine.host.settings;

    /// <summary>What a fresh start would read from the file, once any background save has finished.</summary>
    private SettingsStore OnDisk()
    {
        store.WaitForWrite();
        var disk = new SettingsStore(store.filePath);
        disk.Load();
        return disk;
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.9, false)]
    [InlineData(1.1, true)]
    [InlineData(3.0, true)]
    public void A_change_is_saved_by_itself_once_it_has_rested_for_a_second(double after, bool saved)
    {
        _engine.Frame();
        Settings.SetFloat("music_volume", 0.3f);
        _engine.host.Advance(after);
        Assert.Equal(saved ? 0.3f : -1f, OnDisk().GetFloat("music_volume", -1f));
        Assert.Equal(!saved, store.isDirty);
    }

    [Fact]
    public void While_changes_keep_coming_none_waits_more_than_two_seconds_and_the_last_is_saved_when_they_stop()
    {
        _engine.Frame();
        float last = 0;
        for (int frame = 1; frame <= 150; frame++) // a slider dragged for two and a half seconds
        {
            last = frame / 1000f;
            Settings.SetFloat("sound_volume", last);
            _engine.Frame();
        }
        float saved = OnDisk().GetFloat("sound_volume", -1f);
        Assert.True(saved >= 0.1f && saved < last, $"after 2.5 s of changes the file holds {saved}; expected a value from the last half second before it was two seconds old");

        _engine.host.Advance(1.1);
        Assert.Equal(last, OnDisk().GetFloat("sound_volume", -1f));
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("paused")]
    public void Losing_focus_or_being_paused_saves_at_once(string how)
    {
        _engine.Frame();
        Settings.SetInt("score", 7);
        if (how == "paused") _engine.backend.isPaused = true;
        else _engine.backend.hasFocus = false;
        _engine.Frame();
        Assert.Equal(7, OnDisk().GetInt("score", -1));
    }

    [Fact]
    public void Frames_go_on_while_a_save_writes_and_a_change_made_meanwhile_is_saved_by_the_next_one()
    {
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        store.afterTempWritten = _ =>
        {
            writing.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        _engine.Frame();
        Settings.SetInt("gold", 1);
        _engine.host.Advance(1.1);
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)), "no background save started");

        int before = _engine.host.frameCount;
        Settings.SetInt("gold", 2); // the copy being written holds 1
        _engine.Frame(5);
        Assert.Equal(before + 5, _engine.host.frameCount);
        Assert.True(store.isWriting);

        store.afterTempWritten = null;
        release.Set();
        Assert.Equal(1, OnDisk().GetInt("gold", -1));
        Assert.True(store.isDirty);
        _engine.host.Advance(1.1);
        Assert.Equal(2, OnDisk().GetInt("gold", -1));
        Assert.False(store.isDirty);
    }

    [Fact]
    public void A_save_asked_for_while_one_writes_waits_for_it_and_writes_the_newest_values()
    {
        using var release = new ManualResetEventSlim();
        store.afterTempWritten = _ => release.Wait(TimeSpan.FromSeconds(10));
        _engine.Frame();
        Settings.SetInt("gold", 1);
        _engine.host.Advance(1.1);
        Settings.SetInt("gold", 2);
        store.afterTempWritten = null;
        release.Set();
        Settings.Save();
        Assert.False(store.isWriting);
        Assert.Equal(2, OnDisk().GetInt("gold", -1));
    }

    [Fact]
    public void A_failed_background_save_is_logged_once_and_tried_again()
    {
        int attempts = 0;
        store.afterTempWritten = _ =>
        {
            if (Interlocked.Increment(ref attempts) == 1) throw new IOException("the disk is full");
        };
        _engine.Frame();
        Settings.SetInt("highscore", 5);
        _engine.host.Advance(1.1);
        store.WaitForWrite();
        _engine.Frame(); // log lines reach listeners in a frame
        Assert.Single(_engine.Errors, e => e.Contains("the disk is full", StringComparison.Ordinal) && e.Contains("kept in memory", StringComparison.Ordinal));
        Assert.Equal(-1, OnDisk().GetInt("highscore", -1));

        _engine.host.Advance(1.1);
        Assert.Equal(5, OnDisk().GetInt("highscore", -1));
        Assert.Single(_engine.Errors);
    }
}

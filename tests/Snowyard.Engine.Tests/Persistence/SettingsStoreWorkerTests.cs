namespace Snowyard.Engine.Tests.Persistence;

/// <summary>Saves queued for a worker the test runs when it chooses, so a save never races the test.</summary>
internal sealed class SteppedSaves
{
    private readonly Queue<Action> _queue = new();
    public int Pending => _queue.Count;
    public void Queue(Action save) => _queue.Enqueue(save);

    public void RunAll()
    {
        while (_queue.Count > 0) _queue.Dequeue()();
    }
}

/// <summary>The store with a worker: the asking thread gathers, the worker writes, with the same merge and guarantees.</summary>
public sealed class SettingsStoreWorkerTests
{
    private static SettingsStore Read(TempFolder folder) => new(folder.Root, new DiagnosticLog(null));

    private static SettingsStore WithWorker(TempFolder folder, SteppedSaves saves, DiagnosticLog? log = null) =>
        new(folder.Root, log ?? new DiagnosticLog(null)) { Worker = saves.Queue };

    [Fact]
    public void A_due_save_is_only_gathered_on_the_frame_and_written_by_the_worker_one_at_a_time()
    {
        using var folder = new TempFolder();
        var saves = new SteppedSaves();
        using var store = WithWorker(folder, saves);
        string file = folder.Combine(SettingsStore.FileName);

        store.Tick(0.0);
        store.SetInt("Tank1", 5);
        store.Tick(1.0);
        Assert.Equal(1, saves.Pending);
        Assert.False(File.Exists(file)); // the frame wrote nothing
        Assert.True(store.HasUnsavedChanges);

        // More writes while that save waits: no second save is queued beside it.
        store.SetInt("Tank1", 6);
        store.SetString("GameId", "abc");
        store.Tick(2.0);
        store.Tick(3.0);
        Assert.Equal(1, saves.Pending);

        saves.RunAll();
        Assert.True(store.HasUnsavedChanges); // the later writes are still to go
        store.Tick(4.0);
        saves.RunAll();
        Assert.False(store.HasUnsavedChanges);
        using var reader = Read(folder);
        Assert.Equal(6, reader.GetInt("Tank1"));
        Assert.Equal("abc", reader.GetString("GameId"));
    }

    [Fact]
    public void The_worker_writes_the_keys_as_they_were_gathered_and_a_later_write_is_saved_next()
    {
        using var folder = new TempFolder();
        using (var first = Read(folder))
            first.SetInt("Tank1", 1); // a file on disk, so the save merges into it

        var saves = new SteppedSaves();
        using var store = WithWorker(folder, saves);
        store.SetInt("Tank1", 2);
        store.BeginSave();
        store.SetInt("Tank1", 3); // after the gathering, before the worker ran
        saves.RunAll();
        using (var reader = Read(folder))
            Assert.Equal(2, reader.GetInt("Tank1"));
        Assert.Equal(3, store.GetInt("Tank1")); // the copy's own later write is not undone by the file
        Assert.True(store.HasUnsavedChanges);

        store.BeginSave();
        saves.RunAll();
        using (var reader = Read(folder))
            Assert.Equal(3, reader.GetInt("Tank1"));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Another_copys_keys_written_while_the_save_waits_survive_it_and_join_this_copys_view()
    {
        using var folder = new TempFolder();
        var saves = new SteppedSaves();
        using var store = WithWorker(folder, saves);
        using (var seed = Read(folder))
        {
            seed.SetInt("Shared", 1);
            seed.SetInt("Gone", 1);
        }
        store.SetInt("Mine", 7);
        store.SetInt("Shared", 2); // this copy's write of a key wins over the file's
        store.BeginSave();

        using (var other = Read(folder))
        {
            other.SetInt("Theirs", 9);
            other.DeleteKey("Gone");
        }
        store.SetInt("Later", 4); // changed since the gathering: stays as this copy has it
        saves.RunAll();

        Assert.Equal(9, store.GetInt("Theirs", -1));
        Assert.False(store.HasKey("Gone"));
        Assert.Equal(4, store.GetInt("Later"));
        Assert.Equal(2, store.GetInt("Shared"));
        using var reader = Read(folder);
        Assert.Equal(7, reader.GetInt("Mine"));
        Assert.Equal(2, reader.GetInt("Shared"));
        Assert.Equal(9, reader.GetInt("Theirs"));
        Assert.False(reader.HasKey("Later"));
    }

    [Theory]
    [InlineData(true)]  // the quit flush
    [InlineData(false)] // dispose
    public void The_flush_at_quit_runs_a_save_still_waiting_for_the_worker_and_then_the_rest(bool flush)
    {
        using var folder = new TempFolder();
        var saves = new SteppedSaves();
        var store = WithWorker(folder, saves);
        store.SetInt("Tank1", 5);
        store.BeginSave();
        store.SetString("GameId", "abc");
        if (flush) Assert.True(store.Flush());
        store.Dispose();
        saves.RunAll(); // the worker's turn comes too late: nothing left for it to do

        using var reader = Read(folder);
        Assert.Equal(5, reader.GetInt("Tank1"));
        Assert.Equal("abc", reader.GetString("GameId"));
        Assert.Empty(Directory.GetFiles(folder.Root, "*.tmp"));
    }

    [Fact]
    public void A_save_that_fails_on_the_worker_keeps_the_writes_shows_the_notice_and_is_tried_again()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var saves = new SteppedSaves();
        var log = new DiagnosticLog(null);
        using var store = WithWorker(folder, saves, log);
        // A folder where the save's temporary file must go blocks every save.
        Directory.CreateDirectory(store.TempPath!);

        store.Tick(0.0);
        store.SetInt("Tank1", 6);
        store.Tick(1.0);
        saves.RunAll();
        Assert.StartsWith("Progress cannot be saved:", store.SaveProblem);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(6, store.GetInt("Tank1"));

        // Not again at once: the retry waits its delay.
        store.SetInt("Tank1", 7);
        store.Tick(1.5);
        store.Tick(2.0);
        Assert.Equal(0, saves.Pending);

        Directory.Delete(store.TempPath!);
        store.Tick(1.0 + SettingsStore.RetryDelaySeconds + 0.5);
        Assert.Equal(1, saves.Pending);
        saves.RunAll();
        Assert.Null(store.SaveProblem);
        Assert.False(store.HasUnsavedChanges);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        using var reader = Read(folder);
        Assert.Equal(7, reader.GetInt("Tank1"));
    }

    [Fact]
    public void A_scene_change_hands_the_save_to_the_worker_and_the_quit_waits_for_it()
    {
        using var folder = new TempFolder();
        var saves = new SteppedSaves();
        string file = folder.Combine(SettingsStore.FileName);
        using (var host = new GameHost(new GameHostOptions { DataFolder = folder.Root, RethrowExceptions = true }))
        {
            host.Settings.Worker = saves.Queue;
            host.Scenes.AddToBuild(new SceneDefinition("A", _ => { }));
            host.Scenes.AddToBuild(new SceneDefinition("B", _ => { }));
            host.Scenes.LoadScene(0);
            host.Step(1f / 60f);
            host.Settings.SetInt("Tank1", 3);
            host.Scenes.LoadScene(1);
            host.Step(1f / 60f);
            Assert.Equal("B", host.Scenes.ActiveScene.Name);
            Assert.Equal(1, saves.Pending);
            Assert.False(File.Exists(file)); // the frame the scene changed in did not wait for the disk

            host.Settings.SetInt("Tank1", 4);
            host.Quit();
            Assert.False(host.Settings.HasUnsavedChanges);
        }
        using var reader = Read(folder);
        Assert.Equal(4, reader.GetInt("Tank1"));
    }
}

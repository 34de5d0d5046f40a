
namespace Snowyard.Game;

/// <summary>
/// Work that runs on the thread pool at once and that the headless loop waits for before the next frame, so
/// a headless run (which runs frames faster than real time) sees each picture arrive one frame after it was
/// asked for, every time.
/// </summary>
public sealed class AwaitedWork : IBackgroundWork
{
    private readonly List<Task> _running = new();

    public void Queue(Action work)
    {
        lock (_running) _running.Add(Task.Run(work));
    }

    public void WaitAll()
    {
        Task[] tasks;
        lock (_running)
        {
            if (_running.Count == 0) return;
            tasks = _running.ToArray();
            _running.Clear();
        }
        Task.WaitAll(tasks);
    }
}

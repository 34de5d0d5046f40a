
namespace Snowyard.Game;

/// <summary>The result of background work, read by a routine once <see cref="IsDone"/> is true.</summary>
public sealed class BackgroundJob<T>
{
    private volatile bool _done;
    private T? _result;
    private Exception? _error;

    public bool IsDone => _done;
    public T? Result => _done ? _result : default;
    public Exception? Error => _done ? _error : null;

    public static BackgroundJob<T> Run(Func<T> work)
    {
        var job = new BackgroundJob<T>();
        GamePlatform.Work.Queue(() =>
        {
            try { job._result = work(); }
            catch (Exception e) { job._error = e; }
            job._done = true;
        });
        return job;
    }
}

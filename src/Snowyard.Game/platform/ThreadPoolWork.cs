
namespace Snowyard.Game;

public sealed class ThreadPoolWork : IBackgroundWork
{
    public void Queue(Action work) => ThreadPool.QueueUserWorkItem(_ => work());
}

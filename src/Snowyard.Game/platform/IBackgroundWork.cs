
namespace Snowyard.Game;

/// <summary>Runs a piece of work away from the main thread.</summary>
public interface IBackgroundWork
{
    void Queue(Action work);
}

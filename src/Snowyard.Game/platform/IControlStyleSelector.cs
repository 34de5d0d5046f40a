
namespace Snowyard.Game;

/// <summary>The control-style selector on the driving canvas.</summary>
public interface IControlStyleSelector
{
    void SetStyle(int index);
}

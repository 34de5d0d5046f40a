
namespace Snowyard.Kits.Controls;

public enum BindingHalf { Whole, Positive, Negative }

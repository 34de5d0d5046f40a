namespace Snowyard.Kits.Controls;

/// <summary>Which stick works which joint of an excavator.</summary>
public enum LeverPattern
{
    /// <summary>The game's own layout: left stick swing and boom, right stick arm, the bucket on buttons and triggers.</summary>
    Classic = 0,

    /// <summary>The ISO pattern: left stick swing and arm, right stick boom and bucket.</summary>
    Iso = 1,

    /// <summary>The SAE pattern: left stick swing and boom, right stick arm and bucket.</summary>
    Sae = 2,
}

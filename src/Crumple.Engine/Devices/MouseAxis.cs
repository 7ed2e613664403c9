namespace Crumple.Engine.Devices;

/// <summary>Mouse movement an <see cref="InputAxis"/> can read.</summary>
public enum MouseAxis
{
    None = 0,
    /// <summary>Horizontal movement this frame, right positive.</summary>
    X = 1,
    /// <summary>Vertical movement this frame, up positive.</summary>
    Y = 2,
    /// <summary>Vertical wheel movement this frame, away from the user positive.</summary>
    Wheel = 3,
}

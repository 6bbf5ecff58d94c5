using System.Numerics;

namespace Norvale.Input;

/// <summary>The primary pointer as a device sees it now.</summary>
public interface IInputProvider
{
    /// <summary>The primary pointer is pressed now.</summary>
    bool InputExists { get; }

    /// <summary>The primary pointer's screen position in pixels now (bottom left origin).</summary>
    Vector2 InputPosition { get; }

    /// <summary>The primary pointer is a mouse, which hides nothing under it (a finger does).</summary>
    bool InputIsMouse { get; }
}

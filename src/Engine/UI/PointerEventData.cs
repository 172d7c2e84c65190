using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The state of the pointer as the event system sends it to UI handlers. Positions are screen pixels with
/// the origin at the bottom left. One instance is reused for the whole press; read it during the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object that gets the click of this press, if any (cleared when a drag of another object takes over).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of this press, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold during this press.</summary>
    public bool IsDragging { get; internal set; }
}

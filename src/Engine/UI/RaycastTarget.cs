using Engine.Core;

namespace Engine.UI;

/// <summary>A graphic that takes the pointer and the part of the screen (pixels, origin bottom left) where it does.</summary>
internal readonly record struct RaycastTarget(Graphic Graphic, Rect ScreenRect);

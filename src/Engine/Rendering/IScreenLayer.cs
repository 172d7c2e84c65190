namespace Engine.Rendering;

/// <summary>Something drawn over the world in screen space, such as a UI canvas; higher orders are drawn later.</summary>
public interface IScreenLayer
{
    int SortingOrder { get; }

    /// <summary>Adds this layer's drawing for a screen of the given pixel size.</summary>
    void Draw(DrawList list, int screenWidth, int screenHeight);
}

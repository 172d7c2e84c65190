namespace Engine.Core;

/// <summary>A component whose opacity an animation can drive (a canvas group, a UI graphic).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

namespace Engine.Rendering;

/// <summary>
/// How a material's graphics are drawn, known by name. The engine draws the shaders it names in
/// <see cref="Gray"/> and <see cref="Outline"/> itself; any other name draws as the default.
/// </summary>
public sealed class Shader
{
    /// <summary>Draws graphics in the luminance of their colour.</summary>
    public const string GrayName = "UI/Gray";

    /// <summary>Draws text with an outline of the material's <c>_OutlineWidth</c> in the material's colour.</summary>
    public const string OutlineName = "Unlit/OutlineShader";

    public Shader(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public static Shader Gray { get; } = new(GrayName);

    public static Shader Outline { get; } = new(OutlineName);
}

using Engine.Core;

namespace Engine.Rendering;

/// <summary>A shader with its parameters: a colour and named float properties. Graphics share materials by reference.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(Shader shader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? shader.Name;
    }

    public string Name { get; }

    public Shader Shader { get; set; }

    public Color Color { get; set; } = Color.Black;

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    /// <summary>The float property; 0 when the material does not have it.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
}

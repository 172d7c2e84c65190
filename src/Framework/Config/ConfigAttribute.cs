using Framework.Core;

namespace Framework.Config;

/// <summary>Marks a configuration class for <see cref="ConfigManager"/>: the resource path of its text file, which is also its registry key.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ConfigAttribute : ManagerAttribute
{
    public ConfigAttribute(string path) : base(0) => Path = path;

    public string Path { get; }

    public override string IndexName => nameof(Path);
}

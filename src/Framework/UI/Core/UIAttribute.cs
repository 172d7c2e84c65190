using Framework.Core;

namespace Framework.UI.Core;

/// <summary>Registers a view class with the UI manager and names the resource path of its object template.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class UIAttribute : ManagerAttribute
{
    public UIAttribute(string path) : base(-1)
    {
        Path = path;
    }

    public string Path { get; set; }
}

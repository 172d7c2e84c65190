namespace Framework.UI.Core;

/// <summary>Fills a view field with the child at <see cref="Path"/> ("Panel/Title") of the view's object, or with a control on it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class TransformPath : Attribute
{
    public TransformPath(string path)
    {
        Path = path;
    }

    public string Path { get; set; }
}

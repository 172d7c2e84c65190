namespace Engine.Core;

/// <summary>
/// A field value that decides how it is copied when a template is instantiated. Values without it are
/// shared between template and copy, except scene objects, components and arrays or lists of them,
/// which are remapped to the copies.
/// </summary>
public interface IInstanceCopy
{
    /// <summary>Returns the value the copy gets; <paramref name="remap"/> maps template objects and components to their copies.</summary>
    object CopyForInstance(Func<object?, object?> remap);
}

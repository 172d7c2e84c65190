namespace Engine.Core;

/// <summary>
/// A field value, or an element of an array or list field, that decides how it is copied when a template is
/// instantiated. Without it, scene objects and components of the copied hierarchy are remapped to their copies,
/// arrays and lists are copied (their scene-object and component elements remapped), and any other value is
/// shared between template and copy.
/// </summary>
public interface IInstanceCopy
{
    /// <summary>Returns the value the copy gets; <paramref name="remap"/> maps template objects and components to their copies.</summary>
    object CopyForInstance(Func<object?, object?> remap);
}

using System.Diagnostics.CodeAnalysis;
using Framework.Core;
using Framework.UI.Core;

namespace Framework.UI.Binding.List;

/// <summary>Makes item views of a class chosen at run time; the class must have a constructor without arguments.</summary>
internal static class ListViewFactory
{
    public static View Create([DynamicallyAccessedMembers(View.Kept)] Type viewType)
        => TryCreate(viewType) ?? throw new InvalidCastException($"The item view class {viewType.FullName} is not a View.");

    /// <summary>A new view, or null when the class is not a view.</summary>
    public static View? TryCreate([DynamicallyAccessedMembers(View.Kept)] Type viewType)
    {
        ArgumentNullException.ThrowIfNull(viewType);
        return ReflectionHelper.CreateInstance(viewType) as View;
    }
}

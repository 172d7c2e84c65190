namespace Framework.UI.Binding.List;

/// <summary>Makes item views of a class chosen at run time; the class must have a constructor without arguments.</summary>
internal static class ListViewFactory
{
    public static IListItemView<TVm> Create<TVm>(Type viewType) where TVm : class
        => TryCreate<TVm>(viewType) ?? throw new InvalidCastException(
            $"The item view class {viewType.FullName} does not show items of {typeof(TVm).Name}: it must implement IListItemView<{typeof(TVm).Name}>.");

    /// <summary>A new view, or null when the class does not show items of <typeparamref name="TVm"/>.</summary>
    public static IListItemView<TVm>? TryCreate<TVm>(Type viewType) where TVm : class
    {
        ArgumentNullException.ThrowIfNull(viewType);
        return Activator.CreateInstance(viewType) as IListItemView<TVm>;
    }
}

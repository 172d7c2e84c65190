namespace Framework.UI.Binding.List;

/// <summary>An item view model that picks which template of a view list shows it.</summary>
public interface IBindMulView
{
    int Tag { get; set; }
}

using Engine.Core;
using Framework.UI.Binding.Binds;

namespace Framework.UI.Binding.List;

/// <summary>What a list binding needs of an item view: attach it to a cell object, bind it, show it and drop its bindings.</summary>
public interface IListItemView<in TVm> where TVm : class
{
    BindFactory Binding { get; }

    void SetSceneObject(SceneObject obj);

    void SetVm(TVm viewModel);

    void Show();
}

/*
 * Turns the change notices of an observable list into work on scene objects. Create builds the
 * instance, and GetBindListFunc hands out its one callback. BindList registers that callback on
 * its list, then calls it with Reset and one Add per existing item, so clones from an earlier
 * connection go before the current items appear.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Binding.List;

using Log = Framework.Log.Log;

/// <summary>
/// Shows a list as clones of one template component, one per item in list order, placed under the template's
/// parent. The template itself is left as it is.
/// </summary>
public sealed class DefaultBindList<O, T> : IBindList<T> where O : class
{
    /// <summary>
    /// Add and Remove use the reported index unshifted as a position here: with three clones, an
    /// Add at 1 moves the old 1 and 2 to 2 and 3.
    /// </summary>
    private readonly List<O> _allObj = new();
    private readonly Component _template;
    private readonly Transform? _parent;
    private readonly Action<O, T>? _onCreate;
    private readonly Action<O, T>? _onDestroy;
    private readonly Action<NotifyCollectionChangedAction, T, int> _bindListFunc;

    private DefaultBindList(Component template, Action<O, T>? onCreate, Action<O, T>? onDestroy)
    {
        _template = template;
        // Read once, so clones keep going under this parent even if the template is moved later.
        _parent = template.SceneObject.Transform.Parent;
        _onCreate = onCreate;
        _onDestroy = onDestroy;
        _bindListFunc = OnListChanged;
    }

    /// <summary>The clones, in list order.</summary>
    public IReadOnlyList<O> Clones => _allObj;

    public static DefaultBindList<O, T> Create(Component component, Action<O, T>? onCreate = null, Action<O, T>? onDestroy = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        // O is constrained only to class, yet Remove and Reset cast clones to Component.
        // IsSubclassOf is strict, so Component itself does not pass.
        Log.Assert(typeof(O).IsSubclassOf(typeof(Component)), "typeof(TObject) Is not SubclassOf(typeof(Component))");
        return new DefaultBindList<O, T>(component, onCreate, onDestroy);
    }

    public Action<NotifyCollectionChangedAction, T, int> GetBindListFunc() => _bindListFunc;

    [SuppressMessage("Usage", "CA2208:Instantiate argument exceptions correctly", Justification = "List changes call their kind the change type, and the error names it so.")]
    private void OnListChanged(NotifyCollectionChangedAction action, T item, int index)
    {
        switch (action)
        {
            case NotifyCollectionChangedAction.Add:
                var clone = SceneObject.Instantiate(_template, _parent) as O
                    ?? throw new InvalidCastException($"A clone of {_template.GetType().Name} on '{_template.SceneObject.Name}' is not a {typeof(O).Name}.");
                // Runs before the insert, so Clones does not yet hold the new clone during the
                // callback.
                _onCreate?.Invoke(clone, item);
                _allObj.Insert(index, clone);
                break;
            case NotifyCollectionChangedAction.Remove:
                var removed = _allObj[index];
                // The callback still sees the clone in Clones, before its whole scene object is
                // destroyed.
                _onDestroy?.Invoke(removed, item);
                SceneObject.Destroy(((Component)(object)removed).SceneObject);
                _allObj.RemoveAt(index);
                break;
            case NotifyCollectionChangedAction.Replace:
                Log.Warning("default bind list not support replace");
                break;
            case NotifyCollectionChangedAction.Move:
                break;
            case NotifyCollectionChangedAction.Reset:
                // Item and index are ignored here, which lets BindList pass default and -1.
                foreach (var obj in _allObj) SceneObject.Destroy(((Component)(object)obj).SceneObject);
                _allObj.Clear();
                break;
            default:
                throw new ArgumentOutOfRangeException("type", action, $"The list change {(int)action} is none of Add, Remove, Replace, Move and Reset.");
        }
    }
}

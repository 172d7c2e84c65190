namespace Framework.UI.Binding.Observables;

/// <summary>Something that can let go of what it holds on to: listeners, subscriptions, registrations.</summary>
public interface IClearable
{
    void Clear();
}

using System.Reflection;

namespace Framework.Core;

using Log = Framework.Log.Log;

/// <summary>
/// Creates one object per class tagged with <see cref="DomainAttribute"/> and switches between them: navigating
/// enters the new domain, then exits the old one. Main thread only.
/// </summary>
public sealed class DomainManager : ManagerBase<DomainManager, DomainAttribute, int>
{
    private readonly Dictionary<int, IDomain> _allDomains = new();

    /// <summary>The domain navigated to last; empty before the first navigation.</summary>
    public IDomain? CurrentDomain { get; set; }

    /// <summary>Creates and registers every tagged domain, in registry order, giving each its tag as number.</summary>
    public override void Init()
    {
        foreach (var data in GetAllClassDatas())
        {
            var tag = data.Attribute.IntTag;
            var domain = CreateInstance<IDomain>(tag)
                ?? throw new InvalidOperationException($"Domain class {data.Type.FullName} (tag {tag}) does not implement {nameof(IDomain)}.");
            var name = data.Type.GetProperty(nameof(IDomain.Name), BindingFlags.Public | BindingFlags.Instance);
            if (name != null)
            {
                if (!name.CanWrite)
                    throw new InvalidOperationException($"Domain class {data.Type.FullName}: property Name has no setter, so it cannot take its tag {tag}.");
                name.SetValue(domain, tag);
            }
            RegisterScreen(domain);
        }
    }

    /// <summary>Adds a domain under its number; a second domain with the same number fails.</summary>
    public void RegisterScreen(IDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        _allDomains.Add(domain.Name, domain);
    }

    public IDomain? GetDomain(int svName)
    {
        foreach (var domain in _allDomains.Values)
            if (domain.Name == svName) return domain;
        return null;
    }

    public IDomain? GetDomain(Enum name) => GetDomain(Convert.ToInt32(name));

    /// <summary>Enters domain <paramref name="name"/> with <paramref name="data"/>, then exits the current one. An unknown number is ignored.</summary>
    public void BeginNavTo(int name, object? data)
    {
        if (CurrentDomain != null && CurrentDomain.Name == name)
        {
            Log.Error("别闹，当前就是" + CurrentDomain.GetType().Name);
            return;
        }
        var target = GetDomain(name);
        if (target == null) return;
        target.BeginEnter(data);
        CurrentDomain?.BeginExit();
        CurrentDomain = target;
    }

    public void BeginNavTo(Enum name, object? data) => BeginNavTo(Convert.ToInt32(name), data);
}

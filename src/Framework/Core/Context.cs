namespace Framework.Core;

/// <summary>
/// A keyed bag of named values with an optional parent that cascading look-ups consult. One application context
/// lives for the whole run, beside any number of named contexts. Main thread only.
/// </summary>
public class Context
{
    private static ApplicationContext s_context = new();
    private static readonly Dictionary<string, Context> Contexts = new(StringComparer.Ordinal);

    private readonly Context? _contextBase;
    private readonly Dictionary<string, object?> _attributes = new(StringComparer.Ordinal);

    public Context()
    {
    }

    public Context(Context? contextBase)
    {
        _contextBase = contextBase;
    }

    public static ApplicationContext GetApplicationContext() => s_context;

    /// <summary>A fresh application context and no named contexts, so that each test starts from none.</summary>
    internal static void ResetForTests()
    {
        s_context = new ApplicationContext();
        Contexts.Clear();
    }

    public static void SetApplicationContext(ApplicationContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        s_context = context;
    }

    public static Context? GetContext(string key) => Contexts.GetValueOrDefault(key);

    /// <summary>The named context as <typeparamref name="T"/>; a context of another class is an error.</summary>
    public static T? GetContext<T>(string key) where T : Context
    {
        var found = GetContext(key);
        if (found == null) return null;
        return found as T ?? throw new InvalidCastException($"Context '{key}' is a {found.GetType().Name}, not a {typeof(T).Name}.");
    }

    public static T? GetContext<T>() where T : Context => GetContext<T>(typeof(T).Name);

    public static void AddContext(string key, Context context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!Contexts.TryAdd(key, context))
            throw new ArgumentException($"A context named '{key}' is already registered; remove it first.", nameof(key));
    }

    public static void AddContext<T>(T context) where T : Context
    {
        ArgumentNullException.ThrowIfNull(context);
        AddContext(context.GetType().Name, context);
    }

    public static void RemoveContext(string key) => Contexts.Remove(key);

    public static void RemoveContext<T>() where T : Context => RemoveContext(typeof(T).Name);

    public bool Contains(string name, bool cascade = true)
    {
        if (_attributes.ContainsKey(name)) return true;
        return cascade && _contextBase != null && _contextBase.Contains(name, true);
    }

    public object? Get(string name, bool cascade = true)
    {
        if (_attributes.TryGetValue(name, out var value)) return value;
        return cascade && _contextBase != null ? _contextBase.Get(name, true) : null;
    }

    /// <summary>The value of <paramref name="name"/> as <typeparamref name="T"/>; default when absent or of another kind.</summary>
    public T? Get<T>(string name, bool cascade = true) => Get(name, cascade) is T value ? value : default;

    /// <summary>The value stored under the full name of <typeparamref name="T"/>.</summary>
    public T? Get<T>(bool cascade = true) => Get<T>(TypeKey<T>(), cascade);

    public void Set(string name, object? value) => _attributes[name] = value;

    /// <summary>Stores <paramref name="value"/> under the full name of <typeparamref name="T"/>.</summary>
    public void Set<T>(T value) => Set(TypeKey<T>(), value);

    public object? Remove(string name) => _attributes.Remove(name, out var value) ? value : null;

    public T? Remove<T>() => Remove(TypeKey<T>()) is T value ? value : default;

    private static string TypeKey<T>() => typeof(T).FullName ?? typeof(T).Name;
}

using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Content;

/// <summary>
/// The JSON contracts by which data asset files are read: each assembly that defines data asset classes adds the
/// generated contracts of its classes once, from its module initializer, so that a trimmed or natively compiled
/// program can read them without reflection. The contracts never change once added.
/// </summary>
public static class DataContracts
{
    /// <summary>How every data file is read: public fields included, trailing commas and comments allowed.</summary>
    public static JsonSerializerOptions ReadOptions(IJsonTypeInfoResolver resolver) => new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = resolver,
    };

    private static readonly ConcurrentQueue<Lazy<JsonSerializerOptions>> Sources = new();
    private static readonly ConcurrentDictionary<Type, JsonTypeInfo> Found = new();

    /// <summary>Adds the contracts that <paramref name="resolver"/> knows (a generated serializer context).</summary>
    public static void Add(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Sources.Enqueue(new Lazy<JsonSerializerOptions>(ReadOptions(resolver)));
    }

    /// <summary>
    /// Adds the contracts of a generated serializer context that is made only when a data file is first read:
    /// a module initializer runs as its program starts, and the JSON serializer's set-up is better spent when
    /// (and if) a file needs it.
    /// </summary>
    public static void Add(Func<IJsonTypeInfoResolver> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Sources.Enqueue(new Lazy<JsonSerializerOptions>(() => ReadOptions(resolver())));
    }

    /// <summary>The contract for <paramref name="type"/>, from the first source that knows it.</summary>
    public static bool TryGet(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JsonTypeInfo? contract)
    {
        if (Found.TryGetValue(type, out contract)) return true;
        foreach (var source in Sources)
        {
            if (!source.Value.TryGetTypeInfo(type, out contract)) continue;
            Found[type] = contract;
            return true;
        }
        return false;
    }
}

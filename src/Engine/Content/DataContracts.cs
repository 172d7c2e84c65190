using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Content;

/// <summary>
/// The JSON contracts by which data asset files are read: each assembly that defines data asset classes adds the
/// generated contracts of its classes once, from its module initializer (<see cref="AddLater"/>, so that nothing of
/// the serializer is loaded before a file is read), so that a trimmed or natively compiled program can read them
/// without reflection. The contracts never change once added.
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

    /// <summary>
    /// Sources added and not made yet, in the order they were added. Kept apart from the made ones, and typed
    /// without the serializer's types, so that adding a source from a module initializer loads nothing of the JSON
    /// serializer while the program starts.
    /// </summary>
    private static readonly ConcurrentQueue<Func<object>> Pending = new();

    /// <summary>Adds the contracts that <paramref name="resolver"/> knows (a generated serializer context).</summary>
    public static void Add(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Pending.Enqueue(() => resolver);
    }

    /// <summary>
    /// Adds a generated serializer context that is made only when the first data file is read. The factory returns
    /// an <see cref="IJsonTypeInfoResolver"/>; it is typed <see cref="object"/> so that a module initializer adding it
    /// costs the start of the program neither the serializer's assembly nor its set-up.
    /// </summary>
    public static void AddLater(Func<object> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Pending.Enqueue(resolver);
    }

    /// <summary>The contract for <paramref name="type"/>, from the first source that knows it.</summary>
    public static bool TryGet(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JsonTypeInfo? contract)
    {
        if (Made.Found.TryGetValue(type, out contract)) return true;
        if (!Pending.IsEmpty)
        {
            lock (Made.Sources)
            {
                while (Pending.TryDequeue(out var make))
                {
                    var resolver = make() as IJsonTypeInfoResolver
                        ?? throw new InvalidOperationException($"A source added to {nameof(DataContracts)} made no {nameof(IJsonTypeInfoResolver)}.");
                    Made.Sources.Enqueue(ReadOptions(resolver));
                }
            }
        }
        foreach (var source in Made.Sources)
        {
            if (!source.TryGetTypeInfo(type, out contract)) continue;
            Made.Found[type] = contract;
            return true;
        }
        return false;
    }

    /// <summary>The sources made so far and the contracts found in them, set up with the first lookup.</summary>
    private static class Made
    {
        public static readonly ConcurrentQueue<JsonSerializerOptions> Sources = new();
        public static readonly ConcurrentDictionary<Type, JsonTypeInfo> Found = new();
    }
}

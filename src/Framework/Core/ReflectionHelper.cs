using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Hosting;

namespace Framework.Core;

/// <summary>
/// The one place through which the framework asks for an object's class, finds a class by name in the game's code
/// module and creates instances. The game's module is the loaded assembly named by
/// <see cref="FrameworkRuntimeConfig.GameDllName"/>, resolved on first use.
/// </summary>
public static class ReflectionHelper
{
    private const BindingFlags ConstructorFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>What a class created through this helper keeps in a trimmed build: its constructors, public or not.</summary>
    public const DynamicallyAccessedMemberTypes Constructors = DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private static Assembly? s_curGameAssembly;
    private static bool s_resolved;

    /// <summary>The game's code module; empty when no loaded module has the configured name.</summary>
    public static Assembly? curGameAssembly
    {
        get
        {
            if (!s_resolved)
            {
                s_curGameAssembly = FindGameAssembly();
                s_resolved = true;
            }
            return s_curGameAssembly;
        }
    }

    /// <summary>Forgets the game module, so that the next use reads the runtime configuration again.</summary>
    public static void Reset()
    {
        s_curGameAssembly = null;
        s_resolved = false;
    }

    public static Type GetCLRType(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetType();
    }

    public static Type GetCLRType(Type type) => type;

    public static Type GetCLRTypeFunc(Type type) => type;

    /// <summary>The class with that full name in the game's module, or empty.</summary>
    [RequiresUnreferencedCode("A class found by its name may have been trimmed away.")]
    public static Type? GetType(string type) => curGameAssembly?.GetType(type);

    /// <summary>A new instance from the constructor matching <paramref name="args"/>; a non-public constructor serves too, so singletons can hide theirs.</summary>
    public static object? CreateInstance([DynamicallyAccessedMembers(Constructors)] Type type, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Activator.CreateInstance(type, ConstructorFlags, null, args, null);
    }

    [RequiresUnreferencedCode("A class found by its name may have been trimmed away.")]
    public static object? CreateInstance(string type, params object?[]? args)
    {
        var found = GetType(type)
            ?? throw new TypeLoadException($"Class '{type}' is not in the game module '{curGameAssembly?.GetName().Name ?? GameDllName()}'.");
        return CreateInstance(found, args);
    }

    public static T? CreateInstance<[DynamicallyAccessedMembers(Constructors)] T>(params object?[]? args) where T : class => CreateInstance(typeof(T), args) as T;

    private static string GameDllName() =>
        (EngineLoop.HasCurrent ? ConfigBase.Load<FrameworkRuntimeConfig>() : null)?.GameDllName ?? new FrameworkRuntimeConfig().GameDllName;

    private static Assembly? FindGameAssembly()
    {
        var name = GameDllName();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // The IDE's test runners load modules of their own that must never be taken for the game.
            if (assembly.FullName?.StartsWith("JetBrains", StringComparison.Ordinal) == true) continue;
            if (assembly.GetName().Name == name) return assembly;
        }
        return null;
    }
}

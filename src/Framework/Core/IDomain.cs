namespace Framework.Core;

/// <summary>One top-level mode of an application, identified by its number.</summary>
public interface IDomain
{
    int Name { get; }

    /// <summary>Whether the domain is loaded; the manager does not read it.</summary>
    bool IsLoad { get; }

    void BeginEnter(object? data);

    void BeginExit();
}

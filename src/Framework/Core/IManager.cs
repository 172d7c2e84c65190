using System.Diagnostics.CodeAnalysis;
namespace Framework.Core;

/// <summary>
/// A manager that keeps a registry of classes tagged with its attribute. The boot step offers every candidate class
/// to <see cref="CheckType"/>, then calls <see cref="Init"/>, then <see cref="Start"/>.
/// </summary>
public interface IManager
{
    void Init();

    void Start();

    /// <summary>Offered one candidate class; registers it when it carries this manager's attribute.</summary>
    void CheckType([DynamicallyAccessedMembers(ClassData.Kept)] Type type);
}

namespace Framework.Core;

/// <summary>Tags a domain class for <see cref="DomainManager"/>, keyed by its number.</summary>
public sealed class DomainAttribute(int intTag) : ManagerAttribute(intTag);

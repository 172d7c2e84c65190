using System.Diagnostics.CodeAnalysis;

namespace Framework.Config;

/// <summary>What a <see cref="JsonData"/> node holds. Integers keep their width: a number written without a
/// fraction or exponent is an <see cref="Int"/> when it fits 32 bits and a <see cref="Long"/> when it fits 64.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The node kinds are named after the JSON value types they hold.")]
public enum JsonType
{
    Null,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
}

namespace Framework.Config;

/// <summary>What a <see cref="JsonData"/> node holds. Integers keep their width: a number written without a
/// fraction or exponent is an <see cref="Int"/> when it fits 32 bits and a <see cref="Long"/> when it fits 64.</summary>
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

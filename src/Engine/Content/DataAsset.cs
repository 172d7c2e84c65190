namespace Engine.Content;

/// <summary>
/// A named data record that loads by resource path. A content file "path.json" holds its public fields;
/// code can also create one and register it under a path.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from or registered under.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string AssetName { get; internal set; } = "";
}

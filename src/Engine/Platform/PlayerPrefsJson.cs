using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>The generated JSON code of the preferences file, so no reflection reads or writes it.</summary>
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PlayerPrefsJson : JsonSerializerContext;

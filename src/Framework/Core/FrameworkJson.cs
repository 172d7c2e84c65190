using System.Text.Json;
using System.Text.Json.Serialization;

namespace Framework.Core;

/// <summary>The generated JSON code of the framework's configuration records, added to the data contracts before the first record is read.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(FrameworkRuntimeConfig))]
internal sealed partial class FrameworkJson : JsonSerializerContext;

using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;

namespace GamePlay.Puzzle;

/// <summary>The generated JSON code of the stage files, added to the data contracts as soon as the game's module loads.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(StageConfig))]
internal sealed partial class StageJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void AddToDataContracts() => DataContracts.Add(static () => Default);
}

using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;

namespace GamePlay.Puzzle;

/// <summary>The generated JSON code of the stage files.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(StageConfig))]
internal sealed partial class StageJson : JsonSerializerContext;

/// <summary>
/// Adds the stage files' JSON code to the data contracts as soon as the game's module loads, to be made when the first
/// stage file is read. Not a member of <see cref="StageJson"/>: running it would load that class, and with it the
/// serializer, before the game has started.
/// </summary>
internal static class StageContracts
{
    [ModuleInitializer]
    internal static void Add() => DataContracts.AddLater(static () => StageJson.Default);
}

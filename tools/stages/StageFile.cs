/*
 * Builds a stage's JSON by hand, using the serializer just for the name, and saves it under the
 * stage's number; Write replaces an existing file and needs the folder to exist.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using GamePlay.Puzzle;

namespace StageTool;

/// <summary>Writes stage files in the layout the content folder keeps: one field per line, one block per line.</summary>
internal static class StageFile
{
    /// <summary>
    /// Keeps letters outside ASCII readable in the name, while quotes and backslashes are still
    /// escaped.
    /// </summary>
    private static readonly JsonSerializerOptions Text = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(StageConfig stage)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"difficulty\": {stage.difficulty},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"stageId\": {stage.stageId},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"stageName\": {JsonSerializer.Serialize(stage.stageName, Text)},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"minSteps\": {stage.minSteps},\n");
        sb.Append("  \"nextStage\": null,\n");
        sb.Append("  \"blocks\": [\n");
        for (var i = 0; i < stage.blocks.Length; i++)
        {
            var b = stage.blocks[i];
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"type\": {b.type}, \"x\": {b.x}, \"y\": {b.y} }}");
            // JSON allows no comma after the last block.
            sb.Append(i + 1 < stage.blocks.Length ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Written without a byte order mark; stage 7 goes to 7.json, the name StageCheck looks for.
    /// </summary>
    public static void Write(string contentFolder, StageConfig stage)
        => File.WriteAllText(Path.Combine(contentFolder, stage.stageId.ToString(CultureInfo.InvariantCulture) + ".json"), Format(stage), new UTF8Encoding(false));
}

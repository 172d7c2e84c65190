using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Content;

namespace GamePlay.Puzzle;

/// <summary>
/// One stage: its number, name, difficulty group, stated minimum and the blocks of its start position. Stage files
/// are the content files "1.json" to "54.json"; the board also makes one at run time as its working copy.
/// </summary>
public class StageConfig : DataAsset
{
    /// <summary>The difficulty group: 0 for the first steps, 1 for the middle, 2 for the hard stages.</summary>
    public int difficulty;

    /// <summary>The stage number, equal to the number that names its resource.</summary>
    public int stageId;

    public string stageName = "";

    /// <summary>The fewest moves that solve the stage; 0 when the stage states none.</summary>
    public int minSteps;

    public StageConfig? nextStage;

    /// <summary>The blocks of the start position, in drawing order.</summary>
    public BlockConfig[] blocks = [];

    public void Init(int difficulty, int stageId, string stageName, int minSteps, StageConfig? nextStage, BlockConfig[] blocks)
    {
        this.difficulty = difficulty;
        this.stageId = stageId;
        this.stageName = stageName;
        this.minSteps = minSteps;
        this.nextStage = nextStage;
        this.blocks = blocks;
    }

    public int GetDifficulty() => difficulty;

    public int GetStageId() => stageId;

    /// <summary>The stage's name in the run's language; a stage the string tables do not know keeps the name its file gives.</summary>
    public string GetStageName() => Texts.TryGet("stage." + stageId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var name) ? name : stageName;

    /// <summary>The stage's number and name, as titles show them: "第 20 关 · 烽火连天"; a layout of no number, its name alone.</summary>
    public string GetNumberedName() => stageId > 0 ? Texts.Format("stage.numbered", stageId, GetStageName()) : GetStageName();

    public int GetMinSteps() => minSteps;

    public StageConfig? GetNextStage() => nextStage;

    public BlockConfig[] GetBlocks() => blocks;

    /// <summary>The longest stage name, in characters, that the stage list and the stage screen have room for.</summary>
    public const int MaxNameLength = 32;

    /// <summary>The difficulty groups are 0 to this number less one.</summary>
    public const int DifficultyGroups = 3;

    /// <summary>
    /// Checks the rules every stage file keeps: the stage number is the resource's number, the name is set and fits,
    /// the difficulty is a group, there is exactly one main block and it does not start on the exit, every block has a
    /// shape and an anchor in its range, and no two blocks share a cell. Throws <see cref="InvalidDataException"/>
    /// naming the first rule broken.
    /// </summary>
    public void Validate(int expectedStageId)
    {
        if (stageId != expectedStageId)
            throw new InvalidDataException($"stageId is {stageId} but the stage is resource \"{expectedStageId}\"; the two must be equal");
        if (string.IsNullOrWhiteSpace(stageName))
            throw new InvalidDataException("stageName is empty");
        var nameLength = new StringInfo(stageName).LengthInTextElements;
        if (nameLength > MaxNameLength)
            throw new InvalidDataException($"stageName has {nameLength} characters; at most {MaxNameLength} fit");
        if (difficulty is < 0 or >= DifficultyGroups)
            throw new InvalidDataException($"difficulty is {difficulty}; the groups are 0 to {DifficultyGroups - 1}");
        if (minSteps < 0)
            throw new InvalidDataException($"minSteps is {minSteps}; it is 0 (no stated minimum) or more");
        if (blocks == null || blocks.Length == 0)
            throw new InvalidDataException("blocks is empty; a stage needs its main block");
        if (!Board.TryFromBlocks(blocks, out var board, out var error))
            throw new InvalidDataException(error);
        if (board.MainBlockCount != 1)
            throw new InvalidDataException($"the stage has {board.MainBlockCount} main blocks (type 3); it needs exactly one");
        if (board.IsSolved)
            throw new InvalidDataException("the main block (type 3) starts on the exit at (1, 0); the stage would be solved before the first move");
    }

    /// <summary>One block of a stage: its shape (0 is 1 × 1, 1 is 1 × 2, 2 is 2 × 1, 3 the 2 × 2 main block) and its lower-left anchor cell.</summary>
    public record struct BlockConfig
    {
        public int type;
        public int x;
        public int y;

        [JsonConstructor]
        public BlockConfig(int type, int x, int y)
        {
            this.type = type;
            this.x = x;
            this.y = y;
        }
    }
}

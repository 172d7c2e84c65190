/*
 * Parses layout strings into block configs or a board: "3,1,0 0,0,4" gives a type 3 block at (1,
 * 0) and a type 0 block at (0, 4).
 */
using GamePlay.Puzzle;

namespace GamePlay.Tests.Puzzle;

/// <summary>Short layouts for tests: "type,x,y" per block, separated by spaces.</summary>
internal static class Layouts
{
    public static StageConfig.BlockConfig[] Blocks(string layout)
        => layout.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(b => b.Split(',').Select(int.Parse).ToArray())
            .Select(p => new StageConfig.BlockConfig(p[0], p[1], p[2]))
            .ToArray();

    public static Board Board(string layout) => GamePlay.Puzzle.Board.FromBlocks(Blocks(layout));
}

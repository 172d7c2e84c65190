/*
 * Pins down the text code of a layout: a hex digit for the top-left cell of the 2 × 2 block, then
 * two bits per item for the remaining cells, read from the top row down. Layouts are written, read
 * back and compared as boards, for the game's stages, for hand-traced examples and for a large
 * random set. Illegal codes must be refused by TryRead and Read with the same message, because
 * players see what is wrong from it.
 */
using Engine.Content;
using GamePlay.Puzzle;
using GamePlay.Tests.Storage;

namespace GamePlay.Tests.Puzzle;

public sealed class LayoutCodeTests
{
    /// <summary>
    /// Seven digits; the full form has nine, so two zeros are cut from its end.
    /// </summary>
    private const string HorseAcross = "1A9BF0C";

    [Fact]
    public void Every_stage_reads_back_from_its_code_in_either_form_and_case_and_is_found_again()
    {
        using var engine = new EngineScope();
        var stages = Enumerable.Range(1, Store.StageConfigCounts).Select(id => Resources.Load<StageConfig>($"{id}")!).ToArray();
        var codes = new HashSet<string>();

        foreach (var stage in stages)
        {
            var start = Board.FromBlocks(stage.blocks);
            var code = LayoutCode.Write(stage.blocks);
            var full = LayoutCode.WriteFull(start);

            Assert.Equal(LayoutCode.FullLength, full.Length);
            Assert.StartsWith(code, full);
            // The short form is upper case and has no trailing zeros, except that a code of one
            // digit may be 0: the 2 × 2 block alone in the top left corner.
            Assert.Matches("^[0-9A-F]*[1-9A-F]$|^[0-9A-F]$", code);
            foreach (var text in new[] { code, full, code.ToLowerInvariant(), full.ToLowerInvariant() })
                Assert.Equal(start, LayoutCode.Read(text));
            // The very object from the list is expected, not an equal copy. This holds only while
            // no two stages share a layout, which the next check ensures.
            Assert.Same(stage, LayoutCode.FindStage(LayoutCode.Read(code), stages));
            Assert.True(codes.Add(code), $"stage {stage.stageId} shares its code {code}");
        }
        Assert.Equal("横刀立马", LayoutCode.FindStage(LayoutCode.Read(HorseAcross), stages)?.stageName);
        Assert.Equal(HorseAcross + "00", LayoutCode.WriteFull(LayoutCode.Read(HorseAcross)));
    }

    [Fact]
    public void The_code_reads_the_board_with_the_exit_at_the_bottom_top_row_first()
    {
        // The 2 × 2 block in the top left corner, a 1 × 1 block beside it, a 1 × 2 block in the bottom right corner.
        var layout = Layouts.Board("3,0,3 0,2,4 1,3,0");

        // 0: main at cell 0; items: cell 2 is 1 × 1 (11), cell 3 empty (00), cells 6 to 14 empty (00 × 9),
        // cell 15 is the 1 × 2 block's top (10), the bottom row's last cell is covered, the rest empty.
        var code = LayoutCode.WriteFull(layout);

        Assert.Equal("0C0000000", LayoutCode.WriteFull(Layouts.Board("3,0,3 0,2,4")));
        Assert.Equal(layout, LayoutCode.Read(code));
        // Two items fill one digit. The first, 11, and second, 00, make C; nine empty items
        // follow, and the twelfth, 10, is the low half of the sixth digit, making it 2. The main
        // block's digit is dropped before comparing.
        Assert.Equal("C0000200", code[1..].Remove(8));
        // A stage list may hold null entries; they match nothing and do not fail.
        Assert.Null(LayoutCode.FindStage(layout, [null, null]));
    }

    /// <summary>
    /// In 1A9BF0C the 1 puts the 2 × 2 block at cell 1. A is 10 10, upright blocks at cells 0 and
    /// 3; 9 is 10 01, an upright one at cell 8 and a flat one at cell 9. Covered cells take no
    /// item, so B continues at cell 11 and then 13.
    /// </summary>
    [Theory]
    [InlineData("0", "3,0,3")]
    [InlineData("E", "3,2,0")]
    [InlineData(" 1a9bf0c ", "0,0,0 0,3,0 1,0,1 0,1,1 0,2,1 1,3,1 2,1,2 1,0,3 3,1,3 1,3,3")]
    public void Short_codes_fill_with_zero_digits_and_space_around_is_ignored(string code, string blocks)
        => Assert.Equal(Layouts.Board(blocks), LayoutCode.Read(code));

    [Fact]
    [Trait("Category", "Slow")]
    public void A_million_random_legal_layouts_read_back_from_their_codes()
    {
        var random = new PuzzleRandom(20261231);
        Span<char> text = stackalloc char[LayoutCode.FullLength];
        Span<char> lower = stackalloc char[LayoutCode.FullLength];
        for (var i = 0; i < 1_000_000; i++)
        {
            // One seeded generator makes the whole run repeatable; even rounds test the full form
            // and odd rounds the short one.
            var layout = RandomLayout.Make(random, 2 + random.Next(15));
            var full = i % 2 == 0;
            var n = LayoutCode.Write(layout, text, full);
            // The buffers are reused, so beyond n they may still hold digits of an earlier, longer
            // code.
            var code = text[..n];
            Assert.True(LayoutCode.TryRead(code, out var read, out var error), error);
            Assert.Equal(layout, read);
            code.ToLowerInvariant(lower);
            Assert.True(LayoutCode.TryRead(lower[..n], out read, out error), error);
            Assert.Equal(layout, read);
        }
    }

    /// <summary>
    /// Each row breaks one rule. In 0D, D is 11 01: a 1 × 1 block at cell 2, then a flat block at
    /// cell 3, the last column. In 0AAAFF six upright blocks fill rows 1 to 4 beside and below the
    /// main block, and four 1 × 1 blocks fill row 5, so no cell is left to move into.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("1A9BF0C000", "'1A9BF0C000' is 10 characters long")]
    [InlineData("1A9BG0C", "'G' at place 5, which is no hex digit")]
    [InlineData("1A9B-0C", "'-' at place 5, which is no hex digit")]
    [InlineData("3", "top-left cell 3 (row 1, column 4) puts it off the board's right edge")]
    [InlineData("7", "top-left cell 7 (row 2, column 4) puts it off the board's right edge")]
    [InlineData("B", "top-left cell 11 (row 3, column 4) puts it off the board's right edge")]
    [InlineData("f", "top-left cell 15 (row 4, column 4) puts it off the board's right edge")]
    [InlineData("0D", "item 2, a 2 × 1 block at row 1, column 4, crosses the board's right edge")]
    [InlineData("0FFFFFF8", "item 13, a 1 × 2 block at row 5, column 1, crosses the board's bottom edge")]
    [InlineData("14", "item 1, a 2 × 1 block at row 1, column 1, overlaps the block beside it")]
    [InlineData("48", "item 1, a 1 × 2 block at row 1, column 1, overlaps the block below it")]
    [InlineData("0AAAFFC", "item 11 is a 1 × 1 block after every cell is already filled")]
    [InlineData("0AAAFF", "leaves no empty cell; a layout needs at least two")]
    [InlineData("0AAAFC", "leaves only one empty cell; a layout needs at least two")]
    [InlineData("D", "the 2 × 2 block already stands on the exit")]
    public void An_illegal_code_is_refused_with_what_is_wrong(string code, string message)
    {
        Assert.False(LayoutCode.TryRead(code, out _, out var error));
        Assert.Contains(message, error);
        var thrown = Assert.Throws<FormatException>(() => LayoutCode.Read(code));
        Assert.Equal(error, thrown.Message);
        // The message quotes the code as typed, in its own case but without outer spaces; a blank
        // code has nothing to quote.
        if (code.Trim().Length > 0) Assert.Contains($"'{code.Trim()}'", error);
    }

    [Fact]
    public void A_board_without_exactly_one_2x2_block_has_no_code()
    {
        // The code has room for the place of one 2 × 2 block, so writing a board with none or with
        // two throws and names the number found.
        var ex = Assert.Throws<ArgumentException>(() => LayoutCode.Write(Layouts.Board("0,0,0")));
        Assert.Contains("0 2 × 2 blocks", ex.Message);
        Assert.Contains("2 2 × 2 blocks", Assert.Throws<ArgumentException>(() => LayoutCode.Write(Layouts.Board("3,0,0 3,2,3"))).Message);
    }
}

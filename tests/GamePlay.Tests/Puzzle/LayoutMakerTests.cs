/*
 * Checks the making of new layouts for a difficulty band, the range of minimum moves a player asks
 * for. LayoutMaker.Make is called directly and its result is checked against the layout code's
 * rules and the solver; LayoutMaker.Start does the same search beside the running engine, where
 * frames poll the task until it is done or cancelled. The last tests fix the text form of a band.
 */
using GamePlay.Puzzle;
using GamePlay.Tests.Storage;

namespace GamePlay.Tests.Puzzle;

public sealed class LayoutMakerTests
{
    public static TheoryData<int, int> Bands => new(DifficultyBand.Offered.Select(b => (b.Min, b.Max)));

    [Theory]
    [MemberData(nameof(Bands))]
    public void Every_band_gives_fresh_legal_layouts_whose_minimum_the_solver_finds_in_the_band(int min, int max)
    {
        var band = new DifficultyBand(min, max);
        // The band's lower end is the seed, so each band has its own repeatable sequence; the
        // three layouts share the generator and must all differ.
        var random = new Random(min);
        var codes = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            var made = LayoutMaker.Make(band, random);

            Assert.NotNull(made);
            var code = LayoutCode.Write(made.Value.Layout);
            Assert.True(LayoutCode.TryRead(code, out _, out var error), error);
            Assert.Equal(made.Value.Minimum, Solver.Solve(made.Value.Layout)?.MinMoves);
            Assert.True(band.Contains(made.Value.Minimum), $"{code} needs {made.Value.Minimum} moves, outside {band}");
            Assert.True(codes.Add(code), $"{code} came again");
        }
    }

    [Fact]
    public void The_worker_hands_the_layout_to_a_frame_that_only_looks_and_stops_when_cancelled()
    {
        using var engine = new EngineScope();
        var task = LayoutMaker.Start(new DifficultyBand(70, 99), new Random(7));
        engine.StepUntil(() => task.IsDone, "a layout made");
        // IsDone also becomes true after a cancel, so IsCancelled is checked before the result is
        // read.
        Assert.False(task.IsCancelled);
        Assert.InRange(task.Result.Minimum, 70, 99);
        Assert.Equal(task.Result.Minimum, Solver.Solve(task.Result.Layout)?.MinMoves);

        // No layout of the game needs this many moves, so only the cancel can end the search.
        var endless = LayoutMaker.Start(new DifficultyBand(1000), new Random(7));
        engine.Step(3);
        Assert.False(endless.IsDone);
        // Cancel only asks the search to stop; the end is seen some frames later, so the test
        // steps on until IsDone.
        endless.Cancel();
        engine.StepUntil(() => endless.IsDone, "the search stopped");
        Assert.True(endless.IsCancelled);
    }

    /// <summary>
    /// Both ends belong to the band, so 7-7 is valid; an open band has int.MaxValue as its upper
    /// end and is written back with a plus.
    /// </summary>
    [Theory]
    [InlineData("10-19", 10, 19)]
    [InlineData("100+", 100, int.MaxValue)]
    [InlineData("7-7", 7, 7)]
    public void A_band_reads_from_min_max_or_min_plus(string text, int min, int max)
    {
        Assert.True(DifficultyBand.TryParse(text, out var band));
        Assert.Equal((min, max), (band.Min, band.Max));
        Assert.Equal(text, band.ToString());
    }

    /// <summary>
    /// The lower end must be at least 1 and not above the upper one, and a single number needs the
    /// plus.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("19-10")]
    [InlineData("0-10")]
    [InlineData("10")]
    [InlineData("-5-10")]
    [InlineData("10-")]
    [InlineData("+")]
    [InlineData("ten-20")]
    public void A_malformed_band_is_refused(string text) => Assert.False(DifficultyBand.TryParse(text, out _));
}

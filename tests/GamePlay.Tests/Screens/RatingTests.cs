/*
 * Checks how Win.GroupOf sorts stages into groups and how Win.Rate grades a time by a group's
 * limits.
 */
using GamePlay.Screens;

namespace GamePlay.Tests.Screens;

public class RatingTests
{
    /// <summary>
    /// Limits are inclusive: for stage 3, 60 still earns S and 61 drops to A.
    /// </summary>
    [Theory]
    [InlineData(3, 60, "S")]
    [InlineData(3, 61, "A")]
    [InlineData(3, 720, "D")]
    [InlineData(3, 721, "E")]
    [InlineData(5, 180, "S")]
    [InlineData(12, 361, "B")]
    [InlineData(20, 1500, "D")]
    [InlineData(20, 1501, "E")]
    [InlineData(54, 0, "S")]
    public void The_time_alone_picks_the_letter_against_the_group_thresholds(int stageId, int time, string letter)
        => Assert.Equal(letter, Win.Rate(time, Win.GroupOf(stageId).Levels));

    /// <summary>
    /// End is exclusive, as stage 10 opens the group 10 to 20; 0 falls into the first group and 54
    /// into the last.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(9, 4, 10)]
    [InlineData(10, 10, 20)]
    [InlineData(29, 20, 30)]
    [InlineData(39, 30, 40)]
    [InlineData(54, 40, 50)]
    public void Stages_fall_into_their_groups(int stageId, int first, int end)
    {
        var g = Win.GroupOf(stageId);
        Assert.Equal((first, end), (g.First, g.End));
    }
}

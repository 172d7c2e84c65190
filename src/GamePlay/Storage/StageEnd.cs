namespace GamePlay.Storage;

/// <summary>One end of a stage: won, left or reset, with what this part of the visit added.</summary>
/// <param name="StageId">The stage played.</param>
/// <param name="Won">True for a win; a leave or a reset is false.</param>
/// <param name="Seconds">Play time since the last counted end.</param>
/// <param name="Moves">Moves since the last counted end.</param>
/// <param name="Hints">Hints shown since the last counted end.</param>
/// <param name="Perfect">A win in the fewest moves with no hint in the visit.</param>
/// <param name="Rating">The rating a win earned (a position in <see cref="Statistics.Ratings"/>).</param>
public readonly record struct StageEnd(int StageId, bool Won, int Seconds, int Moves, int Hints, bool Perfect = false, int Rating = Statistics.NoRating);

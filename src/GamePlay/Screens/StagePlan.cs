using Engine.Core;

namespace GamePlay.Screens;

/// <summary>
/// Where the stage screen's pieces go for one frame, in canvas units: the top bar, the counters, the preview
/// board's slot, the button row and the region the board and its exit are fitted into, with the scale the
/// groups are drawn at. <see cref="Wide"/> when the board stands beside a column of the other pieces.
/// </summary>
public readonly record struct StagePlan(bool Wide, float Scale, Rect TopBar, Rect Info, Rect Preview, Rect Buttons, Rect Board, float BoardScale);

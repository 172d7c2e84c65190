using Engine.Core;

namespace GamePlay.Puzzle;

/// <summary>
/// The hint on the board: an outline around the block to move and an arrow over it that points the way it goes.
/// The pieces are unit squares stretched to size, so one set serves every block shape.
/// </summary>
public sealed class HintMarker : Behaviour
{
    /// <summary>Width of the outline's edges and of the arrow's strokes, in board units per cell.</summary>
    public const float Stroke = 0.07f;

    /// <summary>The outline's four edges: bottom, top, left, right.</summary>
    public Transform[] edges = [];

    /// <summary>The arrow, pointing along its local x axis; its children are the shaft and the two strokes of the head.</summary>
    public Transform arrow = null!;
    internal Transform shaft = null!;
    internal Transform headUpper = null!;
    internal Transform headLower = null!;

    /// <summary>Shows the outline around the block anchored at the move's start and the arrow along its direction.</summary>
    public void Show(PlayArea board, Vector2 anchor, BoardMove move)
    {
        var type = board.GetBlockType((move.X, move.Y));
        var (w, h) = type switch { 0 => (1, 1), 1 => (1, 2), 2 => (2, 1), _ => (2, 2) };
        var cell = board.cellSize;
        var stroke = Stroke * cell;
        var centre = anchor + new Vector2((w - 1) * cell / 2, (h - 1) * cell / 2);
        var (width, height) = (w * cell, h * cell);
        Place(edges[0], centre + new Vector2(0, -height / 2), new Vector2(width + stroke, stroke));
        Place(edges[1], centre + new Vector2(0, height / 2), new Vector2(width + stroke, stroke));
        Place(edges[2], centre + new Vector2(-width / 2, 0), new Vector2(stroke, height + stroke));
        Place(edges[3], centre + new Vector2(width / 2, 0), new Vector2(stroke, height + stroke));

        var length = cell * 0.7f;
        var head = cell * 0.28f;
        var angle = move.Direction switch
        {
            BoardDirection.Up => MathF.PI / 2,
            BoardDirection.Down => -MathF.PI / 2,
            BoardDirection.Left => MathF.PI,
            _ => 0f,
        };
        arrow.Position = new Vector3(centre.X, centre.Y, 0);
        arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        shaft.LocalPosition = Vector3.Zero;
        shaft.LocalScale = new Vector3(length, stroke * 1.4f, 1);
        var back = head / MathF.Sqrt(2) / 2;
        headUpper.LocalPosition = new Vector3(length / 2 - back, back, 0);
        headUpper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        headUpper.LocalScale = new Vector3(head, stroke * 1.4f, 1);
        headLower.LocalPosition = new Vector3(length / 2 - back, -back, 0);
        headLower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        headLower.LocalScale = new Vector3(head, stroke * 1.4f, 1);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    private static void Place(Transform edge, Vector2 at, Vector2 size)
    {
        edge.Position = new Vector3(at.X, at.Y, 0);
        edge.LocalScale = new Vector3(size.X, size.Y, 1);
    }
}

using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Puzzle;

/// <summary>
/// The tutorial's line of text on stage 1: what to do with the block the hand shows or, for a while after a refused
/// move, a hint to follow the hand. It stands just above the block it speaks of, wherever the board lies on the
/// screen, and stays inside the screen's width.
/// </summary>
public sealed class TutorialLine : Behaviour
{
    public static string FirstMoveText => Texts.Get("tutorial.first");
    public static string SecondMoveText => Texts.Get("tutorial.second");
    public static string RefusedText => Texts.Get("tutorial.refused");

    /// <summary>What to do for a guided move: the way to drag the block and the key that moves it.</summary>
    public static string MoveText(BoardDirection direction) => Texts.Get(direction switch
    {
        BoardDirection.Up => "tutorial.up",
        BoardDirection.Down => "tutorial.down",
        BoardDirection.Left => "tutorial.left",
        _ => "tutorial.right",
    });

    /// <summary>How long the hint after a refused move shows before the line of the step returns.</summary>
    public const float HintSeconds = 2f;

    public Label label = null!;

    /// <summary>World units between the block's anchor and the line's centre.</summary>
    internal float lift = 1f;

    /// <summary>The board's width in world units: the line is drawn no wider than the board, however the window scales it.</summary>
    internal float boardWidth = 4.5f;

    // The block is looked up on every frame: the line may be shown before the board has made its blocks.
    private Func<SceneObject?> _target = () => null;

    private string _line = "";
    private float _hintLeft;

    /// <summary>Shows the line of a tutorial step above the block it moves.</summary>
    public void Show(string line, Func<SceneObject?> block)
    {
        _line = line;
        _hintLeft = 0;
        _target = block;
        label.Text = line;
        SceneObject.SetActive(true);
        Follow();
    }

    /// <summary>Says for a moment that the move was not the one the hand shows.</summary>
    public void Refused()
    {
        if (!SceneObject.ActiveSelf) return;
        _hintLeft = HintSeconds;
        label.Text = RefusedText;
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void LateUpdate()
    {
        if (_hintLeft > 0)
        {
            _hintLeft -= Time.DeltaTime;
            if (_hintLeft <= 0) label.Text = _line;
        }
        Follow();
    }

    private void Follow()
    {
        var cam = Camera.Main;
        var canvas = GetComponentInParent<Canvas>();
        var target = _target()?.Transform;
        if (target == null || cam == null || canvas == null) return;
        var scale = canvas.ScaleFactor;
        var screen = cam.WorldToScreenPoint(target.Position + new Vector3(0, lift, 0));
        var rt = SceneObject.RectTransform;
        var shrink = MathF.Min(1, boardWidth * cam.PixelsPerUnit / (rt.SizeDelta.X * scale));
        rt.LocalScale = new Vector3(shrink, shrink, 1);
        var half = rt.SizeDelta.X * shrink / 2;
        var width = Screen.Width / scale;
        var x = width > 2 * half ? Math.Clamp(screen.X / scale, half, width - half) : width / 2;
        rt.AnchoredPosition = new Vector2(x, screen.Y / scale);
    }
}

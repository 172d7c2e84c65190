using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>World-space pieces: the camera, the block templates and the board's frame.</summary>
public static class World
{
    /// <summary>Orthographic size of every screen's camera: the world is 10 units tall on a 9 × 16 screen.</summary>
    public const float CameraSize = 5f;
    public const float SpritePixelsPerUnit = 100f;

    public static Camera MainCamera(Color background)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = CameraSize;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>The width and height in cells of each block shape.</summary>
    public static (int W, int H) CellsOf(int type) => (BlockShape.Widths[type], BlockShape.Heights[type]);

    /// <summary>
    /// A block's picture, placed by its anchor: the anchor cell's centre is the pivot, so a block put at its
    /// anchor's world point covers its cells (less a small gap that keeps neighbours apart).
    /// </summary>
    public static Sprite BlockSprite(int type, float cellSize, float gap)
    {
        var (w, h) = CellsOf(type);
        var width = w * cellSize - gap;
        var height = h * cellSize - gap;
        var pivot = new Vector2((cellSize - gap) / 2 / width, (cellSize - gap) / 2 / height);
        var radius = cellSize * 0.16f * SpritePixelsPerUnit;
        return Sprite.CreateShape(SpriteShape.RoundedRectangle, width * SpritePixelsPerUnit, height * SpritePixelsPerUnit, radius, pivot, SpritePixelsPerUnit, $"block{type}");
    }

    /// <summary>The four playable block templates, indexed by shape.</summary>
    public static SceneObject[] BlockTemplates(float cellSize)
    {
        var moveSound = Resources.Load<AudioClip>("Audio/move");
        var templates = new SceneObject[BlockShape.Count];
        for (var type = 0; type < BlockShape.Count; type++)
        {
            var (w, h) = CellsOf(type);
            var t = SceneObject.CreateTemplate($"Block{type}");
            if (type == 3) t.Tag = Block.MainBlockTag;
            var sprite = t.AddComponent<SpriteRenderer>();
            sprite.Sprite = BlockSprite(type, cellSize, cellSize * 0.07f);
            sprite.Color = Look.Blocks[type];
            if (type == 3)
            {
                var mark = SceneObject.CreateTemplate("Mark", t.Transform);
                mark.Transform.LocalPosition = new Vector3(cellSize / 2, cellSize / 2, 0);
                var inner = mark.AddComponent<SpriteRenderer>();
                inner.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, cellSize * 70, cellSize * 70, 0, null, SpritePixelsPerUnit, "main-mark");
                inner.Color = Color.FromBytes(255, 255, 255, 90);
            }
            var source = t.AddComponent<AudioSource>();
            source.Clip = moveSound;
            source.PlayOnAwake = false;
            var body = t.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            body.GravityScale = 0;
            var collider = t.AddComponent<BoxCollider2D>();
            collider.Size = new Vector2(w * cellSize - 0.1f, h * cellSize - 0.1f);
            collider.Offset = new Vector2((w - 1) * cellSize / 2, (h - 1) * cellSize / 2);
            t.AddComponent<Block>();
            templates[type] = t;
        }
        return templates;
    }

    /// <summary>Picture-only block templates for the start-position preview.</summary>
    public static SceneObject[] PreviewTemplates(float cellSize)
    {
        var templates = new SceneObject[BlockShape.Count];
        for (var type = 0; type < BlockShape.Count; type++)
        {
            var t = SceneObject.CreateTemplate($"Preview{type}");
            var sprite = t.AddComponent<SpriteRenderer>();
            sprite.Sprite = BlockSprite(type, cellSize, cellSize * 0.1f);
            sprite.Color = Look.Blocks[type];
            sprite.SortingOrder = 1;
            templates[type] = t;
        }
        return templates;
    }

    /// <summary>The board's frame and its empty cells, drawn behind the blocks; the origin is in the parent's space.</summary>
    public static void BoardFrame(Transform parent, Vector2 origin, float cellSize, float margin, int order = -2)
    {
        var width = PlayArea.Columns * cellSize + margin * 2;
        var height = PlayArea.Rows * cellSize + margin * 2;
        var frame = new SceneObject("Frame", parent);
        frame.Transform.LocalPosition = new Vector3(origin.X - cellSize / 2 + width / 2 - margin, origin.Y - cellSize / 2 + height / 2 - margin, 0);
        var fr = frame.AddComponent<SpriteRenderer>();
        fr.Sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, width * SpritePixelsPerUnit, height * SpritePixelsPerUnit, margin * 1.6f * SpritePixelsPerUnit, null, SpritePixelsPerUnit, "frame");
        fr.Color = Look.BoardFrame;
        fr.SortingOrder = order;
        var cellSprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, (cellSize * 0.9f) * SpritePixelsPerUnit, (cellSize * 0.9f) * SpritePixelsPerUnit, cellSize * 0.12f * SpritePixelsPerUnit, null, SpritePixelsPerUnit, "cell");
        for (var x = 0; x < PlayArea.Columns; x++)
            for (var y = 0; y < PlayArea.Rows; y++)
            {
                var cell = new SceneObject($"Cell {x},{y}", frame.Transform);
                cell.Transform.Position = frame.Transform.Position + new Vector3(cellSize * (x - 1.5f), cellSize * (y - 2f), 0);
                var r = cell.AddComponent<SpriteRenderer>();
                r.Sprite = cellSprite;
                r.Color = Look.BoardCell;
                r.SortingOrder = order + 1;
            }
    }

    /// <summary>
    /// Moves and scales a world object so that a rectangle of its own space shows as large as it can inside a region
    /// of the screen (pixels), centred in it, as the camera sees it now.
    /// </summary>
    public static void FitInto(Transform obj, Rect local, Rect screenRegion, Camera cam)
    {
        var ppu = cam.PixelsPerUnit;
        var scale = MathF.Min(screenRegion.Width / (local.Width * ppu), screenRegion.Height / (local.Height * ppu));
        var centre = cam.ScreenToWorldPoint(new Vector3(screenRegion.Center, 0));
        obj.LocalScale = new Vector3(scale, scale, 1);
        obj.Position = new Vector3(centre.X - local.Center.X * scale, centre.Y - local.Center.Y * scale, obj.Position.Z);
    }

    /// <summary>A world object's hide animation: it shrinks to nothing.</summary>
    public static Animator ScaleOut(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        var clip = new AnimationClip(obj.Name + HideAnimations.Suffix);
        clip.LocalScale("", (0f, Vector3.One), (0.35f, new Vector3(0.001f, 0.001f, 1)));
        animator.AddClip(clip);
        return animator;
    }
}

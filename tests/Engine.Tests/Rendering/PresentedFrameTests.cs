/*
 * Checks the record of the last presented picture, which tells whether a new draw list would look
 * the same on screen. Each test records one list and asks about another, built separately with
 * equal or changed content. Equality must therefore come from content, not from object identity.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PresentedFrameTests
{
    /// <summary>
    /// Shared by the frames of one test, so changes to it also affect lists already built. xUnit
    /// makes a new instance for each case, so no change carries over.
    /// </summary>
    private readonly Texture2D _texture = new(2, 2, name: "t");

    private DrawList Frame(Action<DrawList>? change = null, string clock = "00:05")
    {
        var list = new DrawList { ClearColor = Color.White };
        list.AddRect(new Rect(0, 0, 100, 50), Color.Black, 8);
        list.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = _texture, Source = new Rect(0, 0, 2, 2), Destination = new Rect(5, 5, 20, 20), Color = Color.White });
        // A new string each time, as a label that formats its text every frame makes.
        list.AddText(new Rect(0, 60, 100, 20), new string(clock.AsSpan()), null, 18, Color.Black, TextAnchor.MiddleCenter, wrap: false);
        change?.Invoke(list);
        return list;
    }

    [Fact]
    public void The_same_picture_at_the_same_size_is_shown_already()
    {
        var screen = new PresentedFrame();
        Assert.False(screen.Shows(Frame(), 450, 800));
        screen.Record(Frame(), 450, 800);
        Assert.True(screen.Shows(Frame(), 450, 800));
    }

    public static TheoryData<string> Changes => new() { "text", "colour", "position", "clear colour", "texture pixels", "texture filter", "one more command", "size", "forgotten" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_the_picture_or_the_screen_needs_a_draw(string change)
    {
        var screen = new PresentedFrame();
        var texture = _texture;
        screen.Record(Frame(), 450, 800);
        var next = change switch
        {
            "text" => Frame(clock: "00:06"),
            "colour" => Frame(l => l.AddRect(new Rect(0, 0, 1, 1), new Color(0, 0, 0, 0.5f))),
            "position" => Frame(l => l.AddRect(new Rect(0.5f, 0, 1, 1), Color.Black)),
            "clear colour" => Frame(l => l.ClearColor = Color.Black),
            "one more command" => Frame(l => l.AddRect(new Rect(0, 0, 1, 1), Color.Black)),
            _ => Frame(),
        };
        // Records a baseline with the same number of commands, so that only the colour or the
        // position differs and the added command cannot explain the result.
        if (change is "colour" or "position") screen.Record(Frame(l => l.AddRect(new Rect(0, 0, 1, 1), Color.Black)), 450, 800);
        var width = 450;
        // These cases leave the draw list itself alike. They change the texture behind it, the
        // screen width by one pixel, or the record, and each must still ask for a draw.
        switch (change)
        {
            case "texture pixels": texture.Apply(); break;
            case "texture filter": texture.Filter = texture.Filter == FilterMode.Point ? FilterMode.Bilinear : FilterMode.Point; break;
            case "size": width = 451; break;
            case "forgotten": screen.Forget(); break;
        }
        Assert.False(screen.Shows(next, width, 800));
        // Recording the changed picture must make it the new reference, whichever change came
        // before.
        screen.Record(next, width, 800);
        Assert.True(screen.Shows(next, width, 800));
    }
}

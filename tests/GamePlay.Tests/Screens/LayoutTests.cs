/*
 * Checks screen layout at two levels. The first theory calls the stage layout rule directly, with
 * no game running, and compares the rectangles it returns. The other tests start a headless
 * GameSession, write a window size to its backend, step frames until the layout has followed, and
 * measure the objects on screen. AssertLaidOut does that measuring for whichever scene is loaded:
 * it gathers pointer targets as screen rectangles, then tests them against the window, the ad
 * banner and each other. BannerShown supplies the wait condition, as the banner appears only after
 * some frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Ads.Sdk;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Tests.Support;

using static GamePlay.Tests.Support.ScreenRects;

namespace GamePlay.Tests.Screens;

/// <summary>
/// Two units are in play here: Shapes holds canvas units, while the sizes given to the sessions are
/// window pixels. A canvas ScaleFactor converts between them, so rectangles of the two kinds must
/// not be compared directly.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>Canvas sizes (1080 on the shorter side) from tall to ultra-wide, with and without the banner's 150 units.</summary>
    public static TheoryData<string, float, float, float, bool> Shapes => new()
    {
        { "tall 9:20", 1080, 2400, 0, false },
        { "tall 9:20", 1080, 2400, 150, false },
        { "9:16", 1080, 1920, 0, false },
        { "9:16", 1080, 1920, 150, false },
        { "3:4", 1080, 1440, 150, false },
        { "square", 1080, 1080, 0, true },
        { "square", 1080, 1080, 150, true },
        { "16:9", 1920, 1080, 150, true },
        { "21:9", 2520, 1080, 150, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_stage_rule_keeps_every_piece_apart_inside_the_room_the_banner_leaves(string shape, float width, float height, float banner, bool wide)
    {
        var frame = LayoutFrame.Of(width, height, banner);
        var board = StageScene.BoardBounds.Size;
        var plan = StageLayout.For(frame, board);
        // A square canvas is expected to take the wide arrangement, so the switch lies between 3:4
        // and 1:1.
        Assert.True(wide == plan.Wide, $"{shape}: wide {plan.Wide}");
        (string Name, Rect Rect)[] pieces = [("top bar", plan.TopBar), ("counters", plan.Info), ("buttons", plan.Buttons), ("board", plan.Board)];
        foreach (var (name, rect) in pieces) Assert.True(Inside(rect, frame.Safe), $"{shape}: the {name} {rect} leaves the room {frame.Safe}");
        // Starting j at i + 1 visits each pair once and never compares a piece with itself; four
        // pieces give six pairs.
        for (var i = 0; i < pieces.Length; i++)
            for (var j = i + 1; j < pieces.Length; j++)
                Assert.False(pieces[i].Rect.Overlaps(pieces[j].Rect), $"{shape}: the {pieces[i].Name} {pieces[i].Rect} overlaps the {pieces[j].Name} {pieces[j].Rect}");
        // The preview is kept out of the pair check because it belongs within the counters' band
        // and would count as overlapping it.
        Assert.True(Inside(plan.Preview, plan.Info), $"{shape}: the preview {plan.Preview} leaves the counters' band {plan.Info}");
        // The board keeps its proportions, so its slot may be larger than what is drawn. The drawn
        // size is rebuilt here from the scale and centred in the slot before it is tested.
        var shown = board * plan.BoardScale;
        Assert.True(Inside(new Rect(plan.Board.Center.X - shown.X / 2, plan.Board.Center.Y - shown.Y / 2, shown.X, shown.Y), plan.Board));
        // The floor follows the shorter side of the free room: for a room of 1080 by 930 the board
        // must be at least 0.55 * 930 = 511.5 units tall.
        Assert.True(shown.Y >= 0.55f * MathF.Min(frame.Safe.Width, frame.Safe.Height), $"{shape}: the board is only {shown.Y} units tall");
        Assert.True(plan.Scale >= StageLayout.MinColumnScale, $"{shape}: the buttons are drawn at {plan.Scale}");
    }

    [Theory]
    [InlineData(360, 480)]
    [InlineData(450, 1000)]
    [InlineData(450, 800)]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    [InlineData(3840, 2160)]
    public void Every_screen_keeps_its_buttons_and_the_board_inside_the_window_and_apart(int width, int height)
    {
        using var game = new GameSession();
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        // Without this wait the banner rectangle in AssertLaidOut would be null and its banner
        // checks would pass without testing anything.
        game.Host.StepUntil(() => BannerShown(), 10, "the banner");
        // One more frame lets the screen make room for the banner that has just appeared.
        game.Host.Step();
        AssertLaidOut(game, "the menu");
        game.Click("Info");
        game.WaitForScene(GameScenes.Information);
        AssertLaidOut(game, "the information screen");
        game.Click("Back");
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Statistics");
        game.WaitForScene(GameScenes.Statistics);
        AssertLaidOut(game, "the statistics screen");
        game.Click("Back");
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        AssertLaidOut(game, "the stage list");
        game.PlayListedStage(0);
        game.WaitForScene(GameScenes.Stage);
        AssertLaidOut(game, "the stage");
        game.Click("Settings");
        game.Host.Step(2);
        // The panel lies over the stage, whose buttons and blocks still exist behind it, so only
        // controls under the panel are compared.
        AssertLaidOut(game, "the settings panel", under: game.Find("Setting Panel"));
        game.Click("Close");
        game.Host.Step(2);
        // The result scene is loaded directly, which saves solving the stage just to measure its
        // layout.
        SceneManager.LoadScene(GameScenes.Result);
        game.WaitForScene(GameScenes.Result);
        AssertLaidOut(game, "the result screen");
    }

    /// <summary>
    /// For windows wider than they are tall, columns is a minimum; otherwise, the square included,
    /// it is the exact count. A shownAtLeast of 0 sets no demand on the visible entries.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 2, 0)]
    [InlineData(800, 800, 2, 0)]
    [InlineData(1920, 1080, 4, 24)]
    [InlineData(2560, 1080, 4, 24)]
    public void A_wide_window_shows_the_stage_list_as_a_grid_that_holds_more_of_the_hard_group_at_once(int width, int height, int columns, int shownAtLeast)
    {
        using var game = new GameSession();
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        game.Host.StepUntil(() => BannerShown(), 10, "the banner");
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.Click("Difficulty");
        game.Click("Difficulty");
        game.Host.Step(2);

        var list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal(2, list.mDifficulty);
        Assert.True(width > height ? list.Columns >= columns : list.Columns == columns, $"{list.Columns} columns at {width}x{height}");
        var viewport = game.Find("Viewport").RectTransform.GetScreenRect();
        // Entries cut by the viewport's edge are not counted, only those wholly inside it.
        var shown = list.mStageItems.Count(e => Inside(e.RectTransform.GetScreenRect(), viewport));
        Assert.True(shown >= shownAtLeast, $"{shown} whole entries of the hard group in view at {width}x{height}");
        var entryText = list.mStageItems[0].GetComponentInChildren<Label>()!;
        // The ratio of drawn height to layout height gives the real scale: a label 40 units tall
        // that covers 60 pixels has 1.5 pixels per unit, so a font size of 40 is drawn at 60
        // pixels.
        var pixelsPerUnit = entryText.RectTransform().GetScreenRect().Height / entryText.RectTransform().Rect.Height;
        var textPixels = entryText.FontSize * pixelsPerUnit;
        Assert.True(textPixels >= 40 * LayoutFrame.ReadablePixelsPerUnit - 0.5f && textPixels <= 2 * 40 * LayoutFrame.ReadablePixelsPerUnit + 0.5f, $"entries drawn at {textPixels} px");
        AssertLaidOut(game, "the stage list's hard group");
    }

    [Fact]
    public void A_resize_during_a_stage_refits_the_board_and_a_block_still_slides()
    {
        using var game = new GameSession(firstScene: GameScenes.Stage);
        var before = Camera.Main!.OrthographicSize;
        game.Host.Backend.ScreenWidth = 1920;
        game.Host.Backend.ScreenHeight = 1080;
        game.Host.Step();
        Assert.NotEqual(before, Camera.Main!.OrthographicSize);
        AssertLaidOut(game, "the stage after the resize");
        // The swipe must still reach the block under the refitted camera; exactly one counted step
        // shows that it did.
        game.Swipe(2, 1, Block.Dir.Right);
        Assert.Equal(1, PlayArea.Instance.mSteps);
    }

    [Fact]
    public void The_banners_room_is_kept_only_while_the_banner_is_shown()
    {
        using var game = new GameSession();
        game.Host.Backend.ScreenWidth = 1280;
        game.Host.Backend.ScreenHeight = 720;
        game.Host.Step();
        // This has to be measured before the banner appears, as it is the reference for both the
        // shift and the return.
        var without = game.Find("Start").RectTransform.GetScreenRect();
        game.Host.StepUntil(() => BannerShown(), 10, "the banner");
        game.Host.Step();
        var banner = SceneObject.Find(MedioraOverlay.ObjectName)!.GetComponent<MedioraOverlay>()!.Banner.RectTransform.GetScreenRect();
        var with = game.Find("Start").RectTransform.GetScreenRect();
        Assert.True(with.Y > without.Y, $"the start button stays at {with} with the banner");
        // Screen Y grows upwards, so the banner's top edge is the height it takes from the bottom.
        // Dividing by the scale gives canvas units: 100 pixels at 720/1080 are 150 units, compared
        // to one decimal.
        Assert.Equal(banner.YMax / game.Find("Canvas").GetComponent<Canvas>()!.ScaleFactor, game.Find("Canvas").GetComponent<ScreenLayout>()!.Arranged.BottomInset, 1);
        GamePlay.Ads.AdsMgr.Instance.HideBanner();
        game.Host.Step(2);
        Assert.Equal(without, game.Find("Start").RectTransform.GetScreenRect());
    }

    /// <summary>
    /// A missing overlay object or component makes the chain null, and null == true is false, so
    /// this can be polled before the overlay exists.
    /// </summary>
    private static bool BannerShown() => SceneObject.Find(MedioraOverlay.ObjectName)?.GetComponent<MedioraOverlay>()?.Banner.SceneObject.ActiveInHierarchy == true;

    /// <summary>The window test's layout check, on the headless screen: pointer targets inside the window and apart, the board inside and clear of the banner.</summary>
    private static void AssertLaidOut(GameSession game, string screen, SceneObject? under = null)
    {
        var w = game.Host.Backend.ScreenWidth;
        var h = game.Host.Backend.ScreenHeight;
        var window = new Rect(0, 0, w, h);
        var targets = new List<(string Name, Rect Rect)>();
        foreach (var s in game.Host.Loop.FindObjectsOfType<Selectable>())
        {
            // The ad overlay's own controls are left out, since they may lie on the banner and
            // would fail the check against it.
            if (!s.IsActiveAndEnabled || s.SceneObject.GetComponentInParent<MedioraOverlay>() != null) continue;
            if (under != null && !IsUnder(s.SceneObject, under)) continue;
            var rect = s.SceneObject.RectTransform.GetScreenRect();
            // Entries of a scroll list reach beyond its viewport, so only their visible part
            // counts. The second condition keeps a control that is itself the scroll area from
            // being clipped to its own viewport.
            if (s.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll && scroll.SceneObject != s.SceneObject)
            {
                var viewport = scroll.Viewport!.GetScreenRect();
                // Entries scrolled fully out are dropped first; intersecting them would give a
                // rectangle with its edges reversed. One spanning Y 80 to 180 in a viewport
                // starting at 100 is kept as 100 to 180.
                if (!rect.Overlaps(viewport)) continue;
                rect = Rect.MinMax(MathF.Max(rect.XMin, viewport.XMin), MathF.Max(rect.YMin, viewport.YMin), MathF.Min(rect.XMax, viewport.XMax), MathF.Min(rect.YMax, viewport.YMax));
            }
            targets.Add((s.SceneObject.Name, rect));
        }
        var camera = Camera.Main!;
        // Solid colliders join the same list after conversion from world to screen space, so they
        // are also checked against the buttons.
        if (under == null)
            foreach (var c in game.Host.Loop.FindObjectsOfType<Collider2D>())
                if (c.IsActiveAndEnabled && !c.IsTrigger) targets.Add((c.SceneObject.Name, ToScreen(camera, c.WorldBounds)));
        // An empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(targets);
        var banner = BannerShown() ? SceneObject.Find(MedioraOverlay.ObjectName)!.GetComponent<MedioraOverlay>()!.Banner.RectTransform.GetScreenRect() : (Rect?)null;
        foreach (var (name, rect) in targets)
        {
            Assert.True(Inside(rect, window), $"{screen} at {w}x{h}: '{name}' {rect} is not inside the window");
            Assert.False(banner is { } b && Overlap(rect, b), $"{screen} at {w}x{h}: '{name}' {rect} is under the banner {banner}");
        }
        for (var i = 0; i < targets.Count; i++)
            for (var j = i + 1; j < targets.Count; j++)
                Assert.False(Overlap(targets[i].Rect, targets[j].Rect), $"{screen} at {w}x{h}: '{targets[i].Name}' {targets[i].Rect} overlaps '{targets[j].Name}' {targets[j].Rect}");
        // Only scenes with a Board object get this check. The board is not added to targets
        // because the blocks lying on it would count as overlaps.
        if (under == null && SceneObject.Find("Board") != null)
        {
            var board = ToScreen(camera, StageScene.BoardBounds);
            Assert.True(Inside(board, window), $"{screen} at {w}x{h}: the board and its exit {board} are not inside the window");
            Assert.False(banner is { } b && Overlap(board, b), $"{screen} at {w}x{h}: the board {board} is under the banner");
        }
    }
}

/*
 * Checks that tweens move a value over time along a decelerating curve, end exactly on target and
 * can be killed midway. Tests start a tween directly or from the Slider behaviour, then step the
 * engine 60 frames to the second.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tests.Hosting;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Slider : Behaviour
    {
        public RectTransform? Target;
        public Tween? Tween;
        public int StartInFrame;
        public int CompletedInFrame = -1;

        protected internal override void Update()
        {
            if (Time.FrameCount != StartInFrame) return;
            // The field shares its type's name: this call binds to the static method, the next
            // line to the instance just stored.
            Tween = Tween.AnchorPosX(Target!, 100, 0.5f);
            Tween.OnComplete = () => CompletedInFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void AnchorPosX_reaches_its_end_value_when_its_duration_has_passed()
    {
        var rect = new SceneObject("Knob", null, rectTransform: true).RectTransform;
        rect.AnchoredPosition = new Vector2(-100, 7);
        var slider = new SceneObject("S").AddComponent<Slider>();
        slider.Target = rect;
        slider.StartInFrame = 2;

        _engine.Step(2);
        Assert.Equal(-100, rect.AnchoredPosition.X);
        // Half the duration covers three quarters of the way, as 1 - 0.5 * 0.5 = 0.75, and -100 +
        // 0.75 * 200 = 50.
        _engine.Step(15);
        Assert.Equal(50, rect.AnchoredPosition.X, 3);
        _engine.Step(14);
        Assert.InRange(rect.AnchoredPosition.X, 99, 99.999f);
        Assert.False(slider.Tween!.IsComplete);
        _engine.Step();

        Assert.Equal(new Vector2(100, 7), rect.AnchoredPosition);
        Assert.True(slider.Tween.IsComplete);
        // Started in frame 2, it completes 30 frames later. The later check shows that the
        // callback does not run again.
        Assert.Equal(32, slider.CompletedInFrame);
        _engine.Step(5);
        Assert.Equal(32, slider.CompletedInFrame);
        Assert.Equal(0, _engine.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 10, 1);
        _engine.Step(30);
        tween.Kill();
        var stopped = value;
        _engine.Step(60);

        Assert.Equal(stopped, value);
        // Around the halfway point the eased value is about 7.5; linear motion would give 5.
        Assert.InRange(stopped, 7, 8);
        Assert.False(tween.IsComplete);
    }
}

/*
 * Tests time-based UI animation at three levels: a UIParamAnimation advanced by hand, an animator
 * component run by the host, and the fades and button visuals built on top. Animations made by
 * Linear have a straight curve, so their value equals the elapsed share of the run and can be
 * worked out directly. Hand-driven tests pass their own time to Update; the others step a host at
 * 0.1 seconds per frame. Time.timeScale is set to zero to tell real time from game time.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Game.Tests.UI.UITree;

namespace Quarry.Game.Tests.UI;

public sealed class UIAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    private static UIParamAnimation Linear(float duration = 1f, float delay = 0f, UIParamAnimation.LoopType loop = UIParamAnimation.LoopType.None) =>
        new() { duration = duration, delay = delay, loopType = loop, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Run_LastUpdateShowsTheEndValue(bool reversed, float end)
    {
        var a = Linear();
        var shown = new List<float>();
        a.OnUpdate(x => shown.Add(x.Float()));
        var task = a.Play(reversed);
        // Play sets the starting value at once, before any update: 1 for a reversed run.
        Assert.Equal(reversed ? 1f : 0f, a.Float());
        // Steps of 0.3 reach 0.3, 0.6 and 0.9, and the fourth passes the end. The remaining eight
        // must not report anything, hence the count of 4.
        for (var i = 0; i < 12; i++) a.Update(0.3f);
        Assert.True(task.IsCompleted);
        Assert.Equal(end, shown[^1], 3);
        Assert.Equal(4, shown.Count); // three steps with time left and the end of the run
    }

    [Fact]
    public void Play_WhileRunning_CompletesAtOnceWithoutRestart()
    {
        var a = Linear();
        var first = a.Play(false);
        a.Update(0.5f);
        // The second call neither turns the run round nor waits for it; the first task stays open
        // and the position stays at 0.5.
        Assert.True(a.Play(true).IsCompleted);
        Assert.False(first.IsCompleted);
        Assert.Equal(0.5f, a.CurrentPosition, 3);
    }

    [Fact]
    public void Reset_CompletesAPendingPlayAndShowsTheStart()
    {
        var a = Linear();
        // NaN makes sure that the final 0 was really reported by Reset.
        var shown = float.NaN;
        a.OnUpdate(x => shown = x.Float());
        var task = a.Play(false);
        a.Update(0.5f);
        a.Reset();
        // Whoever awaits the run is released, although it never reached its end.
        Assert.True(task.IsCompleted);
        Assert.Equal(0f, shown);
    }

    [Fact]
    public void Delay_HoldsEachRun_StartedOnlyWhenItRunsOut()
    {
        var a = Linear(1f, 0.5f, UIParamAnimation.LoopType.PingPong);
        var starts = 0;
        a.OnStart(_ => starts++);
        Assert.True(a.Play(false).IsCompleted); // looping: completes at once
        // 0.4 of the 0.5 delay has passed, so there is no start and no movement yet.
        a.Update(0.4f);
        Assert.Equal((0, 0f), (starts, a.CurrentPosition));
        a.Update(0.2f);
        Assert.Equal(1, starts);
        Assert.Equal(0.2f, a.CurrentPosition, 3); // the whole step counts in the step the delay ran out
        // 0.2 + 0.8 reaches the duration of 1.
        a.Update(0.8f);                            // end of the run: ping-pong turns back
        Assert.True(a.Reversed);
        a.Update(0.4f);
        // Only 0.4 of the second delay has passed, so the reversed run still stands at its
        // starting value.
        Assert.Equal(1f, a.CurrentPosition, 3);   // the new run waits its delay again
        a.Update(0.2f);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void Loop_RestartsForwardAfterEachEnd()
    {
        var a = Linear(1f, 0f, UIParamAnimation.LoopType.Loop);
        var starts = 0;
        a.OnStart(_ => starts++);
        a.Play(false);
        // Passes the end by 0.1. That rest is not carried over, since the next 0.5 leads to
        // exactly 0.5.
        a.Update(1.1f);
        Assert.False(a.Reversed);
        Assert.Equal(UIParamAnimation.PlayState.Active, a.State);
        a.Update(0.5f);
        Assert.Equal(0.5f, a.CurrentPosition, 3);
        Assert.Equal(0, starts); // no delay: started never runs
    }

    /// <summary>
    /// Fills in the animations on a template and instantiates it under the given object, so the
    /// animator comes to life with its list complete. The CanvasGroup is what an alpha binding
    /// writes to.
    /// </summary>
    private UIParamAnimator Animator(GameObject go, params UIParamAnimation[] anims)
    {
        var template = GameObject.CreateTemplate(go.name + "Anim");
        template.AddComponent<RectTransform>();
        template.AddComponent<CanvasGroup>();
        var animator = template.AddComponent<UIParamAnimator>();
        animator.anims.AddRange(anims);
        return EngineObject.Instantiate(template, go.transform).GetComponent<UIParamAnimator>()!;
    }

    [Fact]
    public void Visibility_DelayedReversedRunThatHidesItsObject_StillCompletes()
    {
        var anim = Linear(0.5f, 0.3f);
        anim.autoBind = UIParamAnimator.BindType.Visibility;
        var animator = Animator(Node("Root"), anim);
        var task = animator.Anim()!.Play(true);
        _host.StepUntil(() => !animator.gameObject.activeSelf, 10);
        Assert.False(animator.gameObject.activeSelf); // a backward run hides its object when the delay runs out
        // The animation has to go on while its own object is inactive, or this task would never
        // complete.
        _host.Run(task, 30);
        Assert.True(task.IsCompleted);
        Assert.True(animator.gameObject.activeSelf); // and shows it again when it ends
    }

    [Fact]
    public void Animator_RunsInRealTime_AndAlphaBindingFollows()
    {
        var anim = Linear(0.5f);
        anim.autoBind = UIParamAnimator.BindType.Alpha;
        var animator = Animator(Node("Root"), anim);
        // Game time stands still, so finishing 0.5 seconds in six steps of 0.1 proves that the
        // animator uses real time.
        Time.timeScale = 0f;
        var task = animator.Anim()!.Play(false);
        _host.Step(6);
        Assert.True(task.IsCompleted);
        Assert.Equal(1f, animator.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    [Fact]
    public void Fader_FadeInWhileFadeOutRuns_CompletesWithoutFading()
    {
        var template = GameObject.CreateTemplate("Fader");
        template.AddComponent<RectTransform>();
        template.AddComponent<CanvasGroup>().alpha = 0f;
        var animator = template.AddComponent<UIParamAnimator>();
        animator.anims.Add(new UIParamAnimation { name = "Alpha", duration = 0.5f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) });
        template.AddComponent<UIFades>().animator = animator;
        var fader = EngineObject.Instantiate(template).GetComponent<UIFades>()!;
        // Instantiating the fader makes it the shared instance, which the static UIManager calls
        // below depend on.
        Assert.Same(fader, UIFades.Instance);

        var fadeIn = UIManager.FadeIn();
        _host.Run(fadeIn, 10);
        Assert.Equal(1f, fader.GetComponent<CanvasGroup>()!.alpha, 3);
        var fadeOut = UIManager.FadeOut();
        _host.Step();
        // A fade-in requested during a fade-out is dropped with a completed task; the fade-out
        // carries on and ends at 0.
        Assert.True(UIManager.FadeIn().IsCompleted);
        _host.Run(fadeOut, 10);
        Assert.Equal(0f, fader.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    /// <summary>
    /// Entering enlarges the button and pressing keeps it so. Releasing returns it to normal size
    /// even though the pointer has not left.
    /// </summary>
    [Theory]
    [InlineData("enter", 1.1f)]
    [InlineData("enter,down", 1.1f)]
    [InlineData("enter,down,up", 1f)]
    [InlineData("enter,exit", 1f)]
    public void VisualHold_ScalesWithPointer(string events, float scale)
    {
        var e = Element("Button");
        var hold = e.gameObject.AddComponent<UIElementVisualHold>();
        _host.Step();
        foreach (var ev in events.Split(','))
        {
            switch (ev)
            {
                case "enter": e.OnPointerEnter(Pointer); break;
                case "exit": e.OnPointerExit(Pointer); break;
                case "down": e.OnPointerDown(Pointer); break;
                case "up": e.OnPointerUp(Pointer); break;
            }
        }
        Assert.Equal(scale, hold.transform.localScale.X, 3);
    }

    [Fact]
    public void VisualColor_ActivatedLookWaitsForGameTime()
    {
        var e = Element("Button");
        var image = e.gameObject.AddComponent<Image>();
        var visual = e.gameObject.AddComponent<UIElementVisualColor>();
        _host.Step();
        // The base colour is applied by the component itself once a frame has run.
        Assert.Equal(visual.baseColor, image.color);
        e.Activate();
        Assert.Equal(visual.activeColor, image.color);
        // With game time stopped, five frames must not end the activated look; the three frames
        // after it resumes, 0.3 seconds, are enough.
        Time.timeScale = 0f;
        _host.Step(5);
        Assert.Equal(visual.activeColor, image.color);
        Time.timeScale = 1f;
        _host.Step(3);
        Assert.Equal(visual.baseColor, image.color);
    }
}

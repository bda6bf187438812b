/*
 * Exercises the animator's states: playing, ending, following on, triggers and the choice of
 * clock. The constructor gives each test an animator with two 0.3 second states, of which FadeOut
 * records its samples and counts its ends. Tests play a state, step the test engine by whole
 * frames and read those records or the current state's name.
 */
using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the scene
    /// object is made.
    /// </summary>
    readonly TestEngine t = new();
    readonly Animator animator;
    readonly List<float> samples = [];
    int ends;

    public AnimatorTests()
    {
        animator = new SceneObject("fader").AddComponent<Animator>();
        animator.AddState("FadeOut", 0.3f, samples.Add, () => ends++);
        animator.AddState("FadeIn", 0.3f);
        // This frame must record no sample, since the first test expects exactly one right after
        // Play.
        t.Frame();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void EndEventFiresOnceAndTheLastFrameHolds()
    {
        animator.Play("FadeOut", 0, 0f);
        Assert.Equal([0f], samples); // the first frame shows at once
        t.Frames(60);
        Assert.Equal(1, ends);
        Assert.Equal(1f, samples[^1]);
        Assert.True(animator.IsInState("FadeOut"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);

        // Playing the finished state again restarts it and arms its end event once more.
        animator.Play("FadeOut", 0, 0f);
        t.Frames(60);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void EndEventThatPlaysAnotherStateIsNotOverriddenByTheNextState()
    {
        // Both a following state and an end event that plays Idle are set. The event's choice must
        // win, or the animator would end in FadeIn.
        animator.GetState("FadeOut")!.Next = "FadeIn";
        animator.SetEndEvent("FadeOut", () => animator.Play("Idle"));
        animator.AddState("Idle", 1f);
        animator.Play("FadeOut");
        t.Frames(30);
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void StateFollowsOnAndTriggersPlayTheirStates()
    {
        animator.AddState("Outro", 0.2f).Next = "IdleOutro";
        animator.AddState("IdleOutro", 0f);
        animator.AddTrigger("Outro", "Outro");
        animator.SetTrigger("Outro");
        Assert.Equal("Outro", animator.GetCurrentStateName(0));
        t.Frames(20);
        Assert.Equal("IdleOutro", animator.GetCurrentStateName(0));

        // An unknown trigger is ignored: no exception, and the state stays.
        animator.SetTrigger("Unknown");
        Assert.Equal("IdleOutro", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void RunsOnScaledTimeUnlessToldOtherwise()
    {
        t.Engine.Time.timeScale = 0f;
        animator.Play("FadeOut");
        t.Frames(60);
        Assert.Equal(0, ends);

        // Play is not called again: the state held at time scale 0 goes on and ends once on the
        // unscaled clock.
        animator.useUnscaledTime = true;
        t.Frames(60);
        Assert.Equal(1, ends);
    }
}

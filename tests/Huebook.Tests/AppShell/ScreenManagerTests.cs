/*
 * Drives the screen manager with Show, Hide and the Escape key, and checks what is visible, what
 * the history holds and which screen objects survive. The constructor registers one small template
 * per kind of screen and then starts a manager that builds screens from them by name. Three
 * records have to be told apart: the active screens, the history that back walks through, and the
 * loaded objects. They can disagree for a while, since a screen with an outro or exit clip stays
 * in the scene after it has left the active list. Tests therefore run frames or seconds before
 * they check the end state.
 */
using Huebook.AppShell;
using Huebook.Platform.Animation;
using Huebook.Platform.Hosting;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.AppShell;

/// <summary>
/// The screen manager's rules on the headless host, with screens built from small templates: plain ("A", "B"),
/// modal ("M"), root ("R"), modal switch ("S1", "S2"), one with an outro animator ("Anim") and one with an exit clip
/// ("Exit", modal, so the screen under it stays while the clip plays).
/// </summary>
public sealed class ScreenManagerTests : IDisposable
{
    /// <summary>
    /// Counts calls of Show. A fresh object starts at 0, so the count also tells a rebuilt screen
    /// from a reused one.
    /// </summary>
    public sealed class ProbeScreen : AScreen
    {
        public int shows;

        public override void Show()
        {
            shows++;
            base.Show();
        }
    }

    const float OutroSeconds = 0.3f;
    const float ExitSeconds = 0.5f;
    readonly HeadlessHost host = new();
    readonly UIScreenManager manager;
    readonly SceneObject root;

    public ScreenManagerTests()
    {
        var e = host.Engine;
        Register("A");
        Register("B");
        Register("M", s => s.isModal = true);
        Register("R", s => s.isRootScreen = true);
        Register("S1", s => s.isModal = s.isSwitch = true);
        Register("S2", s => s.isModal = s.isSwitch = true);
        Register("Anim", s =>
        {
            var a = s.AddComponent<Animator>();
            a.AddState("Intro", 0.2f);
            // The manager takes an outro as finished when the animator gets to this state, so
            // Outro has to lead into it.
            a.AddState("Outro", OutroSeconds).Next = UIScreenManager.IDLE_OUTRO_STATE;
            a.AddState(UIScreenManager.IDLE_OUTRO_STATE, 0f);
            a.AddTrigger("Intro", "Intro");
            a.AddTrigger("Outro", "Outro");
        });
        // Its outro never leads to the idle state, so a hide that waits for that state cannot
        // finish.
        Register("Stuck", s =>
        {
            var a = s.AddComponent<Animator>();
            a.AddState("Outro", 0.1f);
            a.AddTrigger("Outro", "Outro");
        });
        Register("Exit", s =>
        {
            s.isModal = true;
            s.exitClip = new AnimationClip("slide", ExitSeconds);
        });
        root = new SceneObject("UIRoot");
        var m = new SceneObject("Screens");
        // The object is inactive while the component is added, so uiRoot is already set when the
        // manager first becomes active.
        m.SetActive(false);
        manager = m.AddComponent<UIScreenManager>();
        manager.uiRoot = root;
        m.SetActive(true);
        host.Frame();

        // Puts the template under the path the manager looks up. The set-up runs while the
        // template is built, so flags, clips and animator are in place before the manager gets the
        // screen.
        void Register(string name, Action<ProbeScreen>? setUp = null) =>
            e.RegisterTemplate(UIScreenManager.screenPrefabLocation + "/" + name, parent =>
            {
                var o = new SceneObject(name, parent);
                var screen = o.AddComponent<ProbeScreen>();
                setUp?.Invoke(screen);
                return o;
            });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Newest first, like the history below: "A M" reads back as "M A".
    /// </summary>
    string[] Visible => manager.activeScreens.Select(s => s.ScreenName).ToArray();
    string[] History => manager.screenStacks.ToArray();
    /// <summary>
    /// Fails when the name is not loaded, so a test that uses it also asserts that the screen
    /// exists.
    /// </summary>
    ProbeScreen Screen(string name) => (ProbeScreen)manager.loadedScreens[name];

    /// <summary>
    /// Shows the names one after another with no frame between them, then runs a single frame for
    /// all.
    /// </summary>
    void ShowAll(string names)
    {
        foreach (var n in names.Split(' ', StringSplitOptions.RemoveEmptyEntries)) manager.Show(n);
        host.Frame();
    }

    /// <summary>
    /// The columns are the names to show, an optional back, the visible screens and the history.
    /// After "A B" only B is visible, but A keeps its place in the history, and that is how back
    /// finds it.
    /// </summary>
    [Theory]
    // A non-modal screen hides the visible ones and keeps their names; back returns to the previous one.
    [InlineData("A B", "", "B", "B A")]
    [InlineData("A B", "back", "A", "A")]
    // A modal screen goes over the visible ones.
    [InlineData("A M", "", "M A", "M A")]
    [InlineData("A M", "back", "A", "A")]
    // A root screen empties the history.
    [InlineData("A B R", "", "R", "R")]
    [InlineData("A B R", "back", "R", "R")]
    // Back with one name in the history hides nothing.
    [InlineData("A", "back", "A", "A")]
    // A modal switch screen over another makes the lower one go back first.
    [InlineData("A S1", "", "S1 A", "S1 A")]
    [InlineData("A S1 S2", "", "S2 A", "S2 A")]
    [InlineData("A S1 S2", "back", "A", "A")]
    // Unknown names are ignored.
    [InlineData("A Nope", "", "A", "A")]
    public void ShowAndBackFollowTheStackRules(string shown, string then, string visible, string history)
    {
        ShowAll(shown);
        if (then == "back") host.Key(KeyCode.Escape);
        host.Frame();
        Assert.Equal(visible.Split(' ', StringSplitOptions.RemoveEmptyEntries), Visible);
        Assert.Equal(history.Split(' ', StringSplitOptions.RemoveEmptyEntries), History);
    }

    [Fact]
    public void ShowingAVisibleScreenAgainDoesNotCallItsShow()
    {
        ShowAll("A");
        manager.Show("A");
        Assert.Equal(1, Screen("A").shows);
    }

    /// <summary>
    /// Showing R destroys A and M, not merely hides them. R itself is only deactivated when B
    /// covers it, so back returns to the same object with its state intact.
    /// </summary>
    [Fact]
    public void ARootScreenDestroysEveryOtherCreatedScreenAndIsKeptWhenHidden()
    {
        ShowAll("A M");
        var m = Screen("M");
        ShowAll("R");
        Assert.True(m.IsDestroyed);
        Assert.Equal(["R"], manager.loadedScreens.Keys.ToArray());
        var r = Screen("R");
        ShowAll("B");
        Assert.False(r.IsDestroyed);
        Assert.False(r.sceneObject.activeSelf);
        host.Key(KeyCode.Escape);
        Assert.Same(r, Screen("R"));
        Assert.Equal(["R"], Visible);
    }

    /// <summary>
    /// Back destroys B and forgets it. The second Show builds a new object, whose count is 1; a
    /// reused one would have 2.
    /// </summary>
    [Fact]
    public void ANonRootScreenComesBackFreshAfterBack()
    {
        ShowAll("A B");
        host.Key(KeyCode.Escape);
        Assert.False(manager.loadedScreens.ContainsKey("B"));
        ShowAll("B");
        Assert.Equal(1, Screen("B").shows);
    }

    /// <summary>
    /// No frame runs between hiding A and asking for it again. The manager must not hand back the
    /// object that is on its way out, or A would vanish although it was just shown.
    /// </summary>
    [Fact]
    public void ShowingAScreenAgainInTheFrameItWasHiddenMakesAFreshOne()
    {
        ShowAll("A");
        var first = Screen("A");
        manager.Show("B");
        manager.Show("A");
        host.Frame();
        Assert.NotSame(first, Screen("A"));
        Assert.Equal(["A"], Visible);
        Assert.True(Screen("A").sceneObject.activeInHierarchy);
    }

    [Fact]
    public void AScreenHiddenWithAnOutroStaysVisibleUntilIdleOutro()
    {
        ShowAll("A Anim");
        var anim = Screen("Anim");
        Assert.Equal("Intro", anim.GetComponent<Animator>()!.GetCurrentStateName());
        var called = false;
        manager.Hide("Anim", () => called = true);
        // The screen leaves the active list as soon as the hide starts, while its object stays on
        // for the outro.
        Assert.Empty(Visible);
        // At 0.15 of 0.3 seconds the screen is still there and the callback has not run. The next
        // step brings the total to 0.45, past the end, so both must have happened.
        host.RunFor(OutroSeconds * 0.5);
        Assert.True(anim.sceneObject.activeSelf);
        Assert.False(called);
        host.RunFor(OutroSeconds);
        Assert.True(called);
        Assert.True(anim.IsDestroyed);
    }

    [Fact]
    public void BackOverAnOutroShowsThePreviousScreenWhenTheOutroEnds()
    {
        ShowAll("A Anim");
        host.Key(KeyCode.Escape);
        // With an outro the name stays in the history until the outro ends, so the previous screen
        // is not back yet.
        Assert.Equal(["Anim", "A"], History);
        host.RunFor(OutroSeconds + 0.1);
        Assert.Equal(["A"], Visible);
        Assert.Equal(["A"], History);
    }

    /// <summary>
    /// The wait has no time limit: two seconds after an outro of 0.1 the screen is still loaded and
    /// active, and the callback has not run.
    /// </summary>
    [Fact]
    public void AnAnimatorThatNeverReachesIdleOutroKeepsTheScreenAndItsCallbackPending()
    {
        ShowAll("Stuck");
        var called = false;
        manager.Hide("Stuck", () => called = true);
        host.RunFor(2);
        Assert.True(Screen("Stuck").sceneObject.activeSelf);
        Assert.False(called);
    }

    /// <summary>
    /// Showing the screen again calls off the pending hide. The run goes 0.5 seconds beyond the
    /// outro, so a hide still waiting would have destroyed the object by then.
    /// </summary>
    [Fact]
    public void AScreenShownAgainDuringItsOutroStays()
    {
        ShowAll("Anim");
        var anim = Screen("Anim");
        manager.Hide("Anim");
        host.Frame();
        manager.Show("Anim");
        host.RunFor(OutroSeconds + 0.5);
        Assert.False(anim.IsDestroyed);
        Assert.Equal(["Anim"], Visible);
    }

    /// <summary>
    /// Unlike an outro, an exit clip does not hold back the history: A is the only name left right
    /// after the key, while the leaving screen plays on above it and removes itself at the end.
    /// </summary>
    [Fact]
    public void AnExitClipShowsThePreviousScreenAtOnceAndHidesItselfWhenItEnds()
    {
        ShowAll("A Exit");
        var exit = Screen("Exit");
        host.Key(KeyCode.Escape);
        Assert.True(exit.isExiting);
        Assert.Equal(["A"], History);
        Assert.True(exit.sceneObject.activeSelf);
        Assert.True(exit.assignedAnimation!.IsPlaying(AScreen.CLIP_EXIT_NAME));
        // A second back while it leaves belongs to the exiting screen and does nothing.
        host.Key(KeyCode.Escape);
        Assert.Equal(["A"], History);
        host.RunFor(ExitSeconds + 0.1);
        Assert.True(exit.IsDestroyed);
        Assert.Equal(["A"], Visible);
    }

    /// <summary>
    /// The clip's callback receives its progress, so the first value must be exactly 0 and the last
    /// exactly 1, even though frames need not land on the clip's end.
    /// </summary>
    [Fact]
    public void AnEnterClipPlaysUnderItsNameWhenShown()
    {
        var played = new List<float>();
        host.Engine.RegisterTemplate(UIScreenManager.screenPrefabLocation + "/Enter", parent =>
        {
            var o = new SceneObject("Enter", parent);
            o.AddComponent<ProbeScreen>().enterClip = new AnimationClip("in", 0.2f, played.Add);
            return o;
        });
        ShowAll("Enter");
        var player = Screen("Enter").assignedAnimation!;
        Assert.True(player.IsPlaying(AScreen.CLIP_ENTER_NAME));
        host.RunFor(0.3);
        Assert.False(player.isPlaying);
        Assert.Equal(0f, played[0]);
        Assert.Equal(1f, played[^1]);
    }

    /// <summary>
    /// The named screen stays loaded but loses its place in the history, which ends up empty. The
    /// loaded objects and the list of loaded names must agree afterwards.
    /// </summary>
    [Fact]
    public void ClearStacksKeepsOnlyTheNamedScreen()
    {
        ShowAll("A M");
        manager.ClearStacks("M");
        host.Frame();
        Assert.Empty(History);
        Assert.Equal(["M"], manager.loadedScreens.Keys.ToArray());
        Assert.Equal(["M"], manager.loadedScreenNames.ToArray());
    }

    [Fact]
    public void HidingAScreenNeverCreatedIsIgnored()
    {
        ShowAll("A");
        // The callback throws if it runs, so a quiet return shows that it was dropped along with
        // the request.
        manager.Hide("B", () => throw new InvalidOperationException("must not run"));
        Assert.Equal(["A"], Visible);
    }
}

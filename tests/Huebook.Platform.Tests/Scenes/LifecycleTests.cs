/*
 * Checks when and in what order the engine calls its components, by comparing entries in one log
 * per test. Add puts a Recorder on an object and then points it at that log; the tests run frames
 * and compare what was written. A component added to an active object wakes at once, before Add
 * can set its log, so Awake and OnEnable are seen only where waking is put off (a batch, an
 * inactive parent, a template) or where the recorder arrives with its log already set. Destroying
 * and LoadScene take effect at the end of a frame, so those tests run one before they check.
 */
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    readonly TestEngine t = new();
    readonly List<string> log = [];

    public void Dispose() => t.Dispose();

    /// <summary>
    /// An empty tag makes the recorder sign with its object's name; tags tell apart several
    /// recorders on one object.
    /// </summary>
    Recorder Add(SceneObject o, string tag = "")
    {
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void CallsRunInEngineOrderAcrossAFrame()
    {
        t.Frame(); // the first frame has no elapsed time
        var o = new SceneObject("a");
        // Batched, so that the log is in place before the component wakes.
        t.Engine.RunBatch(() => Add(o));
        Assert.Equal(["a:Awake", "a:OnEnable"], log);
        log.Clear();
        // 0.02 s is enough for exactly one FixedUpdate, which comes after Start and before Update.
        t.Frame(0.02);
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], log);
    }

    [Fact]
    public void AComponentMadeByTheCallerLivesAsOneAddedByType()
    {
        t.Frame();
        var o = new SceneObject("a");
        // The log is set before the engine sees the component, so its waking is recorded without a
        // batch.
        var r = o.AddComponent(new Recorder { Log = log });
        Assert.Same(r, o.GetComponent<Recorder>());
        Assert.Equal(["a:Awake", "a:OnEnable"], log);
        log.Clear();
        t.Frame(0.02);
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], log);
        // A component belongs to one object for good: adding it to a second throws, and the first
        // keeps it.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("b").AddComponent(r));
        Assert.Single(o.Components);
    }

    [Fact]
    public void BatchedBuildSeesFieldsBeforeAwake()
    {
        Recorder? r = null;
        t.Engine.RunBatch(() =>
        {
            var o = new SceneObject("a");
            r = o.AddComponent<Recorder>();
            Assert.Empty(log); // nothing woke yet
            r.Log = log;
        });
        // Had it woken inside AddComponent, these two entries would have gone to the recorder's
        // own list and be missing here.
        Assert.Equal(["a:Awake", "a:OnEnable"], log);
    }

    [Fact]
    public void InactiveParentDefersAwakeUntilActivated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        Add(child);
        Assert.Empty(log);
        // activeSelf is the object's own switch, activeInHierarchy also asks its parents; only the
        // latter is false under an inactive parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], log);
        parent.SetActive(false);
        Assert.Equal("c:OnDisable", log[^1]);
        t.Frame();
        // The parent was switched off again before any frame ran, so the child is awake but never
        // updated.
        Assert.DoesNotContain("c:Update", log);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        var o = new SceneObject("a");
        var r = Add(o);
        t.Frame();
        log.Clear();
        Component.Destroy(o);
        // Destroy only marks the object; it lives through the coming frame, updates included.
        Assert.False(o.IsDestroyed);
        t.Frame();
        // No FixedUpdate is expected: this frame is not given the 0.02 s that the tests expecting
        // one pass in.
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], log);
        Assert.True(o.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Null(t.Engine.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void AComponentDisabledBeforeItsStartStartsWhenEnabledAgain()
    {
        var r = Add(new SceneObject("a"));
        // Disabled before any frame has run, so its Start is still owed and must be kept, not
        // dropped, while it is off.
        r.enabled = false;
        t.Frames(2);
        Assert.DoesNotContain("a:Start", log);
        r.enabled = true;
        t.Frame();
        Assert.Single(log, "a:Start");
        t.Frame();
        // The second frame shows that the owed Start is paid once only.
        Assert.Single(log, "a:Start");
    }

    sealed class Plain : Component;

    /// <summary>
    /// Overrides a call other than Start, so it has no Start to wait for, yet still has to count as
    /// started before pauses reach it.
    /// </summary>
    class PauseOnly : Component
    {
        public int Pauses;
        protected override void OnApplicationPause(bool paused) => Pauses++;
    }

    /// <summary>
    /// Inherits the pause count and adds a Start, so the engine must notice an override made
    /// further down the hierarchy.
    /// </summary>
    sealed class StartsLater : PauseOnly
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    [Fact]
    public void ComponentsWithoutAStartLeaveOthersStartsAsTheyWere()
    {
        t.Frame();
        var o = new SceneObject("a");
        t.Engine.RunBatch(() =>
        {
            // Components without a Start stand between the recorders, so skipping them must not
            // shift the order of the others.
            o.AddComponent<Plain>();
            Add(o, "first");
            o.AddComponent<Plain>();
            Add(o, "second");
        });
        log.Clear();
        var pauseOnly = o.AddComponent<PauseOnly>();
        var derived = o.AddComponent<StartsLater>();
        // Pause reaches only started components; one that overrides it waits for its Start frame as before.
        t.Engine.SendApplicationPause(true);
        // Neither has been through a frame yet, so this pause passes both by; it is not delivered
        // later either, as the counts of 1 below show.
        Assert.Equal(0, pauseOnly.Pauses);
        Assert.Equal(0, derived.Pauses);
        t.Frame(0.02);
        // All Starts come before the first FixedUpdate, each group in the order of adding.
        Assert.Equal(["first:Start", "second:Start", "first:FixedUpdate", "second:FixedUpdate"], log.Take(4));
        Assert.Equal(1, derived.Starts);
        t.Engine.SendApplicationPause(false);
        Assert.Equal(1, pauseOnly.Pauses);
        Assert.Equal(1, derived.Pauses);
    }

    [Fact]
    public void DestroyingAParentTakesEveryDescendantAndItsComponents()
    {
        var root = new SceneObject("root");
        t.Engine.RunBatch(() =>
        {
            // Each recorder sits two levels below the root, so destroying the root must reach past
            // its direct children.
            for (var i = 0; i < 300; i++) Add(new SceneObject("c" + i, new SceneObject("mid" + i, root)));
        });
        t.Frame();
        Assert.Equal(300, log.Count(l => l.EndsWith(":Start", StringComparison.Ordinal)));
        log.Clear();
        Component.Destroy(root);
        t.Frame();
        Assert.Equal(300, log.Count(l => l.EndsWith(":OnDestroy", StringComparison.Ordinal)));
        Assert.True(root.IsDestroyed);
        // Inactive objects are included, so a descendant merely switched off and not destroyed
        // would show up.
        Assert.Empty(t.Engine.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.DoesNotContain(root, t.Engine.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void SceneLoadKeepsPersistentObjectsAndNotifies()
    {
        var loaded = new List<string>();
        // Subscribed before the first load, so both scenes are reported.
        t.Engine.SceneLoaded += (s, _) => loaded.Add(s.name);
        t.Engine.RegisterScene("One", _ => Add(new SceneObject("inOne")));
        t.Engine.RegisterScene("Two", _ => Add(new SceneObject("inTwo")));
        // Loads on the spot, whereas LoadScene below waits for the end of the frame.
        t.Engine.LoadSceneNow("One");
        var keeper = new SceneObject("keeper");
        Add(keeper);
        // Made while One is active, so without this call it would go with that scene.
        SceneObject.DontDestroyOnLoad(keeper);
        t.Frame();
        log.Clear();

        t.Engine.LoadScene("Two");
        Assert.Equal("One", t.Engine.ActiveScene.name); // after the current frame
        t.Frame();
        Assert.Equal("Two", t.Engine.ActiveScene.name);
        Assert.Equal(["One", "Two"], loaded);
        Assert.Contains("inOne:OnDestroy", log);
        Assert.DoesNotContain("keeper:OnDestroy", log);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void TemplatesBuildUnderTheirParentAndWakeTogether()
    {
        t.Engine.RegisterTemplate("Prefabs/UI/Screens/Thing", parent =>
        {
            var root = new SceneObject("Thing", parent);
            // The inner component is added before the root's own. The expected order follows the
            // adding, not the hierarchy, so parents do not wake first.
            Add(new SceneObject("inner", root));
            Add(root);
            return root;
        });
        var holder = new SceneObject("holder");
        var made = Resources.Instantiate("Prefabs/UI/Screens/Thing", holder);
        Assert.Equal("Thing", Resources.Load("Prefabs/UI/Screens/Thing")!.name);
        Assert.Same(holder, made.parent);
        // One set of entries only: looking the template up by Load, just before, woke nothing.
        Assert.Equal(["inner:Awake", "inner:OnEnable", "Thing:Awake", "Thing:OnEnable"], log);
        Assert.Null(Resources.Load("Prefabs/UI/Screens/Missing"));
    }

    [Fact]
    public void SiblingOrderAndPathLookup()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        _ = new SceneObject("leaf", b);
        b.SetAsFirstSibling();
        // b was made second and now comes first; a moves back by one.
        Assert.Equal([b, a], root.Children);
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Equal("leaf", root.Find("b/leaf")!.name);
        // Paths go through direct children by name, and leaf lies under b.
        Assert.Null(root.Find("a/leaf"));
        // Putting root under its own child would close a loop, so it is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void FailingComponentIsLoggedAndOthersStillRun()
    {
        var sink = new Diagnostics.RecordingLogSink();
        t.Engine.Services.Log = sink;
        // Made before the good one, so its failure comes first and must not end the round of
        // updates.
        new SceneObject("bad").AddComponent<Throwing>();
        Add(new SceneObject("good"));
        t.Frame();
        Assert.Contains("good:Update", log);
        Assert.True(sink.Contains("boom"));
    }

    sealed class Throwing : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

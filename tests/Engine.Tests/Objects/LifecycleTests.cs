/*
 * Checks when behaviours receive their hooks, how destruction and exceptions are handled within a
 * frame, and in what order components are found and updated. Most tests attach a Recorder, change
 * activity or advance frames by hand, then compare the journal with the expected entries. Objects
 * wake as soon as an active object gets a component, except while a scene is being built.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    /// <summary>
    /// Handed to recorders after they are added. Hooks that ran during AddComponent went to the
    /// recorder's own list and do not show up here.
    /// </summary>
    private readonly List<string> journal = new();

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Awake_enable_then_start_before_first_update_in_order()
    {
        var go = new GameObject("a");
        // Deactivating first holds Awake back until the label and journal are set, so that the
        // journal catches it.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.label = "a";
        r.journal = journal;
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        // Start is due in the first frame, ahead of that frame's Update, and does not repeat in
        // the second.
        rt.AdvanceFrames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, journal);
    }

    [Fact]
    public void Awake_runs_once_and_enable_disable_follow_every_change_of_the_hierarchy()
    {
        var parent = new GameObject("p");
        var child = GameObject.Create("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        r.label = "c";
        r.journal = journal;
        journal.Clear();

        // The first three changes give disable, enable, disable. Switching the parent off and the
        // child on then changes nothing, as the child is inactive in the hierarchy before and
        // after both. Only the last line makes it active again.
        parent.SetActive(false);
        parent.SetActive(true);
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true);
        parent.SetActive(true);

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, journal);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void Start_waits_while_inactive_and_disabled_behaviours_get_no_updates()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.label = "a";
        r.journal = journal;
        // Switched off before any frame has run, so Start is still pending.
        go.SetActive(false);
        rt.AdvanceFrames(3);
        Assert.DoesNotContain("a.Start", journal);

        go.SetActive(true);
        // Now the object is active but the behaviour is not, which must hold back Start and Update
        // just the same.
        r.enabled = false;
        rt.AdvanceFrames(2);
        Assert.DoesNotContain("a.Start", journal);
        Assert.DoesNotContain("a.Update", journal);

        r.enabled = true;
        // One frame is enough for both the delayed Start and the first Update.
        rt.AdvanceFrames(1);
        Assert.Equal(1, journal.Count(l => l == "a.Start"));
        Assert.Equal(1, journal.Count(l => l == "a.Update"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.label = "a";
        r.journal = journal;
        var child = GameObject.Create("child", go.transform);
        rt.AdvanceFrames(1);
        journal.Clear();

        // The call only schedules the removal, so the object still exists, is active, and receives
        // one more Update in the coming frame.
        EngineObject.Destroy(go);
        Assert.True(go.Exists());
        Assert.True(go.activeInHierarchy);

        rt.AdvanceFrames(1);
        Assert.False(go.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        // The order matters: the last Update comes first, then disable, then destroy.
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_the_path_and_the_frame_goes_on()
    {
        var root = new GameObject("root");
        var go = GameObject.Create("thrower", root.transform);
        go.AddComponent<Thrower>();
        // Sits on the same object and is added after the thrower. Its two updates show that an
        // exception stops neither the later behaviours nor the next frame.
        var r = go.AddComponent<Recorder>();
        r.label = "r";
        r.journal = journal;

        rt.AdvanceFrames(2);

        Assert.Equal(2, journal.Count(l => l == "r.Update"));
        Assert.Contains(rt.LogMemory!.Lines, l => l.message.StartsWith("root/thrower", StringComparison.Ordinal) && l.message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_objects_wake_only_after_the_whole_scene_is_built()
    {
        bool sawTarget = false;
        rt.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a");
            var probe = a.AddComponent<AwakeProbe>();
            probe.onAwake = p => sawTarget = p.target is not null;
            // Assigned after the component was added. If Awake ran inside AddComponent, as it does
            // outside scene building, the probe would see null.
            probe.target = new GameObject("b");
        });

        rt.Scenes.LoadScene("S");

        Assert.True(sawTarget);
    }

    [Fact]
    public void Components_are_found_depth_first_and_inactive_ones_only_when_asked()
    {
        var root = new GameObject("root");
        var a = GameObject.Create("a", root.transform);
        var a1 = GameObject.Create("a1", a.transform);
        var b = GameObject.Create("b", root.transform);
        var ha = a.AddComponent<Holder>();
        var ha1 = a1.AddComponent<Holder>();
        var hb = b.AddComponent<Holder>();
        // Deactivating this object also hides its child a1, so two of the three holders drop out
        // of the default search.
        a.SetActive(false);

        Assert.Equal(new[] { hb }, root.GetComponentsInChildren<Holder>());
        Assert.Equal(new[] { ha, ha1, hb }, root.GetComponentsInChildren<Holder>(includeInactive: true));
        Assert.Same(hb, root.GetComponentInChildren<Holder>());
        // The search begins at the object itself, so it finds a1's own holder and not the one on
        // its parent.
        Assert.Same(ha1, a1.GetComponentInParent<Holder>(includeInactive: true));
        Assert.Equal(new[] { ha, ha1, hb }, EngineObject.FindObjectsOfType<Holder>(includeInactive: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Updates_keep_their_order_through_many_behaviours_leaving_and_coming_back(bool duringUpdate)
    {
        var recorders = new List<Recorder>();
        for (int i = 0; i < 120; i++)
        {
            var r = new GameObject("o" + i).AddComponent<Recorder>();
            r.label = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            r.journal = journal;
            recorders.Add(r);
        }

        // Most leave, a few of them come back (at the end of the order), some of those leave again.
        void Shuffle()
        {
            // Disables indices whose remainder by 4 is 0, 1 or 2, leaving 30 of 120: 3, 7, 11 and
            // so on up to 119.
            for (int i = 0; i < 120; i += 4)
            {
                recorders[i].enabled = false;
                recorders[i + 1].enabled = false;
                recorders[i + 2].enabled = false;
            }

            // These return in the order 9, 0, 50 and join the end. Once 9 leaves again, the tail
            // is 0, 50.
            recorders[9].enabled = true;
            recorders[0].enabled = true;
            recorders[50].enabled = true;
            recorders[9].enabled = false;
        }

        // Created last, so its update comes after the recorders' and the shuffle alters the list
        // while it is being run through.
        var changer = new GameObject("changer").AddComponent<Changer>();
        changer.change = duringUpdate ? Shuffle : null;
        rt.AdvanceFrames(1);
        if (!duringUpdate)
        {
            Shuffle();
        }

        // Lets the changes settle for a frame. The journal is then cleared, so that just one
        // complete, steady frame is compared.
        rt.AdvanceFrames(1);
        journal.Clear();
        rt.AdvanceFrames(1);

        var expected = Enumerable.Range(0, 120).Where(i => i % 4 == 3).Concat([0, 50]).Select(i => i + ".Update");
        Assert.Equal(expected, journal);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class AwakeProbe : Behaviour
    {
        public GameObject? target;
        public Action<AwakeProbe>? onAwake;

        protected override void Awake() => onAwake?.Invoke(this);
    }

    private sealed class Changer : Behaviour
    {
        public Action? change;

        protected override void Update()
        {
            change?.Invoke();
            // Cleared after use so that the shuffle happens once. A repeat in later frames would
            // change the order being checked.
            change = null;
        }
    }
}

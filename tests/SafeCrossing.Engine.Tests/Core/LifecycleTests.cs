/*
 * Pins down the order in which the engine calls a component's methods, and what happens to
 * objects, their sequences and their references when they are switched off, destroyed or cloned.
 * Most tests attach a Recorder, which writes its label and the name of each call into a journal
 * list, then run whole frames with engine.Step and compare the list. Awake and OnEnable run at
 * once on an active object, Start waits for the next Step, and destruction waits for the end of a
 * frame.
 */
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Attaches a Recorder and hands it the journal. On an active object Awake and OnEnable have
    /// already run by then, so they are not recorded; on an inactive one they come later and are.
    /// The journal is emptied as well, so with a shared list call this before anything that is to
    /// be checked.
    /// </summary>
    private static Recorder Add(SceneObject o, List<string> journal, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        journal.Clear();
        return r;
    }

    [Fact]
    public void A_component_runs_awake_enable_start_update_late_then_disable_and_destroy()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var o = new SceneObject(engine, "A");
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "a";
        engine.Step(1f / 60);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], journal); // Awake and OnEnable ran before the journal was set
        journal.Clear();
        // Destroy only marks the object: it still gets its Update and LateUpdate in the next Step,
        // and OnDisable and OnDestroy follow at the end of that frame.
        o.Destroy();
        engine.Step(1f / 60);
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
        Assert.True(o.IsDestroyed);
        Assert.False(r.IsPresent());
    }

    [Fact]
    public void Creation_runs_awake_then_enable_at_once_and_start_before_the_first_update()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var o = new SceneObject(engine, "A");
        // Switched off before the component is added, so that Awake and OnEnable wait until the
        // journal is in place and can be seen.
        o.SetActive(false);
        Add(o, journal, "a");
        Assert.Empty(journal); // an inactive object wakes when it first becomes active
        o.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        engine.Step(1f / 60);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Updates_run_in_tree_order_and_parents_before_children()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var root = new SceneObject(engine, "Root");
        var child = new SceneObject(engine, "Child", root.Transform);
        var second = new SceneObject(engine, "Second");
        // Added in the reverse of tree order, so the expected list can only come from the tree and
        // not from the order of adding.
        var rs = Add(second, journal, "second");
        var rc = Add(child, journal, "child");
        var rr = Add(root, journal, "root");
        rs.Journal = rc.Journal = rr.Journal = journal;
        // The first frame also holds the Start calls; it is run and thrown away so that the next
        // shows updates alone.
        engine.Step(1f / 60);
        journal.Clear();
        engine.Step(1f / 60);
        Assert.Equal(["root.Update", "child.Update", "second.Update", "root.LateUpdate", "child.LateUpdate", "second.LateUpdate"], journal);

        // Moves Root behind Second among the top objects. Child moves along with its parent and
        // still comes right after it.
        root.Transform.SetAsLastSibling();
        journal.Clear();
        engine.Step(1f / 60);
        Assert.Equal(["second.Update", "root.Update", "child.Update"], journal.Take(3));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_ends_their_sequences()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var parent = new SceneObject(engine, "P");
        var child = new SceneObject(engine, "C", parent.Transform);
        var r = Add(child, journal, "c");
        var seq = r.StartSequence(Forever());
        // Only the parent's own switch changes. The child's ActiveSelf stays true while
        // ActiveInHierarchy turns false, which is why switching the parent on again is enough to
        // bring the child back.
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], journal);
        Assert.False(seq.IsRunning);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // Coming back runs OnEnable again but not Awake or Start.
        Assert.Equal(["c.OnDisable", "c.OnEnable"], journal);
    }

    [Fact]
    public void Disabling_a_component_keeps_its_sequences_running()
    {
        var engine = new GameEngine();
        var o = new SceneObject(engine, "A");
        var r = o.AddComponent<Recorder>();
        var seq = r.StartSequence(Forever());
        // Unlike switching off the object, which ends sequences, switching off the component
        // leaves them alone, even after a full frame.
        r.Enabled = false;
        engine.Step(1f / 60);
        Assert.True(seq.IsRunning);
    }

    [Fact]
    public void Destroying_a_single_component_leaves_the_object()
    {
        var engine = new GameEngine();
        var journal = new List<string>();
        var o = new SceneObject(engine, "A");
        var r = Add(o, journal, "a");
        r.Destroy();
        Assert.True(r.IsPresent()); // destruction waits for the end of the frame
        engine.Step(1f / 60);
        Assert.False(r.IsPresent());
        Assert.True(o.IsPresent());
        Assert.Null(o.GetComponent<Recorder>());
        // The component was destroyed before its first frame and still goes through the whole of
        // it, Start included.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var engine = new GameEngine();
        using var log = LogCapture.Start();
        // Made before 'Good', so it updates first. The journal can hold good.Update only if the
        // frame carries on past the exception.
        var bad = new SceneObject(engine, "Bad").AddComponent<ThrowsInUpdate>();
        var journal = new List<string>();
        Add(new SceneObject(engine, "Good"), journal, "good");
        engine.Step(1f / 60);
        Assert.Contains("good.Update", journal);
        var error = Assert.Single(log.Errors);
        Assert.Contains("ThrowsInUpdate on 'Bad' failed in Update", error.Message);
        Assert.Same(bad.SceneObject, error.Context);
    }

    [Fact]
    public void A_clone_copies_children_settings_and_remaps_inner_references()
    {
        var engine = new GameEngine();
        var root = new SceneObject(engine, "Car") { Tag = "Vehicle", Layer = 3 };
        root.Transform.Position = new(1, 2, 3);
        var wheel = new SceneObject(engine, "Wheel", root.Transform);
        wheel.SetActive(false);
        var holder = root.AddComponent<Holder>();
        var outside = new SceneObject(engine, "Outside");
        holder.target = wheel.Transform;
        holder.outside = outside;
        holder.numbers = [1, 2];
        // One element inside the cloned tree and one outside it. In the copy the first must become
        // the new wheel, while the second stays the same object.
        holder.items = [wheel, outside];

        var copy = engine.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("Car", copy.Name);
        Assert.Equal("Vehicle", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.Equal(new(1, 2, 3), copy.Transform.Position);
        var copiedWheel = copy.Transform.Find("Wheel")!;
        Assert.False(copiedWheel.SceneObject.ActiveSelf);
        Assert.Same(copiedWheel, h.target);
        Assert.Same(outside, h.outside);
        // The array must be a new one with equal numbers, or a change to the clone's numbers would
        // show in the source too.
        Assert.NotSame(holder.numbers, h.numbers);
        Assert.Equal([1, 2], h.numbers!);
        Assert.Same(copiedWheel.SceneObject, h.items![0]);
        Assert.Same(outside, h.items[1]);
        Assert.Equal(0, h.runTimeCounter);
    }

    /// <summary>
    /// Never finishes by itself, so IsRunning can turn false only because the engine ended the
    /// sequence.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class ThrowsInUpdate : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Gives the clone test one field for each case: a reference into the tree, one out of it, an
    /// array of plain values and an array of references.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? target;
        public SceneObject? outside;
        public int[]? numbers;
        public SceneObject[]? items;
        [NotSceneField] public int runTimeCounter;

        protected internal override void Awake() => runTimeCounter = 0;

        protected internal override void Update() => runTimeCounter++;
    }
}

/*
 * Covers two helpers for per-frame work: a TransformWatch, which tells whether a transform's place
 * in the world may have changed since it was last asked, and the list of debug lines, which is
 * refilled after each Clear. Both keep state between calls, so the order of the calls in each test
 * matters.
 */
using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Tests.Core;

public class TransformWatchTests
{
    [Fact]
    public void A_watch_sees_changes_of_the_object_an_ancestor_and_the_line_of_ancestors_and_nothing_else()
    {
        var engine = new GameEngine();
        var root = new SceneObject(engine, "Root").Transform;
        var other = new SceneObject(engine, "Other").Transform;
        var child = new SceneObject(engine, "Child", root).Transform;
        var sibling = new SceneObject(engine, "Sibling", root).Transform;
        var watch = new TransformWatch();

        // A fresh watch has seen nothing and reports a change. Asking also records the current
        // state, which is why the same question right after gives false.
        Assert.True(watch.Changed(child));
        Assert.False(watch.Changed(child));
        sibling.Position = Vector3.One;
        other.Position = Vector3.One;
        Assert.False(watch.Changed(child));
        root.LocalScale = new(2, 2, 2);
        Assert.True(watch.Changed(child));
        Assert.False(watch.Changed(child));
        child.SetParent(other);
        Assert.True(watch.Changed(child));
        child.SetParent(null);
        Assert.True(watch.Changed(child));
        Assert.False(watch.Changed(child));
        // Makes the watch forget what it saw, so the next answer is true although nothing moved.
        watch.Reset();
        Assert.True(watch.Changed(child));
    }

    [Fact]
    public void Debug_lines_refill_without_growing_once_they_have_room()
    {
        var lines = new GameEngine().Rendering.DebugLines;
        Assert.Equal(0, lines.Count);
        for (var i = 0; i < 300; i++) lines.Add(Vector3.Zero, new Vector3(i, 0, 0), Maths.Color.Red);
        Assert.Equal(300, lines.Count);
        Assert.Equal(new DebugLine(Vector3.Zero, new Vector3(299, 0, 0), Maths.Color.Red), lines.Lines[^1]);
        lines.Clear();
        // Taken after 300 lines have been added and cleared, so the second 300 must fit in the
        // room already there.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) lines.Add(Vector3.Zero, Vector3.One, Maths.Color.Green);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

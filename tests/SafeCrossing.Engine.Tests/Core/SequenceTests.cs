/*
 * Starts small iterators as sequences on a Host component and steps the engine by a sixtieth of a
 * second to see in which frame each wait ends. Host writes its updates to Marks, and a sequence
 * can write there too, so one list shows the order between them. The iterators are local functions
 * that change variables of their test, which the asserts then read.
 */
using System.Collections;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Engine.Tests.Core;

public class SequenceTests
{
    private const float Frame = 1f / 60;

    private sealed class Host : Component
    {
        public List<string> Marks = [];

        protected internal override void Update() => Marks.Add($"update {Engine.Time.FrameCount}");
    }

    private static (GameEngine engine, Host host) Make()
    {
        var engine = new GameEngine();
        var host = new SceneObject(engine, "Host").AddComponent<Host>();
        return (engine, host);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_next_frame_waits_resume_after_update()
    {
        var (engine, host) = Make();
        engine.Step(Frame);
        host.StartSequence(Steps());
        // StartSequence runs the body up to its first yield before it returns, so "start 1" is
        // there without another step.
        Assert.Equal(["update 1", "start 1"], host.Marks);
        engine.Step(Frame);
        Assert.Equal(["update 1", "start 1", "update 2", "resumed 2"], host.Marks);

        IEnumerator Steps()
        {
            host.Marks.Add($"start {engine.Time.FrameCount}");
            yield return null;
            host.Marks.Add($"resumed {engine.Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(0.0f, 1)]
    [InlineData(-1.0f, 1)]
    [InlineData(0.5f, 30)]
    public void Game_time_waits_end_on_the_frame_the_time_is_reached(float seconds, int frames)
    {
        var (engine, host) = Make();
        // Stays at -1 if the wait never ends; the loop then gives up after 200 frames and the
        // range check fails.
        var done = -1L;
        host.StartSequence(W());
        for (var i = 0; i < 200 && done < 0; i++) engine.Step(Frame);
        // Adding up a rounded sixtieth can land just short of the wait, and the range leaves one
        // frame for that: 60 or 61 for one second.
        Assert.InRange(done, frames, frames + 1);

        IEnumerator W()
        {
            yield return Wait.Seconds(seconds);
            done = engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_and_game_time_waits_do_not()
    {
        var (engine, host) = Make();
        engine.Time.TimeScale = 0;
        bool real = false, game = false;
        host.StartSequence(R());
        host.StartSequence(G());
        // 114 frames are 1.9 seconds, just under the real wait of 2; the 16 below bring it to 130
        // frames, or about 2.17 seconds. Game time stands still at scale 0, so even a tenth of a
        // second is not reached.
        for (var i = 0; i < 114; i++) engine.Step(Frame);
        Assert.False(real);
        for (var i = 0; i < 16; i++) engine.Step(Frame);
        Assert.True(real);
        Assert.False(game);

        IEnumerator R()
        {
            yield return Wait.RealSeconds(2);
            real = true;
        }

        IEnumerator G()
        {
            yield return Wait.Seconds(0.1f);
            game = true;
        }
    }

    [Fact]
    public void End_of_frame_twice_ends_in_this_frame_then_at_the_end_of_the_next()
    {
        var (engine, host) = Make();
        var marks = new List<long>();
        host.StartSequence(E());
        engine.Step(Frame);
        engine.Step(Frame);
        engine.Step(Frame);
        // The first end-of-frame wait closes in frame 1, where it was begun, and the second has to
        // last until frame 2. The third step shows that nothing more is added.
        Assert.Equal([1, 2], marks);

        IEnumerator E()
        {
            yield return null; // now inside frame 1, after its updates
            yield return Wait.EndOfFrame;
            marks.Add(engine.Time.FrameCount);
            yield return Wait.EndOfFrame;
            marks.Add(engine.Time.FrameCount);
        }
    }

    [Fact]
    public void Until_is_tested_once_per_frame_and_stopping_ends_a_sequence()
    {
        var (engine, host) = Make();
        var tests = 0;
        var flag = false;
        var finished = false;
        var s = host.StartSequence(U());
        engine.Step(Frame);
        engine.Step(Frame);
        // Two steps give two tests, so starting the sequence does not test the condition by
        // itself.
        Assert.Equal(2, tests);
        flag = true;
        engine.Step(Frame);
        Assert.True(finished);
        Assert.False(s.IsRunning);

        var stopped = host.StartSequence(Forever());
        host.StopSequence(stopped);
        engine.Step(Frame);
        Assert.False(stopped.IsRunning);

        IEnumerator U()
        {
            yield return Wait.Until(() => { tests++; return flag; });
            finished = true;
        }
    }

    [Fact]
    public void Destroying_the_owner_ends_its_sequences_but_not_others()
    {
        var (engine, host) = Make();
        var other = new SceneObject(engine, "Other").AddComponent<Host>();
        var a = host.StartSequence(Forever());
        var b = other.StartSequence(Forever());
        // Takes effect without a step and reaches only the host's own sequences, so b goes on
        // until its owner is destroyed.
        host.StopAllSequences();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        other.SceneObject.Destroy();
        engine.Step(Frame);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void A_sequence_can_wait_for_another()
    {
        var (engine, host) = Make();
        var order = new List<string>();
        host.StartSequence(Outer());
        // 70 frames are about 1.17 seconds, well past the inner wait of 30 frames, with room for
        // the outer sequence to resume.
        for (var i = 0; i < 70; i++) engine.Step(Frame);
        Assert.Equal(["inner done", "outer done"], order);

        IEnumerator Outer()
        {
            // Yielding the started sequence holds the outer one until the inner has run to its
            // end.
            yield return host.StartSequence(Inner());
            order.Add("outer done");
        }

        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.5f);
            order.Add("inner done");
        }
    }

    /// <summary>
    /// Never ends by itself, so IsRunning can turn false only through a stop or the owner's
    /// destruction.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }
}

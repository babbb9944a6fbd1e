/*
 * Runs iterator sequences one step at a time: a step advances a routine to its next yield, and the
 * yielded object decides which wait list holds the sequence. The two resume methods pass over
 * their lists in their own phase of the frame and step the sequences whose wait is over. Each wait
 * is stamped with its frame and phase, so one begun during a phase does not end in that same
 * phase.
 */
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Sequences;

/// <summary>Resumes waiting sequences at their moments of the frame.</summary>
public sealed class Sequencer
{
    private const int PhaseUpdate = 0;
    private const int PhaseResume = 1;
    private const int PhaseEndOfFrame = 2;

    private readonly GameEngine _engine;
    // One list per kind of wait, in the order the frame resumes them.
    private List<Sequence> _nextFrame = [], _gameTime = [], _realTime = [], _condition = [], _endOfFrame = [];
    private List<Sequence> _spare = [];
    private int _phase = PhaseUpdate;

    internal Sequencer(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Runs the routine at once, inside the caller's call, up to its first yield; only then is it
    /// put in a list.
    /// </summary>
    internal void Begin(Sequence sequence) => Step(sequence);

    /// <summary>The Sequences phase: next-frame, game-time, real-time and condition waits.</summary>
    internal void ResumeWaits()
    {
        _phase = PhaseResume;
        Pass(ref _nextFrame);
        Pass(ref _gameTime);
        Pass(ref _realTime);
        // Conditions go last, so a sequence waiting on another that ended in an earlier list
        // continues in the same frame.
        Pass(ref _condition);
        _phase = PhaseUpdate;
    }

    /// <summary>The EndOfFrame phase: waits for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        _phase = PhaseEndOfFrame;
        Pass(ref _endOfFrame);
        _phase = PhaseUpdate;
    }

    private void Pass(ref List<Sequence> list)
    {
        // Sequences that wait again during this pass land in the fresh list, stamped with this frame.
        var old = list;
        // Swapping before the loop keeps Step from adding to the list being enumerated, which
        // would throw.
        list = _spare;
        var fresh = list;
        foreach (var s in old)
        {
            if (!s.IsRunning) continue;
            if (IsReady(s)) Step(s);
            else fresh.Add(s);
        }
        old.Clear();
        _spare = old;
    }

    private bool IsReady(Sequence s)
    {
        var frame = _engine.Time.FrameCount;
        switch (s.Waiting)
        {
            case Wait.EndOfFrameWait:
                // A wait begun earlier in frame 10 ends at the close of frame 10; one begun in the
                // end-of-frame phase itself ends in frame 11.
                return s.WaitFrame < frame || s.WaitPhase != PhaseEndOfFrame;
            case Wait.GameTimeWait:
                return s.WaitFrame < frame && _engine.Time.Time >= s.WaitUntilTime;
            case Wait.RealTimeWait:
                return s.WaitFrame < frame && _engine.Time.RealTime >= s.WaitUntilTime;
            case Wait.ConditionWait c:
                if (s.WaitFrame >= frame) return false;
                try
                {
                    return c.Condition();
                }
                catch (Exception ex)
                {
                    Fail(s, ex);
                    // Pass still keeps the failed sequence in the list; the next pass drops it as
                    // no longer running.
                    return false;
                }
            case Sequence inner:
                // An inner sequence that was stopped or failed also ends the wait.
                return s.WaitFrame < frame && !inner.IsRunning;
            default:
                return s.WaitFrame < frame;
        }
    }

    private void Step(Sequence s)
    {
        if (!s.IsRunning) return;
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            Fail(s, ex);
            return;
        }
        // The routine may have stopped its own sequence while it ran, and then must not wait
        // again.
        if (!s.IsRunning) return;
        if (!more)
        {
            s.MarkFinished();
            return;
        }
        var wait = s.Routine.Current;
        s.Waiting = wait;
        s.WaitFrame = _engine.Time.FrameCount;
        s.WaitPhase = _phase;
        switch (wait)
        {
            case Wait.EndOfFrameWait:
                _endOfFrame.Add(s);
                break;
            case Wait.GameTimeWait g:
                s.WaitUntilTime = _engine.Time.Time + g.Duration;
                _gameTime.Add(s);
                break;
            case Wait.RealTimeWait r:
                s.WaitUntilTime = _engine.Time.RealTime + r.Duration;
                _realTime.Add(s);
                break;
            case Wait.ConditionWait or Sequence:
                _condition.Add(s);
                break;
            // Null and unrecognised objects wait one frame too; a bare IEnumerator yielded here is
            // not run.
            default:
                _nextFrame.Add(s);
                break;
        }
    }

    private static void Fail(Sequence s, Exception ex)
    {
        s.MarkFinished();
        var owner = s.Owner;
        Log.Error($"A waiting sequence of {owner.GetType().Name} on '{owner.SceneObject.Path}' failed: {ex.GetType().Name}: {ex.Message}", owner.SceneObject);
    }
}

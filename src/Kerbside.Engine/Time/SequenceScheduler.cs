using System.Collections;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Time;

/// <summary>
/// Runs timed sequences after each frame's updates. A step that yields null resumes on the next
/// frame; time waits resume on the first frame at or past their end.
/// </summary>
public sealed class SequenceScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = new();
    private List<Sequence> _afterPhysics = new();
    private List<Sequence> _endOfFrame = new();
    private List<Sequence> _spareQueue = new();
    private Sequence[] _snapshot = new Sequence[64];

    internal SequenceScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int RunningCount => _running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.Awakened || !owner.Object.ActiveInHierarchy)
        {
            _runtime.Log.Error($"Sequence not started: '{owner.Object.Name}' is inactive.");
            seq.IsRunning = false;
            return seq;
        }

        (owner.Sequences ??= new List<Sequence>()).Add(seq);
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.Sequences == null)
        {
            return;
        }

        // Stopping runs the routines' finally blocks, which may start sequences of their own.
        var list = owner.Sequences;
        while (list.Count > 0)
        {
            var batch = list.ToArray();
            list.Clear();
            foreach (var s in batch)
            {
                s.Stop();
            }
        }
    }

    /// <summary>Resumes sequences whose wait is over. Called once per frame after the frame callbacks.</summary>
    internal void RunFrame()
    {
        var clock = _runtime.Clock;
        var count = _running.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Sequence[Math.Max(count, _snapshot.Length * 2)];
        }

        _running.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var seq = _snapshot[i];
            _snapshot[i] = null!;
            if (!seq.IsRunning || seq.Waiting is WaitPhysicsStep or WaitEndOfFrame)
            {
                continue;
            }

            if (Ready(seq, clock))
            {
                Advance(seq);
            }
        }

        Compact();
    }

    internal void RunAfterPhysics() => RunQueue(_afterPhysics);

    internal void RunEndOfFrame() => RunQueue(_endOfFrame);

    private void RunQueue(List<Sequence> queue)
    {
        if (queue.Count == 0)
        {
            return;
        }

        // Swapped out, so sequences queued again while this batch runs wait for the next pass.
        var batch = queue;
        var next = _spareQueue;
        next.Clear();
        if (ReferenceEquals(queue, _afterPhysics))
        {
            _afterPhysics = next;
        }
        else
        {
            _endOfFrame = next;
        }

        _spareQueue = batch;
        foreach (var seq in batch)
        {
            seq.Queued = false;
            if (seq.IsRunning)
            {
                Advance(seq);
            }
        }
    }

    private bool Ready(Sequence seq, GameClock clock)
    {
        if (clock.FrameCount <= seq.WaitFrame)
        {
            // Never resume in the frame that yielded: a null wait is one whole frame.
            return false;
        }

        return seq.Waiting switch
        {
            null => true,
            YieldInstruction y => y.IsDone(clock, seq.WaitMark),
            _ => true,
        };
    }

    private void Advance(Sequence seq)
    {
        var owner = seq.Owner;
        bool more;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception e)
        {
            seq.IsRunning = false;
            _runtime.ReportException(e, owner);
            ResumeWaiter(seq);
            return;
        }

        if (!seq.IsRunning)
        {
            return;
        }

        if (!more)
        {
            seq.IsRunning = false;
            ResumeWaiter(seq);
            return;
        }

        var clock = _runtime.Clock;
        var current = seq.Routine.Current;
        seq.Nested = null;
        if (current is IEnumerator nested)
        {
            // A bare routine runs as a child sequence of the same owner and is waited for.
            var child = Start(owner, nested);
            seq.Nested = child;
            current = child;
        }

        seq.WaitFrame = clock.FrameCount;
        seq.Waiting = current;
        seq.WaitMark = 0;
        if (current is not YieldInstruction y)
        {
            return;
        }

        seq.WaitMark = y.Begin(clock);
        if (y is WaitPhysicsStep && !seq.Queued)
        {
            seq.Queued = true;
            _afterPhysics.Add(seq);
        }
        else if (y is WaitEndOfFrame && !seq.Queued)
        {
            seq.Queued = true;
            _endOfFrame.Add(seq);
        }
        else if (y is Sequence other && other.IsRunning)
        {
            other.Waiter = seq;
        }

        // A child that already finished within its first step: carry on next frame, as any wait does.
    }

    /// <summary>
    /// Resumes the sequence waiting for <paramref name="finished"/> right away, so it goes on in the
    /// frame the other ends whatever order the two run in.
    /// </summary>
    private void ResumeWaiter(Sequence finished)
    {
        var waiter = finished.Waiter;
        finished.Waiter = null;
        if (waiter != null && waiter.IsRunning && waiter.Waiting == finished && Ready(waiter, _runtime.Clock))
        {
            Advance(waiter);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var s = _running[read];
            if (s.IsRunning)
            {
                _running[write++] = s;
            }
            else
            {
                s.Owner.Sequences?.Remove(s);
            }
        }

        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }

    internal void Clear()
    {
        foreach (var s in _running)
        {
            s.Stop();
        }

        _running.Clear();
        _afterPhysics.Clear();
        _endOfFrame.Clear();
    }
}

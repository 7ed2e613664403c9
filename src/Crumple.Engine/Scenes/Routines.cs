/*
 * Runs iterator bodies in slices across frames. Start advances a new body at once up to its first
 * wait; ResumeFrame and ResumeEndOfFrame later pick the routines whose wait is over. They all go
 * through Step, which moves the innermost iterator on and lets Schedule record a timed wait in the
 * Routine. Stopping only clears IsRunning, and Sweep drops the dead entries after a resume pass.
 */
using System.Collections;
using Crumple.Engine.Timing;

namespace Crumple.Engine.Scenes;

/// <summary>Resumes timed routines at their points in the frame.</summary>
internal static class Routines
{
    private static readonly List<Routine> running = new();
    private static List<Routine> endOfFrame = new();
    private static List<Routine> endOfFrameBatch = new();

    public static int Count => running.Count;

    public static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            // A disabled or inactive owner gets a handle that is already stopped, and the body
            // never runs.
            r.IsRunning = false;
            return r;
        }
        (owner.routines ??= new List<Routine>()).Add(r);
        running.Add(r);
        // Runs the body up to its first wait before returning; it is already listed, so a StopAll
        // from inside reaches it.
        Step(r);
        return r;
    }

    /// <summary>
    /// Entries stay in running, because a body can trigger this while ResumeFrame walks that list
    /// by index.
    /// </summary>
    public static void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list is null) return;
        foreach (var r in list) r.IsRunning = false;
        list.Clear();
    }

    /// <summary>Resumes routines waiting a frame or seconds (after Update).</summary>
    public static void ResumeFrame()
    {
        // Routines started by a resumed body land past n; they have had their first step and are
        // looked at next pass.
        int n = running.Count;
        long frame = GameTime.FrameCount;
        double time = GameTime.Time;
        double real = GameTime.RealTime;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (r.waitFor is not null)
            {
                // A finished, stopped or failed target releases the waiter, in this same pass if
                // the target ended before the waiter's turn.
                if (r.waitFor.IsRunning) continue;
                r.waitFor = null;
                Step(r);
                continue;
            }
            bool due = r.waitKind switch
            {
                Wait.WaitKind.Frame => frame >= r.resumeFrame,
                Wait.WaitKind.Seconds => time >= r.resumeAt,
                Wait.WaitKind.RealSeconds => real >= r.resumeAt,
                _ => false,
            };
            if (due) Step(r);
        }
        Sweep();
    }

    /// <summary>Resumes routines waiting for the end of the frame (after drawing).</summary>
    public static void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Routines yielding EndOfFrame again wait for the next frame's end.
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        foreach (var r in endOfFrameBatch)
            if (r.IsRunning && r.waitKind == Wait.WaitKind.EndOfFrame) Step(r);
        endOfFrameBatch.Clear();
        Sweep();
    }

    private static void Sweep()
    {
        // Going backwards, RemoveAt shifts only entries already checked.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.IsRunning) continue;
            running.RemoveAt(i);
            r.Owner.routines?.Remove(r);
        }
    }

    public static void Reset()
    {
        foreach (var r in running) r.IsRunning = false;
        running.Clear();
        endOfFrame.Clear();
    }

    private static void Step(Routine r)
    {
        while (r.IsRunning)
        {
            if (!r.Owner.IsActiveAndEnabled)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throw in a nested iterator ends the whole stack, so the outer ones do not
                // resume.
                EngineErrors.Report(r.Owner, "routine", e);
                r.IsRunning = false;
                return;
            }
            // The body may have been stopped during its own MoveNext, for instance through
            // StopAll; the value it yielded is then ignored.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                if (r.stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                // The outer iterator goes on within the same call, without waiting a frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Schedule(r, Wait.Frame);
                    return;
                case Wait w:
                    Schedule(r, w);
                    return;
                case IEnumerator nested:
                    r.stack.Add(nested);
                    continue;
                case Routine other:
                    r.waitFor = other;
                    return;
                default:
                    Schedule(r, Wait.Frame);
                    return;
            }
        }
    }

    private static void Schedule(Routine r, Wait w)
    {
        r.waitKind = w.Kind;
        switch (w.Kind)
        {
            case Wait.WaitKind.Frame:
                // A yield in frame 10 sets 11, so the ResumeFrame pass of frame 10 skips it.
                r.resumeFrame = GameTime.FrameCount + 1;
                break;
            case Wait.WaitKind.Seconds:
                r.resumeAt = GameTime.Time + w.Duration;
                break;
            case Wait.WaitKind.RealSeconds:
                r.resumeAt = GameTime.RealTime + w.Duration;
                break;
            case Wait.WaitKind.EndOfFrame:
                endOfFrame.Add(r);
                break;
        }
    }
}

/*
 * Runs small iterator routines in a TestScene and checks when, how often and on which thread their
 * bodies run. Routines begin either directly through Scene.Routines or through the
 * Scene.MainThread queue, which other threads may fill and which a frame step empties. The
 * routines record what they saw in captured locals, and the assertions compare those after a known
 * number of steps.
 */
using System.Collections;
using System.Collections.Concurrent;
using RainbowRooms.Engine.Routines;

namespace RainbowRooms.Engine.Tests.Routines;

/// <summary>Deferred routines and their waits, and the main-thread queue that starts them.</summary>
public class RoutineTests
{
    [Fact]
    public void WaitSeconds_ResumesOnTheFrameItsTimeIsUp()
    {
        using var t = new TestScene();
        float? resumedAfter = null;
        var start = t.Scene.Time.Time;
        IEnumerator Wait()
        {
            // The full name is needed because the local function Wait hides the class of that
            // name.
            yield return RainbowRooms.Engine.Routines.Wait.Seconds(0.5f);
            resumedAfter = t.Scene.Time.Time - start;
        }
        t.Scene.Routines.Start(Wait());
        // Thirty steps make up the 0.5 seconds, 1/60 second each, so after 29 the routine must
        // still be waiting.
        t.Step(29);
        Assert.Null(resumedAfter);
        t.Step();
        Assert.Equal(0.5f, resumedAfter!.Value, 3);
    }

    [Fact]
    public void RoutineOwnedByADestroyedObject_Stops()
    {
        using var t = new TestScene();
        var owner = t.Scene.CreateObject("Owner").AddComponent<Core.Probe>();
        var steps = 0;
        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
        var routine = t.Scene.Routines.Start(Count(), owner);
        t.Step(2);
        owner.SceneObject.Destroy();
        t.Step(3);
        Assert.True(routine.IsDone);
        // A routine that outlived its owner would have counted all five steps; the range leaves
        // room for one more run around the destruction.
        Assert.InRange(steps, 3, 4);
    }

    [Fact]
    public void MainThreadQueue_StartsEveryRoutineOnTheMainThreadNextFrameInQueuedOrder()
    {
        using var t = new TestScene();
        const int producers = 4, perProducer = 250;
        var started = new ConcurrentQueue<(int Producer, int Seq, int Thread)>();
        var mainThread = Environment.CurrentManagedThreadId;
        IEnumerator Record(int producer, int seq)
        {
            // An iterator body runs only when it is first advanced, so this records the thread
            // that starts the routine, not the one that queued it.
            started.Enqueue((producer, seq, Environment.CurrentManagedThreadId));
            yield break;
        }
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            for (var i = 0; i < perProducer; i++)
            {
                t.Scene.MainThread.Enqueue(Record(p, i));
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        // Queuing alone must run nothing, even once all the producers have finished.
        Assert.Empty(started);

        t.Step();

        var all = started.ToList();
        Assert.Equal(producers * perProducer, all.Count);
        Assert.All(all, s => Assert.Equal(mainThread, s.Thread));
        // The threads interleave unpredictably, so order is checked within each producer only: its
        // sequence must read 0 to 249.
        foreach (var group in all.GroupBy(s => s.Producer))
        {
            Assert.Equal(Enumerable.Range(0, perProducer), group.Select(s => s.Seq));
        }
    }

    [Fact]
    public void RoutineQueuedWhileTheQueueRuns_WaitsForTheNextFrame()
    {
        using var t = new TestScene();
        var frames = new List<int>();
        IEnumerator Inner() { frames.Add(t.Scene.Time.FrameCount); yield break; }
        IEnumerator Outer()
        {
            frames.Add(t.Scene.Time.FrameCount);
            t.Scene.MainThread.Enqueue(Inner());
            yield break;
        }
        t.Scene.MainThread.Enqueue(Outer());
        t.Step(2);
        // If the queue kept draining until it was empty, Inner would run in Outer's frame and both
        // numbers would be equal.
        Assert.Equal(frames[0] + 1, frames[1]);
    }
}

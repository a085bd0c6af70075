using System.Collections;
using System.Collections.Concurrent;

namespace RainbowRooms.Engine.Routines;

/// <summary>
/// The one crossing from other threads into the game: routines queued here from any thread start on the main thread
/// at the next frame's queue step (step 4), in the order they were queued. A routine queued while the step runs
/// starts at the following frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<IEnumerator> queued = new();
    private readonly RoutineRunner runner;

    internal MainThreadQueue(RoutineRunner runner) => this.runner = runner;

    public void Enqueue(IEnumerator routine) => queued.Enqueue(routine);

    internal void Step()
    {
        var count = queued.Count;
        for (var i = 0; i < count && queued.TryDequeue(out var routine); i++)
        {
            runner.Start(routine);
        }
    }
}

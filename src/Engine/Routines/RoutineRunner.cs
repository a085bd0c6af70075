using System.Collections;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Routines;

/// <summary>
/// Steps every live routine once a frame. A routine runs its first step at once when started; its later steps run
/// in the routine step of later frames, once its wait is over. Routines started during the step wait for the next.
/// </summary>
public sealed class RoutineRunner
{
    // Game time is a float sum of frame lengths: a wait of exactly 0.5 s must not miss its frame by rounding.
    private const float TimeTolerance = 1e-4f;
    private readonly List<Routine> routines = new();
    private readonly GameTime time;

    internal RoutineRunner(GameTime time) => this.time = time;

    public int Count => routines.Count;

    public Routine Start(IEnumerator steps, Component? owner = null)
    {
        var routine = new Routine(steps, owner);
        if (routine.MoveNext(time.Time, time.FrameCount))
        {
            routines.Add(routine);
        }

        return routine;
    }

    internal void Step()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsDone || routine.SteppedFrame == time.FrameCount)
            {
                continue;
            }

            if (routine.WaitingFor is { } other)
            {
                if (!other.IsDone)
                {
                    continue;
                }

                routine.WaitingFor = null;
            }
            else if (time.Time + TimeTolerance < routine.ResumeAt)
            {
                continue;
            }

            routine.MoveNext(time.Time, time.FrameCount);
        }
        routines.RemoveAll(r => r.IsDone);
    }
}

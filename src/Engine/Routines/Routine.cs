using System.Collections;
using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Routines;

/// <summary>
/// A deferred routine: an iterator the scene steps once a frame (step 5), waiting between steps for a frame, some
/// seconds of game time or another routine. A routine owned by a component ends when that component's object is
/// destroyed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator steps;

    internal Routine(IEnumerator steps, Component? owner)
    {
        this.steps = steps;
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    internal float ResumeAt { get; set; } = float.NegativeInfinity;
    internal Routine? WaitingFor { get; set; }

    /// <summary>The frame of the last step, so a routine never steps twice in one frame.</summary>
    internal int SteppedFrame { get; private set; } = -1;

    public void Stop() => IsDone = true;

    /// <summary>Runs one step; false once the iterator has ended.</summary>
    internal bool MoveNext(float now, int frame)
    {
        if (IsDone)
        {
            return false;
        }

        SteppedFrame = frame;
        if (Owner != null && (Owner.SceneObject.IsDestroyed || Owner.removed)) { IsDone = true; return false; }
        if (!steps.MoveNext()) { IsDone = true; return false; }
        switch (steps.Current)
        {
            case Wait wait:
                ResumeAt = now + wait.SecondsToWait;
                break;
            case Routine other:
                WaitingFor = other;
                break;
            default:
                ResumeAt = float.NegativeInfinity;
                break;
        }
        return true;
    }
}

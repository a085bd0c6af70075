using RainbowRooms.Engine.Core;

namespace RainbowRooms.Game.Platform;

/// <summary>
/// The registration rule every manager of the game shares: the first one created becomes `instance` and lives as
/// long as the game; a second one destroys its own scene object. The registration ends with the scene, so each test
/// scene starts with no managers.
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    public static T instance { get; private set; } = null!;

    /// <summary>
    /// Whether a second copy destroys its object (the pinch handler keeps its copies and only ignores them).
    /// </summary>
    protected virtual bool DestroysSecondCopy => true;

    protected sealed override void OnCreated()
    {
        if (instance == null || instance.SceneObject.IsDestroyed || instance.Scene != Scene)
        {
            instance = (T)this;
            OnRegistered();
        }
        else if (DestroysSecondCopy)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>Runs once, when this copy has become `instance`.</summary>
    protected virtual void OnRegistered() { }

    protected sealed override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        OnUnregistered();
        instance = null!;
    }

    /// <summary>Runs when the registered copy goes away with its scene.</summary>
    protected virtual void OnUnregistered() { }
}

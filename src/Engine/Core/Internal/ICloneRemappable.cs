namespace RainbowRooms.Engine.Core.Internal;

/// <summary>
/// A value held by a component that must be copied, not shared, when a template is instantiated, with its
/// references into the copied tree pointed at the copies.
/// </summary>
internal interface ICloneRemappable
{
    object CloneWith(CloneMap map);
}

namespace RainbowRooms.Engine.Core.Internal;

/// A value held by a component that must be copied, not shared, when a template is instantiated, with its
/// references into the copied tree pointed at the copies.
internal interface ICloneRemappable
{
    object CloneWith(CloneMap map);
}

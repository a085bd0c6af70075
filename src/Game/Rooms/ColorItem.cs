using RainbowRooms.Engine.Core;

namespace RainbowRooms.Game.Rooms;

/// A marker on room items. The colour state itself lives in PrefsManager's map, never here.
public sealed class ColorItem : Component
{
    public bool isColored;
}

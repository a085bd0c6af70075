using RainbowRooms.Engine.Core;

namespace RainbowRooms.Game.Rooms;

/// <summary>A marker on room items. The colour state itself lives in PrefsManager's map, never here.</summary>
public sealed class ColorItem : Component
{
    public bool isColored;
}

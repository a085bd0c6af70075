namespace RainbowRooms.Engine.Core;

/// <summary>The every-frame passes a component's type takes part in: those whose entry point it overrides.</summary>
[Flags]
internal enum FramePasses : byte
{
    None = 0,
    Tick = 1,
    LateTick = 2,
    ImmediateGui = 4,
}

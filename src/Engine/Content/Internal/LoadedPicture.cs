using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// A picture the loader holds: its pixels, a hash of the source file's bytes (what the disk cache and derived
/// pictures are checked against) and how many of its pixels make one world unit.
/// </summary>
internal sealed record LoadedPicture(Texture Texture, byte[] SourceHash, float PixelsPerUnit);

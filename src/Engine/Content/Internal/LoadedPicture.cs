using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content.Internal;

/// A picture the loader holds: its pixels, a hash of the source file's bytes (what the disk cache and derived
/// pictures are checked against) and how many of its pixels make one world unit.
internal sealed record LoadedPicture(Texture Texture, byte[] SourceHash, float PixelsPerUnit);

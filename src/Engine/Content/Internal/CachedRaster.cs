namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// One entry of the picture cache: the pixels of a picture at one scale and the hash of the source they came from.
/// </summary>
internal sealed record CachedRaster(byte[] SourceHash, int Width, int Height, byte[] Pixels);

using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// A picture the preloading worker made ready at a raster scale: its pixels and its sprite with the outline already
/// traced; both null for a path that names no picture or a broken file (already logged).
/// </summary>
internal sealed record PreparedPicture(LoadedPicture? Picture, Sprite? Sprite, float Scale);

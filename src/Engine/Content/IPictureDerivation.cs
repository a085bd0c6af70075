using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content;

/// A picture made from another picture instead of drawn twice (the grey item from its colour one). The loader asks
/// each registered derivation only when a picture path names no file.
public interface IPictureDerivation
{
    /// The resource path this picture is made from, or null when this derivation does not make it.
    string? SourcePathFor(string path);

    /// The derived pixels, the same size as the source.
    Texture Derive(Texture source);
}

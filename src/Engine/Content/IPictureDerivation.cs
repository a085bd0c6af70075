using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content;

/// <summary>
/// A picture made from another picture instead of drawn twice (the grey item from its colour one). The loader asks
/// each registered derivation only when a picture path names no file.
/// </summary>
public interface IPictureDerivation
{
    /// <summary>The resource path this picture is made from, or null when this derivation does not make it.</summary>
    string? SourcePathFor(string path);

    /// <summary>The derived pixels, the same size as the source.</summary>
    Texture Derive(Texture source);
}

namespace RainbowRooms.Engine.Rendering;

/// <summary>
/// Anything drawn with a colour whose alpha can be faded: sprite renderers, interface images and labels.
/// </summary>
public interface IColored
{
    Color4 Color { get; set; }
}

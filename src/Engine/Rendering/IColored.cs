namespace RainbowRooms.Engine.Rendering;

/// Anything drawn with a colour whose alpha can be faded: sprite renderers, interface images and labels.
public interface IColored
{
    Color4 Color { get; set; }
}

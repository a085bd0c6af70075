namespace RainbowRooms.Engine.Rendering;

/// <summary>A rectangle in texture pixels: x to the right and y downwards from the texture's top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

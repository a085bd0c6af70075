namespace RainbowRooms.Engine.Rendering;

/// <summary>A colour as four floats from 0 to 1 (straight alpha; the backend premultiplies when it draws).</summary>
public readonly record struct Color4(float R, float G, float B, float A)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public Color4 WithAlpha(float alpha) => this with { A = alpha };

    public static Color4 FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        var a = h.Length == 8 ? Convert.ToByte(h[6..8], 16) / 255f : 1f;
        return new Color4(Convert.ToByte(h[0..2], 16) / 255f, Convert.ToByte(h[2..4], 16) / 255f, Convert.ToByte(h[4..6], 16) / 255f, a);
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// The loaded mask shader and its uniforms; a masked command is drawn between Begin and End.
internal sealed class MaskShader : IDisposable
{
    private readonly Shader shader;
    private readonly int maskTextureLocation;
    private readonly int maskMinLocation;
    private readonly int maskMaxLocation;
    private readonly int screenHeightLocation;

    public MaskShader()
    {
        // NOTE: if the driver rejects the shader raylib hands back its default one, so masked sprites then draw
        // unmasked instead of vanishing.
        // No vertex shader of its own: raylib's default one passes on the texture coordinates and colour.
        shader = LoadShaderFromMemory(null!, MaskShaderSource.Fragment);
        maskTextureLocation = GetShaderLocation(shader, "maskTexture");
        maskMinLocation = GetShaderLocation(shader, "maskMin");
        maskMaxLocation = GetShaderLocation(shader, "maskMax");
        screenHeightLocation = GetShaderLocation(shader, "screenHeight");
    }

    /// Starts masked drawing. Switching shader draws what was queued before, so each masked command gets its own
    /// uniform values.
    public void Begin(Texture2D mask, Vector2 maskMin, Vector2 maskMax, int screenHeight)
    {
        BeginShaderMode(shader);
        SetShaderValueTexture(shader, maskTextureLocation, mask);
        SetShaderValue(shader, maskMinLocation, maskMin, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, maskMaxLocation, maskMax, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, screenHeightLocation, (float)screenHeight, ShaderUniformDataType.Float);
    }

    public void End() => EndShaderMode();

    public void Dispose() => UnloadShader(shader);
}

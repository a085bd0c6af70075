namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// The fragment shader of masked drawing: a sprite shows only where the mask picture, stretched over its screen
/// rectangle, is opaque. It runs with raylib's own vertex shader.
internal static class MaskShaderSource
{
    public const string Fragment = """
        #version 330

        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        // The mask's screen rectangle in pixels, y from the top, as the draw commands give it.
        uniform vec2 maskMin;
        uniform vec2 maskMax;
        uniform float screenHeight;

        out vec4 finalColor;

        void main()
        {
            // gl_FragCoord counts rows from the bottom of the framebuffer, the mask rectangle from the top.
            vec2 screen = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            vec2 uv = (screen - maskMin) / (maskMax - maskMin);
            float inside = step(0.0, uv.x) * step(0.0, uv.y) * step(uv.x, 1.0) * step(uv.y, 1.0);
            float coverage = texture(maskTexture, uv).a * inside;
            // Colours are premultiplied, so scaling all four channels fades the pixel out cleanly.
            finalColor = texture(texture0, fragTexCoord) * fragColor * coverage;
        }
        """;
}

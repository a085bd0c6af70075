// The mipmap levels the window uploads with each picture: sized as OpenGL sizes them, and each pixel the mean of the
// pixels under it in every channel on its own, whatever the neighbouring channels hold.
using RainbowRooms.Engine.Backends.Raylib.Internal;

namespace RainbowRooms.Engine.Tests.Rendering;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 6, new[] { 1, 6, 1, 3, 1, 1 })]
    [InlineData(1024, 576, new[] { 1024, 576, 512, 288, 256, 144, 128, 72, 64, 36, 32, 18, 16, 9, 8, 4, 4, 2, 2, 1, 1, 1 })]
    public void Levels_HalveDownToOnePixel(int width, int height, int[] sizes)
    {
        var chain = Chain(new byte[width * height * 4], width, height);

        Assert.Equal(sizes.Length / 2, MipChain.LevelCount(width, height));
        var bytes = 0;
        for (var i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void EachPixel_IsTheRoundedMeanOfThePixelsUnderIt_ChannelByChannel()
    {
        // Full channels beside empty ones: a carry from one channel into the next would show at once.
        byte[] picture =
        [
            255, 0, 255, 255, 255, 0, 255, 255, 1, 2, 3, 4,
            255, 0, 255, 255, 0, 255, 0, 255, 9, 9, 9, 9,
        ];

        var chain = Chain(picture, 3, 2);

        // The picture first, unchanged; then its left 2 x 2 block (the odd third column is left out).
        Assert.Equal(picture, chain[..24]);
        Assert.Equal(new byte[] { 191, 64, 191, 255 }, chain[24..]);
    }

    [Fact]
    public void ALargerPicture_MatchesAPlainMeanAtEveryLevel()
    {
        const int width = 13, height = 6;
        var random = new Random(7);
        var picture = new byte[width * height * 4];
        random.NextBytes(picture);

        var chain = Chain(picture, width, height);

        var level = picture;
        int w = width, h = height, offset = 0;
        for (var n = 0; n < MipChain.LevelCount(width, height); n++)
        {
            Assert.Equal(level, chain[offset..(offset + level.Length)]);
            offset += level.Length;
            (level, w, h) = PlainHalf(level, w, h);
        }
        Assert.Equal(chain.Length, offset);
    }

    private static byte[] Chain(byte[] picture, int width, int height)
    {
        var chain = new byte[MipChain.ByteCount(width, height)];
        MipChain.Build(picture, width, height, chain);
        return chain;
    }

    // One byte at a time, as the rule says it.
    private static (byte[] Level, int Width, int Height) PlainHalf(byte[] level, int w, int h)
    {
        int halfW = Math.Max(1, w / 2), halfH = Math.Max(1, h / 2);
        var half = new byte[halfW * halfH * 4];
        for (var y = 0; y < halfH; y++)
        for (var x = 0; x < halfW; x++)
        for (var c = 0; c < 4; c++)
        {
            int x0 = 2 * x, x1 = Math.Min(2 * x + 1, w - 1), y0 = 2 * y, y1 = Math.Min(2 * y + 1, h - 1);
            var sum = level[(y0 * w + x0) * 4 + c] + level[(y0 * w + x1) * 4 + c] + level[(y1 * w + x0) * 4 + c] + level[(y1 * w + x1) * 4 + c];
            half[(y * halfW + x) * 4 + c] = (byte)((sum + 2) / 4);
        }
        return (half, halfW, halfH);
    }
}

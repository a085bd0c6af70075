/*
 * Steps a TestScene once or twice and inspects the draw commands of its last frame. One test reads
 * the order of the quads through their texture names, and the other reads the screen corners of a
 * single quad.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Rendering;

/// <summary>Sprites drawn back to front, masks, and where a sprite lands on the screen.</summary>
public class DrawOrderTests
{
    /// <summary>
    /// Greater z is drawn first, and sorting order only decides between equal depths: farRoom comes
    /// first despite its order of 5, while item, added before background, is drawn after it.
    /// </summary>
    [Fact]
    public void Sprites_DrawBackToFrontByDepthThenSortingOrder_AndMasksHideWithoutTheirMask()
    {
        using var t = new TestScene();
        SpriteRenderer Add(string name, float z, int order)
        {
            var obj = t.Scene.CreateObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            var r = obj.AddComponent<SpriteRenderer>();
            // The texture carries the object's name, which is how Names tells the quads apart.
            r.Sprite = TestScene.SolidSprite(10, 10, name);
            r.SortingOrder = order;
            return r;
        }
        Add("farRoom", 42.15f, 5);
        Add("item", -1.31f, 2);
        Add("background", -1.31f, 0);
        Add("overlay", -2f, 0);
        var masked = Add("xray", -3f, 0);
        var maskObj = t.Scene.CreateObject("mask");
        var mask = maskObj.AddComponent<SpriteMask>();
        mask.Sprite = TestScene.SolidSprite(20, 20);
        masked.MaskedBy = mask;
        var invisible = Add("faded", -1f, 9);
        // A sprite with zero alpha must yield no quad at all, so "faded" is missing from the
        // expected names.
        invisible.Color = invisible.Color.WithAlpha(0);

        t.Step();
        Assert.Equal(new[] { "farRoom", "background", "item", "overlay", "xray" }, Names(t));

        // With its mask inactive, the masked sprite must vanish rather than be drawn whole.
        maskObj.SetActive(false);
        t.Step();
        Assert.DoesNotContain("xray", Names(t));
    }

    [Fact]
    public void SpriteQuad_LandsWhereTheCameraShowsItInScreenPixelsFromTheTop()
    {
        using var t = new TestScene(2048, 1152);
        var obj = t.Scene.CreateObject("Apple");
        obj.Transform.Position = new Vector3(1, 1, 0);
        obj.AddComponent<SpriteRenderer>().Sprite = TestScene.SolidSprite(100, 50);
        t.Step();
        var quad = t.Scene.LastFrame.Commands[0];
        // 200 screen pixels a world unit; the sprite is 1 x 0.5 world units around (1, 1).
        Assert.Equal(new Vector2(1024 + 100, 576 - 250), quad.TopLeft);
        Assert.Equal(new Vector2(1024 + 300, 576 - 150), quad.BottomRight);
    }

    private static string[] Names(TestScene t)
    {
        var names = new List<string>();
        foreach (var c in t.Scene.LastFrame.Commands)
        {
            // Texture is nullable on a command, so it is read for quads only.
            if (c.Kind == DrawKind.Quad)
            {
                names.Add(c.Texture!.Name);
            }
        }

        return names.ToArray();
    }
}

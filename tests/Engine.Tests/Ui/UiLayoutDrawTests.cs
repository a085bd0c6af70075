using System.Numerics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;

namespace RainbowRooms.Engine.Tests.Ui;

/// <summary>
/// How interface elements land in the frame's draw commands: a full-window layer covers the window whatever its
/// shape, and an element that clips its children cuts everything below it to its rectangle.
/// </summary>
public class UiLayoutDrawTests
{
    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(800, 1280)]
    [InlineData(2560, 1080)]
    public void AFullWindowLayer_CoversTheWholeWindow_WhereAReferenceSizedImageCoversOnlyTheReferenceArea(int width, int height)
    {
        using var t = new TestScene(width, height);
        var canvas = t.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        var layer = t.Scene.CreateObject("Layer", canvas.Transform).AddComponent<UiImage>();
        layer.Size = new Vector2(1024, 576);
        layer.Color = Color4.Black;
        layer.FillsScreen = true;
        var framed = t.Scene.CreateObject("Framed", canvas.Transform).AddComponent<UiImage>();
        framed.Size = new Vector2(1024, 576);
        t.Step();

        var quads = t.Scene.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad).ToList();
        Assert.Equal(2, quads.Count);
        Assert.Equal((Vector2.Zero, new Vector2(width, height)), (quads[0].TopLeft, quads[0].BottomRight));
        var area = t.Camera.ReferenceArea;
        Assert.Equal((new Vector2(area.X, height - area.Y - area.Height), new Vector2(area.X + area.Width, height - area.Y)), (quads[1].TopLeft, quads[1].BottomRight));
        Assert.True(t.Scene.Ui.IsOverUi(new Vector2(1, 1)));
    }

    [Fact]
    public void AClippingElement_CutsItsDescendantsToItsRectangle_NestedClipsIntersect_AndLeavesItselfAndItsSiblingsWhole()
    {
        // 2048 x 1152: two screen pixels a canvas unit, the centre at (1024, 576).
        using var t = new TestScene(2048, 1152);
        var canvas = t.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        var slot = Image(t, "Slot", canvas.Transform, new Vector2(100, 50), new Vector2(110, 42));
        slot.ClipsChildren = true;
        var digits = t.Scene.CreateObject("Digits", slot.Transform).AddComponent<Label>();
        digits.Size = new Vector2(110, 42);
        digits.Text = "12";
        digits.Transform.LocalPosition = new Vector3(0, 30, 0);
        var inner = Image(t, "Inner", slot.Transform, new Vector2(50, 0), new Vector2(40, 100));
        inner.ClipsChildren = true;
        Image(t, "Deep", inner.Transform, Vector2.Zero, new Vector2(10, 10));
        Image(t, "Beside", canvas.Transform, new Vector2(-200, 0), new Vector2(10, 10));
        t.Step();

        var commands = t.Scene.LastFrame.Commands.ToArray();
        // The slot spans canvas x 45..155 and y 29..71: screen x 1114..1334, y from the top 434..518.
        var slotRect = new PixelRect(1114, 434, 220, 84);
        Assert.Null(commands[0].Clip);
        Assert.Equal(DrawKind.Text, commands[1].Kind);
        Assert.Equal(slotRect, commands[1].Clip);
        Assert.Equal(slotRect, commands[2].Clip);
        // Inner spans canvas x 130..170 and y 0..100 inside the slot: what lies below it is cut to both.
        Assert.Equal(new PixelRect(1284, 434, 50, 84), commands[3].Clip);
        Assert.Null(commands[4].Clip);
    }

    private static UiImage Image(TestScene t, string name, RainbowRooms.Engine.Core.Transform parent, Vector2 at, Vector2 size)
    {
        var image = t.Scene.CreateObject(name, parent).AddComponent<UiImage>();
        image.Transform.LocalPosition = new Vector3(at, 0);
        image.Size = size;
        return image;
    }
}

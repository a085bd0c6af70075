/*
 * Tests the interface through a TestScene: pointer input goes in at the headless backend and is
 * handled when a frame is stepped, while hit tests and label text are queried directly. Screen
 * positions here count in pixels from the bottom left, whereas elements are placed in canvas units
 * from the centre.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Ui;

namespace RainbowRooms.Engine.Tests.Ui;

/// <summary>The interface: button clicks and their listeners, the hit test and the right-to-left label.</summary>
public class UiTests
{
    /// <summary>
    /// Places the button by its offset from the canvas centre. The image on the same object carries
    /// the size that clicks and hit tests go by.
    /// </summary>
    private static (Canvas Canvas, Button Button, UiImage Image) MakeButton(TestScene t, Vector3 at, Vector2 size)
    {
        var canvas = t.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        var obj = t.Scene.CreateObject("Mute", canvas.Transform);
        obj.Transform.LocalPosition = at;
        var image = obj.AddComponent<UiImage>();
        image.Size = size;
        return (canvas, obj.AddComponent<Button>(), image);
    }

    [Fact]
    public void PressAndReleaseOverAButton_ClickIt_AndARunTimeListenerCanBeRemovedAlone()
    {
        using var t = new TestScene(2048, 1152);
        var (_, button, _) = MakeButton(t, new Vector3(400, 200, 0), new Vector2(100, 100));
        var bound = new BoundCounter();
        t.Scene.CreateObject("Counter").AddComponent(bound);
        button.OnClick.Bind(bound, static (c, _) => c.Count++);
        var runTime = 0;
        button.OnClick.AddListener(_ => runTime++);
        // Canvas units are reference pixels: at twice the reference size the button sits at (1024 + 800, 576 + 400).
        var centre = new Vector2(1824, 976);

        t.Backend.Click(centre);
        t.Step();
        // Drops the listener added with AddListener but keeps the bound one, so the second click
        // raises just bound.Count.
        button.OnClick.RemoveAllListeners();
        t.Backend.Click(centre);
        t.Step();
        t.Backend.PressPointer(centre);
        t.Step();
        // The button is 200 pixels wide here, reaching 100 from its centre, so a release 300 to
        // the right lies outside and gives no click.
        t.Backend.ReleasePointer(centre + new Vector2(300, 0));
        t.Step();

        Assert.Equal(2, bound.Count);
        Assert.Equal(1, runTime);
    }

    [Fact]
    public void HitTest_FindsElementsFrontMostFirst_AndSkipsNonTargetsAndInactiveOnes()
    {
        using var t = new TestScene();
        var (canvas, _, back) = MakeButton(t, Vector3.Zero, new Vector2(300, 300));
        var front = t.Scene.CreateObject("Panel", canvas.Transform).AddComponent<UiImage>();
        var label = t.Scene.CreateObject("Text", canvas.Transform).AddComponent<Label>();
        var hidden = t.Scene.CreateObject("Hidden", canvas.Transform).AddComponent<UiImage>();
        hidden.SceneObject.SetActive(false);
        var centre = new Vector2(512, 288);

        // Both images cover the centre. The panel, created later under the same canvas, is in
        // front and comes first.
        Assert.Equal(new UiElement[] { front, back }, t.Scene.Ui.RaycastAll(centre));
        Assert.DoesNotContain(label, t.Scene.Ui.RaycastAll(centre));
        Assert.True(t.Scene.Ui.IsOverUi(centre));
        // The button spans 362 to 662 across and 138 to 438 up, so (10, 10) misses it.
        Assert.False(t.Scene.Ui.IsOverUi(new Vector2(10, 10)));
    }

    /// <summary>
    /// The letters of a right-to-left run are reversed, while digits and Latin words keep their
    /// order. In mixed text the runs swap places too, so the word typed first ends up rightmost.
    /// </summary>
    [Theory]
    [InlineData("Stars", "Stars")]
    [InlineData("שלום", "םולש")]
    [InlineData("5 כוכבים", "םיבכוכ 5")]
    [InlineData("שלום world", "world םולש")]
    public void RtlLabel_ShowsRightToLeftRunsInVisualOrder(string text, string shown)
    {
        using var t = new TestScene();
        var label = t.Scene.CreateObject("text2").AddComponent<RtlLabel>();
        label.Text = text;
        Assert.Equal(shown, label.DisplayText);
    }

    /// <summary>
    /// A component that Bind can take as its owner; the static lambda receives it as an argument
    /// because it cannot capture one.
    /// </summary>
    private sealed class BoundCounter : Component
    {
        public int Count;
    }
}

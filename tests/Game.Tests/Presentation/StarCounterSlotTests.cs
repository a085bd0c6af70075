using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Presentation;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// The star counter rolls inside its slot in the star bar: while the old number rises out and the new one rises in,
/// what they draw is cut to the slot, at every window shape.
/// </summary>
public class StarCounterSlotTests
{
    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void TheRollingDigits_AreCutToTheSlot_WhileTheyLeaveAndEnterIt(int width, int height)
    {
        using var game = new GameHarness(new() { Width = width, Height = height });
        game.StoreStars(4);
        game.Step();
        var counter = UIManager.instance.GetStarText()!;
        var slot = counter.Transform.Parent!.SceneObject.GetComponent<UiElement>()!;
        var expected = SlotPixels(slot, height);

        UIManager.instance.UpdatedStars(5);
        var seenOutside = false;
        var digitFrames = 0;
        for (var frame = 0; frame < 36; frame++)
        {
            game.Step();
            foreach (var text in game.Scene.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Text && c.Text is "4" or "5"))
            {
                digitFrames++;
                Assert.Equal(expected, text.Clip);
                // The line's box reaches past the slot's top or bottom while it moves: the clip is what hides it.
                var top = text.TopLeft.Y;
                var bottom = top + text.FontSize;
                if (top < expected.Y - 1 || bottom > expected.Y + expected.Height + 1)
                {
                    seenOutside = true;
                }
            }
        }

        Assert.True(digitFrames > 20, $"the counter was drawn in {digitFrames} frames");
        Assert.True(seenOutside, "the digits never moved past the slot's edges");
        Assert.Equal("5", game.StarBarText);
    }

    [Fact]
    public void OnlyTheCounter_IsCut_TheRestOfTheInterfaceIsNot()
    {
        using var game = new GameHarness();
        game.Step();

        var commands = game.Scene.LastFrame.Commands.ToArray();
        var clipped = commands.Where(c => c.Clip != null).ToList();
        Assert.Equal(DrawKind.Text, Assert.Single(clipped).Kind);
        Assert.Contains(commands, c => c.Kind == DrawKind.Quad && c.Clip == null);
    }

    private static PixelRect SlotPixels(UiElement slot, int height)
    {
        var (min, max) = slot.ScreenRect();
        var left = (int)MathF.Floor(min.X);
        var top = (int)MathF.Floor(height - max.Y);
        return new PixelRect(left, top, (int)MathF.Ceiling(max.X) - left, (int)MathF.Ceiling(height - min.Y) - top);
    }
}

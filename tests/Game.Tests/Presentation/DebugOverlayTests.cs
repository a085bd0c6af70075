/*
 * Drives the debug line with simulated keys, pointers and swipes in one running game and reads it
 * back from the last frame's draw commands. The steps build on each other, with pauses that let
 * one change finish before the next begins, so their order matters.
 */
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Rendering;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>The F3 debug line and what it reports.</summary>
public class DebugOverlayTests
{
    [Fact]
    public void F3_ShowsTheCharactersViewTheChangesUnderWayTheFingersAndTheFrameTime_AndHidesThemAgain()
    {
        using var game = new GameHarness();
        Assert.Null(DrawnLine(game));

        game.Backend.PressKey(Key.F3);
        game.Step();
        // Compared whole once, spaces included; later checks look only at the field that changes.
        Assert.Equal("status Regular   changingRooms False   changingGender False   fingers 0   frame 16.7 ms", DrawnLine(game));

        game.OpenXRay();
        Assert.StartsWith("status InternalOrgans ", DrawnLine(game));
        game.OpenXRay();
        game.StepSeconds(0.6f);
        var onThePlate = game.ScreenOf(game.Item("Plate").Transform.Position);
        // With left Ctrl held, one pressed pointer counts as two fingers.
        game.Backend.HoldKey(Key.LeftControl, true);
        game.Backend.PressPointer(onThePlate);
        game.Step();
        Assert.Contains("   fingers 2   ", DrawnLine(game));
        game.Backend.HoldKey(Key.LeftControl, false);
        game.Backend.ReleasePointer(onThePlate);
        game.StepSeconds(0.6f);

        game.SwipeOnCharacter(Tummy, up: true);
        Assert.Contains("   changingGender True   ", DrawnLine(game));
        game.StepSeconds(0.3f);
        game.Backend.PressKey(Key.Right);
        game.Step();
        Assert.Contains("   changingRooms True   ", DrawnLine(game));

        game.Backend.PressKey(Key.F3);
        game.Step();
        Assert.Null(DrawnLine(game));
    }

    /// <summary>
    /// Gives null when no such text was drawn, as a default DrawCommand has no text, and throws if
    /// the line is drawn twice.
    /// </summary>
    private static string? DrawnLine(GameHarness game) =>
        game.Scene.LastFrame.Commands.ToArray().SingleOrDefault(c => c.Kind == DrawKind.Text && c.Text!.StartsWith("status ", StringComparison.Ordinal)).Text;
}

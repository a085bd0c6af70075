/*
 * Drives the X-ray view through GameHarness with taps at world points, then checks the parts'
 * pictures, the manager's record of coloured parts and the sounds played. Each test starts its own
 * game and reaches its parts through the static CharacterManager, so the harness must exist before
 * Part is called. Apart from the tests of the half-second guard itself, taps on parts wait 0.6 s
 * after an opening.
 */
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>
/// Colouring the body parts in the X-ray view: the half-second guard after a view change, parts lying over one
/// another, and the greying when the view closes.
/// </summary>
public class BodyPartTests
{
    [Theory]
    [InlineData(27, false)] // released 0.45 s after the view opened
    [InlineData(30, false)] // 0.5 s
    [InlineData(33, true)] // 0.55 s
    public void ATapOnABodyPart_ColoursItOnlyMoreThanHalfASecondAfterTheViewOpened(int framesAfterOpening, bool colours)
    {
        using var game = new GameHarness();
        game.OpenXRay();
        // The opening press was four frames ago; the tap below releases four frames after it starts.
        game.Step(framesAfterOpening - 8);

        game.TapWorld(Part("Brain").Transform.Position);

        Assert.Equal(colours ? "Character/Inside/Color/Brain" : "Character/Inside/Grey/Brain", Part("Brain").PicturePath());
        Assert.Equal(colours, Manager.IsBodyPartColored("Brain"));
        Assert.Equal(colours ? 1 : 0, game.CountPlayed("Brain"));
        Assert.Equal(colours, game.Scene.Tweens.IsTweening(Part("Brain").Transform));
    }

    [Fact]
    public void TheReleaseOfTheDoubleTapThatOpensTheView_DoesNotColourThePartUnderIt()
    {
        using var game = new GameHarness();
        var heart = Part("Heart").Transform.Position;

        // The second press opens the view and its release follows within a few frames, well inside
        // the guard. The lungs are checked as well because they lie under the heart at some
        // points.
        game.DoubleTap(game.ScreenOf(heart));

        Assert.True(Manager.IsInternalOrgans());
        Assert.False(Manager.IsBodyPartColored("Heart"));
        Assert.False(Manager.IsBodyPartColored("Lungs"));
    }

    [Fact]
    public void ATapOnAColouredPartOverAGreyOne_ColoursTheGreyOne_AndWhenBothAreColouredTheTopOneAgain()
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);
        var both = PointInBoth(Part("Heart"), Part("Lungs"));

        game.TapWorld(both);
        Assert.True(Manager.IsBodyPartColored("Heart"));
        Assert.False(Manager.IsBodyPartColored("Lungs"));
        game.StepSeconds(0.7f);
        game.TapWorld(both);
        Assert.True(Manager.IsBodyPartColored("Lungs"));
        Assert.Equal(1, game.CountPlayed("Heart"));
        game.StepSeconds(0.7f);
        game.TapWorld(both);

        // Heart, lungs, heart: the third tap finds no grey part left at the point, so it goes to
        // the top one again and the heart's count reaches 2 while the lungs stay at 1.
        Assert.Equal(2, game.CountPlayed("Heart"));
        Assert.Equal(1, game.CountPlayed("Lungs"));
    }

    [Fact]
    public void ClosingTheXRayView_GreysEveryPartAndForgetsWhichWereColoured()
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);
        var both = PointInBoth(Part("Heart"), Part("Lungs"));
        game.TapWorld(both);
        game.TapWorld(Part("Brain").Transform.Position);
        // The brain is already coloured by now, and a repeated tap still plays its sound.
        game.TapWorld(Part("Brain").Transform.Position);
        Assert.Equal(2, game.CountPlayed("Brain"));

        // A point beside the character, where the dark overlay takes the tap and closes the view.
        game.TapWorld(new Vector3(1.2f, 0.3f, 0));
        game.StepSeconds(0.6f);

        Assert.All(BodyParts.Transform.Children, p =>
        {
            Assert.Equal("Character/Inside/Grey/" + p.SceneObject.Name, p.SceneObject.PicturePath());
            Assert.False(Manager.IsBodyPartColored(p.SceneObject.Name));
        });
        // Open again: the heart, lying over the lungs, is the one a tap colours first.
        game.OpenXRay();
        // The guard counts from the latest opening, so it has to be waited out again.
        game.StepSeconds(0.6f);
        game.TapWorld(both);
        Assert.True(Manager.IsBodyPartColored("Heart"));
        Assert.False(Manager.IsBodyPartColored("Lungs"));
    }

    private static SceneObject Part(string name) => BodyParts.Transform.Find(name)!.SceneObject;

    /// <summary>A world point inside both parts' outlines, searched over the first part's picture.</summary>
    private static Vector3 PointInBoth(SceneObject top, SceneObject under)
    {
        // Tries a grid of about 17 by 17 points over the middle four fifths of the picture, column
        // by column from the left. For a picture 2 units wide, x runs from 0.8 left of the centre
        // to 0.8 right of it in steps of 0.1. The outlines are asked, not the picture's rectangle,
        // and which part lies in front is not checked.
        var centre = top.Transform.Position;
        var size = top.GetComponent<SpriteRenderer>()!.WorldSize;
        for (var fx = -0.4f; fx <= 0.4f; fx += 0.05f)
        {
            for (var fy = -0.4f; fy <= 0.4f; fy += 0.05f)
            {
                var p = new Vector2(centre.X + fx * size.X, centre.Y + fy * size.Y);
                if (top.GetComponent<PolygonCollider2D>()!.OverlapPoint(p) && under.GetComponent<PolygonCollider2D>()!.OverlapPoint(p))
                {
                    return new Vector3(p, 0);
                }
            }
        }

        // Stops the test here with a clear reason, rather than letting a later tap miss one of the
        // parts.
        throw new InvalidOperationException($"{top.Name} does not lie over {under.Name}");
    }
}

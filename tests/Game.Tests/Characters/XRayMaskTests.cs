using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>
/// The X-ray view's sweeping mask: it must rest clear of the character and cover the whole X-ray picture once it has
/// swept down, or the view opens dark with nothing of the character's insides to see.
/// </summary>
public class XRayMaskTests
{
    [Theory]
    [InlineData("Boy")]
    [InlineData("Girl")]
    public void OpeningTheXRayView_SweepsTheMaskOverTheWholeXRayPicture(string gender)
    {
        using var game = new GameHarness();
        game.Preferences.SetString("CHARACTER", gender);
        using var again = game.Restart();
        var manager = CharacterManager.instance;
        var body = Bounds(manager.characterMuscle, manager.characterMuscle.GetComponent<SpriteRenderer>()!.Sprite);
        var mask = manager.bodyPartsMask;
        var resting = Bounds(mask, mask.GetComponent<SpriteMask>()!.Sprite);
        Assert.True(resting.Min.Y >= body.Max.Y, $"the resting mask {resting} overlaps the X-ray picture {body}");

        manager.DoubleTapCharacter(true);
        again.StepSeconds(CharacterManager.MaskSweepSeconds + 0.1f);

        Assert.True(mask.ActiveSelf);
        var swept = Bounds(mask, mask.GetComponent<SpriteMask>()!.Sprite);
        Assert.True(swept.Min.X <= body.Min.X && swept.Min.Y <= body.Min.Y && swept.Max.X >= body.Max.X && swept.Max.Y >= body.Max.Y,
            $"the swept mask {swept} leaves part of the X-ray picture {body} hidden");
    }

    // The world rectangle a picture covers, pivot at its centre.
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject obj, Sprite? sprite)
    {
        Assert.NotNull(sprite);
        var scale = obj.Transform.LossyScale;
        var half = new Vector2(sprite.Size.X * MathF.Abs(scale.X), sprite.Size.Y * MathF.Abs(scale.Y)) / 2;
        var centre = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        return (centre - half, centre + half);
    }
}

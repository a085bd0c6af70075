using System.Numerics;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Builds the character's templates and its X-ray objects from character.json: a boy and a girl, each with the
/// Character input, a swipe detector bound to the gender change and the face items under "FaceParts"; and the
/// X-ray picture with its body parts under "Parts", shown only through the sweeping mask.
/// </summary>
public static class CharacterTemplates
{
    public const int FaceItemOrderBase = 20;
    public const int BodyPartOrderBase = 30;

    public static SceneObject BuildTemplate(string gender, CharacterLayout? layout, Resources resources, Log log)
    {
        var root = new SceneObject(gender + "Character", "Character");
        root.Transform.LocalPosition = new Vector3(0, 0, SceneDepths.CharacterInHolder);
        root.AddComponent<SpriteRenderer>().SortingOrder = FaceItemOrderBase - 1;
        var character = root.AddComponent<Character>();
        var swipe = root.AddComponent<SwipeDetector>();
        swipe.detectYAxis = true;
        swipe.largerAxisOnly = true;
        swipe.OnSwipe.Bind(character, static (c, direction) => c.ChangeGender(direction));

        var faceParts = new SceneObject("FaceParts");
        faceParts.Transform.SetParent(root.Transform);
        var items = layout?.FaceItems?.GetValueOrDefault(gender);
        if (items == null)
        {
            log.Line($"character: no face items for the {gender.ToLowerInvariant()}");
        }

        foreach (var part in items ?? new List<PartLayout>())
        {
            if (string.IsNullOrEmpty(part.Name))
            {
                continue;
            }

            var item = Part(part, "CharacterItem", faceParts, FaceItemOrderBase,
                resources.LoadSprite($"{GeneralData.CHARACTER_OUSIDE_PATH}{gender}/{part.Name}"));
            // Face items rest invisible: a tap in the face zoom flashes them.
            var renderer = item.GetComponent<SpriteRenderer>()!;
            renderer.Color = renderer.Color.WithAlpha(0f);
        }
        return root;
    }

    /// <summary>
    /// The X-ray picture (its sprite follows the gender) with the grey body parts, both masked, and the mask.
    /// </summary>
    public static (SceneObject Muscle, SceneObject Mask) BuildXRay(Scene scene, CharacterLayout? layout, Resources resources)
    {
        var maskObject = scene.CreateObject("BodyPartsMask");
        maskObject.Transform.Position = new Vector3(0, 0, SceneDepths.XRay);
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.Sprite = resources.LoadSprite(GeneralData.CHARACTER_INSIDE_PATH + "Mask") ?? Sprite.Whole("Mask", Texture.Filled("Mask", 100, 100, Color4.White), Resources.ReferencePixelsPerUnit);

        var muscle = scene.CreateObject("CharacterMuscle");
        muscle.Transform.Position = new Vector3(0, 0, SceneDepths.XRay);
        var body = muscle.AddComponent<SpriteRenderer>();
        // The picture is there from the start: the manager sizes the mask from it on its first tick, before any
        // character has been made (which sets the picture for the stored gender).
        body.Sprite = resources.LoadSprite(GeneralData.GetVaildPath(GeneralData.CHARACTER_INSIDE_PATH + GeneralData.BOY_FOLDER + "Boy"));
        body.SortingOrder = BodyPartOrderBase - 1;
        body.MaskedBy = mask;
        var parts = scene.CreateObject("Parts", muscle.Transform);
        foreach (var part in layout?.BodyParts ?? new List<PartLayout>())
        {
            if (string.IsNullOrEmpty(part.Name))
            {
                continue;
            }

            var organ = Part(part, "BodyPart", parts, BodyPartOrderBase,
                resources.LoadSprite(GeneralData.GetVaildPath(GeneralData.CHARACTER_INSIDE_PATH + GeneralData.GREY_FOLDER + part.Name)));
            organ.GetComponent<SpriteRenderer>()!.MaskedBy = mask;
        }
        return (muscle, maskObject);
    }

    private static SceneObject Part(PartLayout layout, string tag, SceneObject parent, int orderBase, Sprite? sprite)
    {
        var part = new SceneObject(layout.Name!, tag);
        part.Transform.LocalPosition = new Vector3(layout.X, layout.Y, 0);
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = orderBase + layout.Order;
        part.AddComponent<PolygonCollider2D>();
        part.Transform.SetParent(parent.Transform);
        return part;
    }
}

using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Characters;

/// <summary>
/// The boy or girl standing in the room: made from its template whenever a room is set, dressed with the room's own
/// picture, its face items placed for the room, and changed to the other gender with a slide-and-fade. The X-ray
/// view and the face zoom are in the other part of this class.
/// </summary>
public sealed partial class CharacterManager : Manager<CharacterManager>
{
    public const float GENDER_ANIM_TIME = 0.25f;

    private Vector3 characterStartPos = Vector3.Zero;
    public SceneObject characterBoyTemplate = null!;
    public SceneObject characterGirlTemplate = null!;
    public SceneObject characterHolder = null!;
    public SceneObject? currCharacter;
    public bool changingGender;
    public bool isSmiling;

    private Engine.Tweens.Tweener Tweens => LiveScene.Tweens;

    protected override void OnRegistered() => bodyPartsObj = characterMuscle.Transform.Find("Parts")?.SceneObject;

    /// <summary>Destroys every character in the holder (at the end of the frame; the visit sees them all).</summary>
    public void RemoveCharacters()
    {
        for (var i = 0; i < characterHolder.Transform.ChildCount; i++)
        {
            var child = characterHolder.Transform.GetChild(i).SceneObject;
            if (child.Name.Contains("Character", StringComparison.Ordinal))
            {
                child.Destroy();
            }
        }
    }

    public void InstantiateCharacter(bool removeAll)
    {
        if (removeAll)
        {
            RemoveCharacters();
        }

        var template = PrefsManager.instance.IsCharacterBoy() ? characterBoyTemplate : characterGirlTemplate;
        currCharacter = LiveScene.Instantiate(template, characterHolder.Transform);
        SetCharacter(false);
    }

    /// <summary>The entering character of a gender change: from below after a swipe up, from above otherwise.</summary>
    public void InstantiateCharacter(bool removeAll, TouchManager.SwipeDirection swipeDir)
    {
        InstantiateCharacter(removeAll);
        var entering = currCharacter!;
        var camera = LiveScene.MainCamera!;
        var screen = camera.WorldToScreenPoint(entering.Transform.Position);
        var y = swipeDir == TouchManager.SwipeDirection.Up ? -0.5f * camera.ScreenHeight : 1.5f * camera.ScreenHeight;
        entering.Transform.Position = camera.ScreenToWorldPoint(screen with { Y = y });
        if (entering.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = renderer.Color.WithAlpha(0f);
            Tweens.Fade(renderer, 1f, GENDER_ANIM_TIME);
        }
        Tweens.Move(entering.Transform, GeneralData.GetWorldCenter(entering), GENDER_ANIM_TIME).OnEnd(() =>
        {
            changingGender = false;
            var p = entering.Transform.Position;
            entering.Transform.Position = new Vector3(characterStartPos.X, characterStartPos.Y, p.Z);
        });
    }

    /// <summary>The room's picture of the character, smiling or not, with a collider that follows it.</summary>
    public void SetCharacter(bool toSmile)
    {
        isSmiling = toSmile;
        if (currCharacter == null)
        {
            return;
        }

        var room = RoomManager.instance.GetRoomNameByParent(RoomManager.instance.currentRoomHolder);
        GeneralData.SetSprite(currCharacter, LiveScene.Resources.LoadSprite(PicturePath(room, PrefsManager.instance.IsCharacterBoy(), toSmile)));
        if (currCharacter.GetComponent<PolygonCollider2D>() is { } old)
        {
            currCharacter.RemoveComponent(old);
        }

        currCharacter.AddComponent<PolygonCollider2D>();
        SetCharacterMuscle();
        if (currentCharStatus != CharacterStatus.FaceZoom)
        {
            GeneralData.ChangeChildCollidersStatus(currCharacter, false);
        }

        SetFixedFacePartsPos(false);
    }

    /// <summary>
    /// The room's own picture of the character: Rooms/{room}/Boy/Boy1 for the smiling boy, Boy2 for the other.
    /// </summary>
    public static string PicturePath(string roomName, bool isBoy, bool smiling) =>
        GeneralData.GetVaildPath(GeneralData.ROOM_PATH(roomName) + GeneralData.GENDER_FOLDER(isBoy) + (isBoy ? "Boy" : "Girl") + (smiling ? "1" : "2"));

    public void CharacterSmile(bool toSmile)
    {
        if (toSmile == isSmiling)
        {
            return;
        }

        isSmiling = toSmile;
        SetCharacter(toSmile);
        GeneralData.ChangeChildCollidersStatus(currCharacter, toSmile);
    }

    public void SetFixedFacePartsPos(bool toReset)
    {
        if (currCharacter?.Transform.Find("FaceParts") is not { } faceParts)
        {
            return;
        }

        var offset = toReset ? Vector2.Zero : FacePartsOffset(RoomManager.instance.GetCurrRoomName(), PrefsManager.instance.IsCharacterBoy());
        faceParts.LocalPosition = new Vector3(offset, 0f);
    }

    /// <summary>
    /// Where "FaceParts" sits in the named room (its layout file says), relative to the character's centre; at the
    /// centre for a name the catalogue does not hold.
    /// </summary>
    private static Vector2 FacePartsOffset(string roomName, bool isBoy)
    {
        foreach (var template in RoomManager.instance.roomsList)
        {
            if (template.Name == roomName)
            {
                return template.GetComponent<RoomFaceParts>()?.Offset(isBoy) ?? Vector2.Zero;
            }
        }

        return Vector2.Zero;
    }

    public void ChangeGender(TouchManager.SwipeDirection swipeDir, bool isBoy)
    {
        if (currentCharStatus == CharacterStatus.InternalOrgans || changingGender || currCharacter == null)
        {
            return;
        }

        SoundManager.instance.StartSoundMain(SoundManager.Sounds.SwitchGender, startFrom: 0, audioClip: null, volume: 1f);
        changingGender = true;
        var outgoing = currCharacter;
        if (outgoing.GetComponent<SpriteRenderer>() is { } renderer)
        {
            Tweens.Fade(renderer, 0f, GENDER_ANIM_TIME);
        }

        var exit = swipeDir == TouchManager.SwipeDirection.Up ? GeneralData.GetWorldTopCenter(outgoing) : GeneralData.GetWorldBottomCenter(outgoing);
        Tweens.Move(outgoing.Transform, exit, GENDER_ANIM_TIME).OnComplete(outgoing.Destroy);
        PrefsManager.instance.SetCharacter(isBoy);
        InstantiateCharacter(false, swipeDir);
    }
}

using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Characters;

/// <summary>
/// The character's three views: regular; the X-ray view, where a mask sweeps down and reveals the body's insides with
/// grey body parts that colour and name themselves when tapped; and the face zoom, where the camera closes in on the
/// smiling face and the face items name themselves. Body-part colouring lasts only while the X-ray view is open.
/// </summary>
public sealed partial class CharacterManager
{
    public enum CharacterStatus
    {
        Regular = 0,
        InternalOrgans = 1,
        FaceZoom = 2,
    }

    public const float XRayCameraSize = 2.13f;
    public const float FaceCameraSize = 1.72f;
    public const float FaceCameraY = 1.1f;
    public const float MaskSweepSeconds = 0.5f;

    public SceneObject characterMuscle = null!;
    public SceneObject bodyPartsMask = null!;
    private Vector3 partsMaskInitalPos;
    private SceneObject? bodyPartsObj;
    private List<string> coloredBodyParts = new();
    public CharacterStatus currentCharStatus = CharacterStatus.Regular;
    public float lastCharStatusChangeTime;

    protected override void OnCloned() => coloredBodyParts = new List<string>();

    protected override void OnFirstTick()
    {
        var recorded = bodyPartsMask.Transform.Position;
        var muscleSize = characterMuscle.GetComponent<SpriteRenderer>()?.WorldSize ?? Vector2.One;
        bodyPartsMask.Transform.LocalScale = new Vector3(muscleSize.X * 1.5f, muscleSize.Y * 1.5f, 1f);
        partsMaskInitalPos = new Vector3(recorded.X, MaskHeight(), recorded.Z);
        bodyPartsMask.Transform.Position = partsMaskInitalPos;
        bodyPartsMask.SetActive(false);
        GeneralData.ChangeChildCollidersStatus(bodyPartsObj, false);
        lastCharStatusChangeTime = LiveScene.Time.Time;
    }

    public bool IsRegularStatus() => currentCharStatus == CharacterStatus.Regular;
    public bool IsInternalOrgans() => currentCharStatus == CharacterStatus.InternalOrgans;
    public bool IsZoomingFace() => currentCharStatus == CharacterStatus.FaceZoom;

    public void SetCharacterStatus(CharacterStatus characterStatus)
    {
        currentCharStatus = characterStatus;
        lastCharStatusChangeTime = LiveScene.Time.Time;
    }

    /// <summary>The X-ray body and the height of its parts follow the gender.</summary>
    public void SetCharacterMuscle()
    {
        var boy = PrefsManager.instance.IsCharacterBoy();
        if (bodyPartsObj != null)
        {
            var p = bodyPartsObj.Transform.Position;
            bodyPartsObj.Transform.Position = new Vector3(p.X, boy ? 0.27f : 0.13f, p.Z);
        }
        var path = GeneralData.GetVaildPath(GeneralData.CHARACTER_INSIDE_PATH + GeneralData.GENDER_PATH() + (boy ? "Boy" : "Girl"));
        GeneralData.SetSprite(characterMuscle, LiveScene.Resources.LoadSprite(path));
    }

    public void BodyPartClick(SceneObject obj)
    {
        SetBodyPartPicture(obj, colored: true);
        coloredBodyParts.Add(obj.Name);
        AnimationManager.instance.ScaleItemAnim(obj, 1f);
        SoundManager.instance.PlayItemName(obj.Name, SoundManager.Voices.CharacterInside);
    }

    public bool IsBodyPartColored(string bodyPartName) => coloredBodyParts.Contains(bodyPartName);

    public void ChangeAllBodyPartsColor(bool colorAll)
    {
        if (!colorAll)
        {
            coloredBodyParts = new List<string>();
        }

        if (bodyPartsObj == null)
        {
            return;
        }

        foreach (var part in bodyPartsObj.Transform.Children)
        {
            SetBodyPartPicture(part.SceneObject, colorAll);
            if (colorAll)
            {
                coloredBodyParts.Add(part.SceneObject.Name);
            }
        }
    }

    /// <summary>Opens the X-ray view, or closes it when it is open (also from the face zoom it opens).</summary>
    public void DoubleTapCharacter(bool toShow, object? finger = null)
    {
        SetCharacterStatus(IsInternalOrgans() ? CharacterStatus.Regular : CharacterStatus.InternalOrgans);
        var p = bodyPartsMask.Transform.Position;
        var animations = AnimationManager.instance;
        if (toShow && IsInternalOrgans())
        {
            GeneralData.ChangeChildCollidersStatus(currCharacter, false);
            SoundManager.instance.StartSoundMain(SoundManager.Sounds.XRay, startFrom: 0, audioClip: null, volume: 1f);
            GeneralData.ChangeChildCollidersStatus(bodyPartsObj, true);
            animations.ShowDarkScreen(true, 0.7f, 0.25f);
            bodyPartsMask.SetActive(true);
            Tweens.Move(bodyPartsMask.Transform, new Vector3(p.X, 0f, p.Z), MaskSweepSeconds);
            animations.ZoomIn(XRayCameraSize, PrefsManager.instance.IsCharacterBoy() ? 0.21f : 0.08f, () => { });
            return;
        }
        SoundManager.instance.StartSoundMain(SoundManager.Sounds.StarPeak, startFrom: 0, audioClip: null, volume: 1f);
        GeneralData.ChangeChildCollidersStatus(bodyPartsObj, false);
        animations.ShowDarkScreen(false, AnimationManager.DefaultDarkness, 0.5f);
        Tweens.Move(bodyPartsMask.Transform, new Vector3(p.X, -MaskHeight(), p.Z), MaskSweepSeconds).OnEnd(() =>
        {
            bodyPartsMask.Transform.Position = partsMaskInitalPos;
            ChangeAllBodyPartsColor(false);
            bodyPartsMask.SetActive(false);
        });
        animations.ZoomOut(() => { });
    }

    /// <summary>Opens or closes the face zoom; zoomedOut runs once a closing zoom is back at the whole room.</summary>
    public void ZoomToFace(bool toZoomIn, Action? zoomedOut = null)
    {
        var animations = AnimationManager.instance;
        if (toZoomIn)
        {
            SoundManager.instance.StartSoundMain(SoundManager.Sounds.ZoomIn, startFrom: 0, audioClip: null, volume: 0.15f);
            SetCharacterStatus(CharacterStatus.FaceZoom);
            CharacterSmile(true);
            // A face zoom that became the X-ray view leaves the smile on and the face items off; the smile then
            // changes nothing, so the face items are switched on here as well.
            GeneralData.ChangeChildCollidersStatus(currCharacter, true);
            animations.ShowDarkScreen(true, 0.7f, 0.5f);
            animations.ZoomIn(FaceCameraSize, FaceCameraY, () => LiveScene.Log.Line("Finished"));
            return;
        }
        CharacterSmile(false);
        animations.ShowDarkScreen(false, 0f, 0.5f);
        animations.ZoomOut(() =>
        {
            SetCharacterStatus(CharacterStatus.Regular);
            zoomedOut?.Invoke();
        });
    }

    public void RestoreToRegularStatus()
    {
        if (IsInternalOrgans())
        {
            DoubleTapCharacter(false);
        }
        else if (IsZoomingFace())
        {
            ZoomToFace(false);
        }

        SetCharacterStatus(CharacterStatus.Regular);
    }

    /// <summary>
    /// Returns to the regular view as the room slides away: the picture of the insides goes at once rather than
    /// being swept off, so the character never slides out from under it.
    /// </summary>
    public void RestoreForRoomChange()
    {
        RestoreToRegularStatus();
        Tweens.Kill(bodyPartsMask.Transform);
    }

    private void SetBodyPartPicture(SceneObject part, bool colored)
    {
        var folder = colored ? GeneralData.COLOR_FOLDER : GeneralData.GREY_FOLDER;
        GeneralData.SetSprite(part, LiveScene.Resources.LoadSprite(GeneralData.GetVaildPath(GeneralData.CHARACTER_INSIDE_PATH + folder + part.Name)));
    }

    private float MaskHeight() => bodyPartsMask.GetComponent<SpriteMask>()?.Sprite is { } sprite ? sprite.Size.Y * bodyPartsMask.Transform.LossyScale.Y : 0f;
}

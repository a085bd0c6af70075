using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Moving to the neighbouring room: the current room slides off one side while the neighbour slides in; when the
/// slide ends the stored room moves by one, all three holders are refilled and the overlay follows the new room's
/// lock. A second change cannot start while one runs.
/// </summary>
public sealed partial class RoomManager
{
    public const float SlideOutSeconds = 0.15f;
    public const float SlideInSeconds = 0.075f;
    public static readonly System.Numerics.Vector3 CurrentRoomRest = new(0, 0, Setup.SceneDepths.CurrentRoom);

    /// <summary>Right asks for the next room; every other direction for the previous one.</summary>
    public void ChangeRoom(TouchManager.SwipeDirection swipeDir)
    {
        if (changingRooms)
        {
            return;
        }

        var toNextOne = swipeDir == TouchManager.SwipeDirection.Right;
        if (!IsVaildNextRoom(toNextOne))
        {
            return;
        }

        SoundManager.instance.StartSoundMain(SoundManager.Sounds.ChangeRoom, startFrom: 0, audioClip: null, volume: 1f);
        changingRooms = true;
        if (CharacterManager.instance.IsZoomingFace())
        {
            AnimationManager.instance.ZoomOut(() => StartSlide(toNextOne));
        }
        else
        {
            StartSlide(toNextOne);
        }
    }

    public bool IsVaildNextRoom(bool next)
    {
        var n = GetRoomNumByName(GetCurrRoomName());
        return next ? n != roomsList.Count - 1 : n != 0;
    }

    public bool ChangeRoomNum(bool next)
    {
        var n = GetRoomNumByName(GetCurrRoomName());
        var m = IsVaildNextRoom(next) ? (next ? n + 1 : n - 1) : n;
        PrefsManager.instance.SetCurrentRoomName(GetRoomNameByNum(m));
        return m != n;
    }

    public void SetRoomAfterLoading() => AnimationManager.instance.ShowDarkScreen(IsCurrentRoomLocked(), 0.75f, 0.5f);

    private void StartSlide(bool toNextOne)
    {
        CharacterManager.instance.RestoreForRoomChange();
        var background = Background(currentRoomHolder);
        var outTo = toNextOne ? GeneralData.GetWorldRightCenter(background) : GeneralData.GetWorldLeftCenter(background);
        // The slide takes the room over from a snap-back under way (a quick drag let go is a swipe).
        LiveScene.Tweens.Kill(currentRoomHolder.Transform);
        // Every tween also ends after completing, when the change is already finished; a slide killed early still
        // finishes the change, so changingRooms can never stay set.
        LiveScene.Tweens.Move(currentRoomHolder.Transform, outTo, SlideOutSeconds).OnComplete(() => FinishChange(toNextOne)).OnEnd(() =>
        {
            if (changingRooms)
            {
                FinishChange(toNextOne);
            }
        });
        var (incoming, parked) = toNextOne ? (nextRoomHolder, previousRoomHolder) : (previousRoomHolder, nextRoomHolder);
        parked.SetActive(false);
        LiveScene.Tweens.Move(incoming.Transform, GeneralData.GetWorldCenter(Background(incoming)), SlideInSeconds);
    }

    private void FinishChange(bool toNextOne)
    {
        ChangeRoomNum(toNextOne);
        InstantiateAllRooms();
        currentRoomHolder.Transform.Position = CurrentRoomRest;
        nextRoomHolder.SetActive(true);
        previousRoomHolder.SetActive(true);
        changingRooms = false;
        SetRoomAfterLoading();
    }

    private SceneObject? Background(SceneObject holder) => GetRoom(holder)?.Transform.Find("Background")?.SceneObject;
}

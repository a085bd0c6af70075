using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Characters;

/// <summary>
/// The input on a character: two presses within a quarter of a second toggle the X-ray view, and a swipe on the
/// character (from its swipe detector) changes its gender when nothing else is going on.
/// </summary>
public sealed class Character : Component
{
    public const float DoubleTapSeconds = 0.25f;

    public float lastClickTime = -1f;

    protected override void OnPointerPress()
    {
        if (GeneralData.IsPointerOverUIObject())
        {
            return;
        }

        var now = LiveScene.Time.Time;
        // Game time is a float sum of frame times, so presses exactly a quarter of a second apart can come out a
        // hair under it; the tolerance keeps them apart, as the swipe detector's limit does.
        if (lastClickTime != -1f && now - lastClickTime < DoubleTapSeconds - 1e-4f)
        {
            CharacterManager.instance.DoubleTapCharacter(true);
        }

        lastClickTime = now;
    }

    public void ChangeGender(int swipeDirection)
    {
        if (IsConditionsForChangingGenders())
        {
            CharacterManager.instance.ChangeGender((TouchManager.SwipeDirection)swipeDirection, !PrefsManager.instance.IsCharacterBoy());
        }
    }

    public bool IsConditionsForChangingGenders()
    {
        var manager = CharacterManager.instance;
        return !manager.IsZoomingFace() && !RoomManager.instance.changingRooms && !manager.IsInternalOrgans();
    }
}

using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Colouring items and finishing rooms: a tapped grey item gets its colour picture at full brightness, a burst at
/// the finger, its spoken name and a pulse; the last grey item of a room not finished before finishes it once.
/// </summary>
public sealed partial class RoomManager
{
    public static readonly Color4 GreyTint = new(0.75f, 0.75f, 0.75f, 1f);

    public void ClickedItem(SceneObject item)
    {
        var pointer = LiveScene.Input.PointerPosition;
        var burst = LiveScene.Instantiate(colorEffectTemplate);
        burst.Transform.Position = LiveScene.MainCamera!.ScreenToWorldPoint(new Vector3(pointer, 0f));
        SoundManager.instance.PlayItemName(item.Name, SoundManager.Voices.Room);
        ColorItem(currentRoomHolder, item, true);
        AnimationManager.instance.ScaleItemAnim(item, 1f);
    }

    public void ColorItem(SceneObject holder, SceneObject? item, bool toColor)
    {
        if (item == null)
        {
            return;
        }

        var room = GetRoomNameByParent(holder);
        string folder;
        if (toColor)
        {
            PrefsManager.instance.SaveColorItem(room, item.Name);
            if (holder == currentRoomHolder)
            {
                var current = GetCurrRoomName();
                if (GetRoomItemsNum() == PrefsManager.instance.HowManyColorItemsInRoom(current) && !PrefsManager.instance.IsRoomAlreadyFinished(current))
                {
                    SoundManager.instance.StartSoundMain(SoundManager.Sounds.RoomComplete, startFrom: 0, audioClip: null, volume: 1f);
                    PrefsManager.instance.SetRoomFinished(current);
                    UIManager.instance.ShowWhiteScreen(true);
                }
            }
            folder = GeneralData.COLOR_FOLDER;
        }
        else
        {
            PrefsManager.instance.RemoveColorItem(room, item.Name);
            folder = GeneralData.GREY_FOLDER;
        }
        var path = GeneralData.GetVaildPath(GeneralData.SPECIFIC_ROOM_PATH(holder) + folder + item.Name);
        GeneralData.SetSprite(item, LiveScene.Resources.LoadSprite(path));
        if (item.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = toColor ? Color4.White : GreyTint;
        }
    }

    /// <summary>
    /// Prepares a room just placed into a holder: a fresh character for the current room, then every item redrawn
    /// from the record.
    /// </summary>
    public void SetRoom(SceneObject holder, bool loadLastRoomSaveState)
    {
        // The character stands in the current room only, and that room is filled last; a character made for a
        // neighbour would be replaced at once, after its picture and outline had been made for nothing.
        if (holder == currentRoomHolder)
        {
            CharacterManager.instance.InstantiateCharacter(true);
        }

        if (!loadLastRoomSaveState)
        {
            return;
        }

        var room = GetRoomNameByParent(holder);
        ForEveryRoomItem(holder, item => ColorItem(holder, item, PrefsManager.instance.IsItemColored(room, item.Name)));
    }

    /// <summary>Turns every coloured item of the current room grey again; the room stays finished.</summary>
    public void RemoveAllRoomPrefs()
    {
        var current = GetCurrRoomName();
        ForEveryRoomItem(currentRoomHolder, item =>
        {
            if (PrefsManager.instance.IsItemColored(current, item.Name))
            {
                ColorItem(currentRoomHolder, item, false);
            }
        });
    }
}

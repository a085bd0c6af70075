using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// A clip's decoded sound, kept in AudioClip.BackendHandle and shared by every one-shot play of the clip. A clip
/// whose file raylib cannot read keeps an invalid sound here, so it is not read again on every play.
internal sealed class ClipSound(Sound sound)
{
    public Sound Sound { get; } = sound;

    // NOTE: an alias of an invalid sound crashes the process inside raylib, so this is checked before every play.
    public bool Playable { get; } = IsSoundValid(sound);
}

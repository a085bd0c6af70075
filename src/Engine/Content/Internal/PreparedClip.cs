using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Content.Internal;

/// A sound the preloading worker read ahead; null for a path that names no sound or a broken file (already logged).
internal sealed record PreparedClip(AudioClip? Clip);

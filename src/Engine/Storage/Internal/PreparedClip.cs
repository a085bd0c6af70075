using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Storage.Internal;

/// <summary>
/// A sound the preloading worker read ahead; null for a path that names no sound or a broken file (already logged).
/// </summary>
internal sealed record PreparedClip(AudioClip? Clip);

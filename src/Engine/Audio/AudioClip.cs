namespace RainbowRooms.Engine.Audio;

/// A sound loaded by resource path. Its length is known without an audio device, so a silent run still knows
/// when each clip would have ended.
public sealed class AudioClip
{
    public AudioClip(string name, string filePath, float lengthSeconds)
    {
        Name = name;
        FilePath = filePath;
        Length = lengthSeconds;
    }

    /// The last segment of the resource path ("Apple" for Rooms/Kitchen/Voices/English/Apple).
    public string Name { get; }
    public string FilePath { get; }
    public float Length { get; }

    /// What the audio backend made of this clip when it first played it; null until then.
    public object? BackendHandle { get; set; }
}

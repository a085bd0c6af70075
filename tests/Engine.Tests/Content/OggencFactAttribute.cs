namespace RainbowRooms.Engine.Tests.Content;

/// <summary>
/// A test that makes its Ogg Vorbis file with oggenc, since the repository ships no sound it did not make itself;
/// on a machine without oggenc it is reported as skipped rather than passing unchecked. Under CI it runs and fails
/// instead, so that a missing install step cannot hide behind a skip.
/// </summary>
public sealed class OggencFactAttribute : FactAttribute
{
    public OggencFactAttribute()
    {
        if (OggEncoder.Program == null && Environment.GetEnvironmentVariable("CI") == null)
        {
            Skip = "oggenc is not installed (apt-get install vorbis-tools)";
        }
    }
}

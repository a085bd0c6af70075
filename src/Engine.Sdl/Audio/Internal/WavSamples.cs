/*
 * Passes a WAV file through two native SDL buffers, the loaded bytes and their float conversion,
 * into a managed array the returned ClipSamples keeps; failures throw InvalidDataException, which
 * ClipSamples.Decode logs and turns into Unreadable.
 */
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Audio.Internal;

/// <summary>
/// A WAV clip, read and turned into float samples by SDL itself, in full: there is no decoding worth a worker.
/// </summary>
internal static class WavSamples
{
    public static unsafe ClipSamples Read(string file)
    {
        SDL_AudioSpec wavFormat;
        byte* wav;
        uint wavLength;
        if (!SDL_LoadWAV(file, &wavFormat, &wav, &wavLength))
        {
            throw new InvalidDataException(SDL_GetError());
        }

        try
        {
            // Only the sample format changes, so the file's channels and rate still describe the
            // converted data.
            var floats = wavFormat with { format = SDL_AudioFormat.SDL_AUDIO_F32LE };
            byte* converted;
            int convertedLength;
            if (!SDL_ConvertAudioSamples(&wavFormat, wav, (int)wavLength, &floats, &converted, &convertedLength))
            {
                throw new InvalidDataException(SDL_GetError());
            }

            try
            {
                // Requires one whole frame, 2 * 4 = 8 bytes for stereo.
                if (convertedLength < wavFormat.channels * sizeof(float))
                {
                    throw new InvalidDataException("the file holds no samples");
                }

                // Pinned because AddressOf gives SDL raw pointers into it; 8000 bytes become 2000
                // floats, or 1000 stereo frames.
                var samples = GC.AllocateArray<float>(convertedLength / sizeof(float), pinned: true);
                new ReadOnlySpan<float>(converted, samples.Length).CopyTo(samples);
                return ClipSamples.FromPinned(wavFormat.channels, wavFormat.freq, samples);
            }
            finally
            {
                SDL_free(converted);
            }
        }
        finally
        {
            SDL_free(wav);
        }
    }
}

using Popsmith.Platform.Audio;

namespace Orbane.Toys;

/// <summary>The sound of a bubble giving way, and the knocks and clicks made like it.</summary>
public static class PopSound
{
    /// <summary>
    /// A bubble pop: a sine whose pitch falls by <paramref name="drop"/> of itself over the sound, under a fast
    /// attack and an exponential fade, with a short click of noise at the start. The noise is seeded, so the
    /// same file always gives the same samples.
    /// </summary>
    public static AudioClip Make(string name, float frequency, float seconds, float drop, float volume, int sampleRate)
    {
        var frames = Math.Max((int)(seconds * sampleRate), 1);
        var samples = new float[frames];
        var attack = Math.Max(sampleRate / 500, 1);
        var click = Math.Max(sampleRate / 400, 1);
        var phase = 0.0;
        var noise = 0x2545F491u;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)i / frames;
            var pitch = frequency * (1f - (drop * t));
            phase += 2.0 * Math.PI * pitch / sampleRate;
            var envelope = MathF.Min(1f, (float)i / attack) * MathF.Exp(-5f * t);
            var sample = MathF.Sin((float)phase) * envelope;
            if (i < click)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                sample += ((noise / (float)uint.MaxValue * 2f) - 1f) * 0.3f * (1f - ((float)i / click));
            }

            samples[i] = Math.Clamp(sample * volume, -1f, 1f);
        }

        return new AudioClip(name, samples, sampleRate);
    }
}

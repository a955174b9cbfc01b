/*
 * Holds a sound as interleaved float samples and converts it from and to WAVE bytes. A clip is
 * made from given samples, generated as a tone or silence, or read by walking a WAVE file's chunks
 * and scaling each sample to a float. All these paths end in the one constructor, which rejects a
 * null array and a rate or channel count below 1, so the length divisions have a divisor above
 * zero. Writing goes the other way, always to 16-bit PCM, so finer samples lose precision.
 */
using System.Buffers.Binary;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Audio;

/// <summary>
/// A sound: its name (the key the sound manager plays it by), its length, and its samples as floats in
/// -1..1, channels interleaved. Clips are assets shared by reference.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>
    /// The array is kept, not copied: a caller that writes to it afterwards changes the clip.
    /// </summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// Whole division leaves out an incomplete last frame: 7 stereo samples count as 3 frames.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Whatever the host's audio device keeps for this clip; the platform never reads it.</summary>
    [field: NonSerialized]
    public object? BackendHandle { get; set; }

    /// <summary>A sine tone that fades out, for generated sounds (knocks, clicks) and tests.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 22050, float volume = 0.5f)
    {
        // At least one frame, so even zero seconds gives a clip with some length and the fade
        // below has a divisor.
        var frames = Math.Max((int)(seconds * sampleRate), 1);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // Falls in a straight line from 1 to just above 0: over 4 frames it is 1, 0.75, 0.5,
            // 0.25.
            var fade = 1f - ((float)i / frames);
            samples[i] = MathF.Sin(2f * MathF.PI * frequency * i / sampleRate) * volume * fade;
        }

        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Silence of a given length.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, new float[Math.Max((int)(seconds * sampleRate), 1)], sampleRate);

    /// <summary>
    /// Reads a RIFF/WAVE file of 8-, 16-, 24- or 32-bit PCM or 32-bit float samples. A file it cannot read gives
    /// an <see cref="InvalidDataException"/> that names the source and what is wrong.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> bytes, string name, string source = "")
    {
        var where = source.Length > 0 ? source : name;
        // The length is tested first so that the slices after it stay inside the data.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{where}: not a WAVE file (no RIFF/WAVE header).");
        }

        var format = 0;
        var channels = 0;
        var sampleRate = 0;
        var bits = 0;
        ReadOnlySpan<byte> data = default;
        var found = false;
        var at = 12;
        // Chunks may come in any order and unknown ones are stepped over. Checks wait until after
        // the loop for that reason, and a repeated chunk replaces the earlier one.
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 4, 4));
            var body = at + 8;
            // A negative size, such as the -1 read from four FF bytes, becomes what is left: 956
            // bytes when the body starts at 44 in a 1,000-byte file.
            if (size < 0 || body + size > bytes.Length)
            {
                size = bytes.Length - body;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // The extensible format keeps its real format code in the first two bytes of the
                // sub-format at offset 24, hence the need for 26 bytes.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, size);
                found = true;
            }

            // Chunks are padded to an even length, and the size leaves the pad byte out: a body at
            // 20 with size 5 is followed by a chunk at 26.
            at = body + size + (size & 1);
        }

        if (channels <= 0 || sampleRate <= 0)
        {
            throw new InvalidDataException($"{where}: the fmt chunk is missing or gives no channels or sample rate.");
        }

        if (!found)
        {
            throw new InvalidDataException($"{where}: no data chunk.");
        }

        var bytesPerSample = bits / 8;
        // Must come before the division below: it limits the sample size to 1 to 4 bytes, where a
        // bit count under 8 would give 0.
        var supported = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!supported)
        {
            throw new InvalidDataException($"{where}: unsupported sample format {format} with {bits} bits (PCM 8/16/24/32 or float 32 only).");
        }

        var count = data.Length / bytesPerSample;
        // Cuts the data to whole frames: 11 bytes of 16-bit stereo hold 5 samples, of which 4 are
        // kept.
        var samples = new float[count - (count % channels)];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128; the other PCM sizes are signed. Dividing by
            // half the range puts the lowest value at -1 and the highest just under 1. The signed
            // cast of the third 24-bit byte carries the sign, so FF FF FF reads as -1, not
            // 16777215. Float samples pass unscaled and may lie outside -1..1.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return new AudioClip(name, samples, sampleRate, channels);
    }

    /// <summary>The clip as a 16-bit PCM WAVE file (what audio devices load most easily).</summary>
    public byte[] ToWav16()
    {
        var dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        // Bytes a second, then bytes a frame: 22050 Hz mono gives 44100 and 2.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            // Clamped before the cast, so a sample of 2 becomes 32767 instead of wrapping round to
            // a negative value.
            var v = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], v);
        }

        return bytes;
    }
}

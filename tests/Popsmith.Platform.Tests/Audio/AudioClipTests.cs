/*
 * Checks the WAVE reader from both sides: a generated tone written as 16-bit bytes must read back
 * alike, and broken bytes must raise an error that names the file and the fault.
 */
using Popsmith.Platform.Audio;

namespace Popsmith.Platform.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_through_wave_bytes()
    {
        var tone = AudioClip.Tone("pop", 440f, 0.25f, sampleRate: 8000);

        var read = AudioClip.FromWav(tone.ToWav16(), "pop");

        Assert.Equal("pop", read.Name);
        Assert.Equal(0.25f, read.Length, 1e-3f);
        Assert.Equal(8000, read.SampleRate);
        // Sixteen-bit storage rounds the samples, hence the tolerance; a stride of 97 checks 21 of
        // the 2000.
        for (var i = 0; i < tone.Samples.Length; i += 97)
        {
            Assert.Equal(tone.Samples[i], read.Samples[i], 1e-3f);
        }
    }

    /// <summary>
    /// The second case has a valid RIFF/WAVE header but no chunks, so it fails one step later.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a WAVE file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "fmt chunk")]
    public void A_broken_wave_file_is_refused_with_a_message_naming_it(byte[] bytes, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "pop", "content/sounds/pop.wav"));

        Assert.Contains("content/sounds/pop.wav", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}

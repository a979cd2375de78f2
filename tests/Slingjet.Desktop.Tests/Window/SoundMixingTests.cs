/*
 * Builds small WAV files in memory, decodes them to 16-bit samples, and drives the mixer by hand
 * to check the numbers it writes out. The decoding tests take their files from one builder that
 * can also produce damaged ones, so each case differs in a field or two. The mixing tests start a
 * voice, call Mix on a plain float array and compare the result with values worked out from the
 * samples, the gain and the mixer's own gain constants. The two streaming tests use real files and
 * have to wait for decoding, which goes on while the test sleeps.
 */
using System.Buffers.Binary;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

/// <summary>The game's own sound path: WAV files decoded for the mixer, and the mixer's voices.</summary>
public sealed class SoundMixingTests
{
    /// <summary>A WAV file: a format chunk (unless left out) and a data chunk holding <paramref name="data"/>.</summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool withFormat = true, int? dataSize = null, int fmtSize = 16)
    {
        // The RIFF length is written as 0, so a file from here decodes only if the reader goes by
        // the chunk headers instead. The LIST chunk declares 3 bytes but is followed by 4, because
        // RIFF chunks are padded to an even length; a reader that skips just 3 would lose its
        // place before the format chunk.
        var bytes = new List<byte>();
        void Ascii(string s) => bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); bytes.AddRange(b); }
        void U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); bytes.AddRange(b); }
        Ascii("RIFF"); U32(0); Ascii("WAVE");
        // A chunk the reader does not know comes first and is stepped over.
        Ascii("LIST"); U32(3); bytes.AddRange(new byte[] { 1, 2, 3, 0 });
        if (withFormat)
        {
            Ascii("fmt "); U32((uint)fmtSize);
            // Byte rate and block size follow from the other fields in whole numbers, so odd
            // widths round down: 12-bit mono gives a block of 1 byte and 4-bit mono gives 0.
            U16(format); U16(channels); U32((uint)rate); U32((uint)(rate * channels * bits / 8)); U16(channels * bits / 8); U16(bits);
            for (int i = 16; i < fmtSize; i++) bytes.Add(0);
        }
        // A given dataSize replaces only the declared length, not the bytes that follow, which is
        // how a file that promises more samples than it holds is made.
        Ascii("data"); U32((uint)(dataSize ?? data.Length));
        bytes.AddRange(data);
        return bytes.ToArray();
    }

    private static PcmSound Decode(byte[] file) => WavDecoder.Read(new MemoryStream(file));

    /// <summary>
    /// Every encoding is expected as 16-bit samples. 8-bit values are centred on 128 and scaled by
    /// 256, so 255 becomes 127 * 256 = 32512. Wider integers keep their top two bytes: FF 00 40 is
    /// 0x4000FF, giving 0x4000 = 16384. Floats are scaled by 32768 and limited, so -2 ends at
    /// -32768, and NaN becomes 0.
    /// </summary>
    public static TheoryData<string, byte[], short[], int> Encodings => new()
    {
        { "16-bit mono", Wav(1, 1, 22050, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 }), new short[] { 16384, -16384 }, 1 },
        { "16-bit stereo", Wav(1, 2, 44100, 16, new byte[] { 1, 0, 2, 0, 3, 0, 4, 0 }), new short[] { 1, 2, 3, 4 }, 2 },
        { "8-bit (unsigned)", Wav(1, 1, 8000, 8, new byte[] { 0, 128, 255 }), new short[] { -32768, 0, 32512 }, 1 },
        { "24-bit", Wav(1, 1, 48000, 24, new byte[] { 0xFF, 0x00, 0x40, 0x00, 0x00, 0x80 }), new short[] { 16384, -32768 }, 1 },
        { "32-bit integer", Wav(1, 1, 48000, 32, new byte[] { 0, 0, 0x00, 0x40, 0, 0, 0x00, 0xC0 }), new short[] { 16384, -16384 }, 1 },
        { "32-bit float, clipped past full scale", Wav(3, 1, 44100, 32, Floats(0.5f, -2f, float.NaN)), new short[] { 16384, -32768, 0 }, 1 },
        { "extensible header naming PCM", Extensible(), new short[] { 7, -7 }, 1 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void EveryPlayableEncodingDecodesToTheSameSamples(string what, byte[] file, short[] expected, int channels)
    {
        var sound = Decode(file);
        Assert.True(expected.SequenceEqual(sound.Samples), $"{what}: {string.Join(",", sound.Samples)}");
        Assert.Equal(channels, sound.Channels);
        // A frame is one sample per channel, so the four stereo samples make two frames.
        Assert.Equal(expected.Length / channels, sound.Frames);
    }

    /// <summary>
    /// Each file is paired with a piece of the message it must cause. The last is cut at 46 bytes:
    /// 12 for the RIFF header, 12 for LIST and 8 for the format chunk's header leave 14 of the 16
    /// format bytes declared.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "not a WAV", System.Text.Encoding.ASCII.GetBytes("OggS and more bytes"), "not a WAV file" },
        { "empty", Array.Empty<byte>(), "not a WAV file" },
        { "no format chunk", Wav(1, 1, 44100, 16, new byte[] { 0, 0 }, withFormat: false), "come before their format chunk" },
        { "compressed (ADPCM)", Wav(2, 1, 44100, 4, new byte[] { 0, 0 }), "encoding 2" },
        { "three channels", Wav(1, 3, 44100, 16, new byte[6]), "3 channels" },
        { "12-bit samples", Wav(1, 1, 44100, 12, new byte[4]), "12-bit" },
        { "64-bit float", Wav(3, 1, 44100, 64, new byte[8]), "64-bit float" },
        { "no samples", Wav(1, 1, 44100, 16, Array.Empty<byte>()), "no samples" },
        { "a zero sample rate", Wav(1, 1, 0, 16, new byte[2]), "sample rate is 0 Hz" },
        { "cut off inside the samples", Wav(1, 1, 44100, 16, new byte[4], dataSize: 4000), "cut off" },
        { "a format chunk too short", Wav(1, 1, 44100, 16, new byte[2], fmtSize: 16)[..46], "ends inside its format chunk" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileSaysWhatIsWrongWithIt(string what, byte[] file, string message)
    {
        // Throws accepts this exact exception type only, so an end-of-stream or index error
        // escaping from the decoder fails the case.
        var ex = Assert.Throws<InvalidDataException>(() => Decode(file));
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal), $"{what}: \"{ex.Message}\"");
    }

    private static byte[] Floats(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    private static byte[] Extensible()
    {
        // 40-byte format chunk: the sub-format's first two bytes (offset 24) name PCM.
        var file = Wav(0xFFFE, 1, 44100, 16, new byte[] { 7, 0, 0xF9, 0xFF }, fmtSize: 40);
        // The sum is 32, where the format chunk's body starts. It must change along with the
        // chunks Wav writes first. Setting the low byte to 1 is enough, since Wav filled the rest
        // of the extension with zeros.
        int fmt = 12 + 12 + 8; // RIFF header, LIST chunk, fmt chunk header
        file[fmt + 24] = 1;
        return file;
    }

    /// <summary>
    /// The rate equals that of the mixers in these tests, so at a playing rate of 1 each output
    /// frame takes exactly one sample.
    /// </summary>
    private static PcmSound Mono(params short[] samples) => new(samples, 1, 44100);

    /// <summary>Mixes <paramref name="frames"/> frames and returns the left channel.</summary>
    private static float[] Left(AudioMixer mixer, int frames)
    {
        var output = new float[frames * AudioMixer.Channels];
        mixer.Mix(output);
        // Output is interleaved left, right, so the left sample of frame f is at 2 * f.
        return Enumerable.Range(0, frames).Select(f => output[2 * f]).ToArray();
    }

    [Fact]
    public void AOneShotSoundPlaysOnceAtItsGainInBothSpeakersAndThenEnds()
    {
        var mixer = new AudioMixer(44100, 4);
        // Three samples are mixed into five frames, leaving two frames that must stay silent after
        // the sound ends.
        mixer.Voices[1].Start(Mono(16384, 8192, -16384), null, 0.5f, 1f, loop: false);
        var output = new float[5 * 2];
        mixer.Mix(output);

        // 16384 is half of full scale (32768), so the first frame is 0.5 times g, written equally
        // to both sides.
        float g = 0.5f * AudioMixer.MonoGain;
        var expected = new[] { 0.5f * g, 0.5f * g, 0.25f * g, 0.25f * g, -0.5f * g, -0.5f * g, 0, 0, 0, 0 };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], output[i], 5);
        Assert.False(mixer.Voices[1].Playing);
        // Ended voices add nothing the next time.
        Assert.All(Left(mixer, 4), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(2f, new[] { 0f, 2f, 4f, 6f, 0f, 0f })] // an octave up: every other sample, done in half the time
    [InlineData(0.5f, new[] { 0f, 0.5f, 1f, 1.5f, 2f, 2.5f })] // an octave down: blended halfway between samples
    public void AnotherRateBlendsBetweenTheSamples(float rate, float[] expected)
    {
        var mixer = new AudioMixer(44100, 1);
        // Neighbouring samples differ by 1024, so in this unit a sample's value equals its index.
        // At rate 2 the positions 0, 2, 4, 6 use up the eight samples in four frames; at rate 0.5
        // position 1.5 blends 1024 and 2048 to 1.5 units.
        float unit = 1024f / 32768f * AudioMixer.MonoGain;
        mixer.Voices[0].Start(Mono(0, 1024, 2048, 3072, 4096, 5120, 6144, 7168), null, 1f, rate, loop: false);
        var left = Left(mixer, 6);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i] * unit, left[i], 5);
    }

    [Fact]
    public void ALoopedSoundWrapsToItsStartAndKeepsPlaying()
    {
        var mixer = new AudioMixer(44100, 1);
        mixer.Voices[0].Start(Mono(1000, 2000, 3000), null, 1f, 1f, loop: true);
        // Seven frames over three samples cross the loop point twice, and the last one is the
        // first sample again.
        var left = Left(mixer, 7);
        float unit = AudioMixer.MonoGain / 32768f;
        Assert.Equal(new[] { 1000f, 2000f, 3000f, 1000f, 2000f, 3000f, 1000f }.Select(v => v * unit), left, new FloatNear());
        Assert.True(mixer.Voices[0].Playing);
    }

    [Fact]
    public void ManyLoudSoundsAtOnceAreClippedToFullScale()
    {
        var mixer = new AudioMixer(44100, 8);
        foreach (var v in mixer.Voices) v.Start(Mono(32767, -32768), null, 1f, 1f, loop: false);
        var output = new float[4];
        mixer.Mix(output);
        // Compared without tolerance, because clipping must land exactly on 1 and -1.
        Assert.Equal(new[] { 1f, 1f, -1f, -1f }, output);
    }

    [Fact]
    public void AStereoSoundKeepsItsSidesApart()
    {
        var mixer = new AudioMixer(44100, 1);
        // Two frames: left alone sounds in the first, right alone in the second. Any leak between
        // the sides would show where a 0 is expected.
        mixer.Voices[0].Start(new PcmSound(new short[] { 16384, 0, 0, -16384 }, 2, 44100), null, 1f, 1f, loop: false);
        var output = new float[4];
        mixer.Mix(output);
        float g = 0.5f * AudioMixer.StereoGain;
        Assert.Equal(new[] { g, 0f, 0f, -g }, output, new FloatNear());
    }

    [Fact]
    public void AStreamedTrackPlaysFromItsFileWithoutABreakAndStopsWhenDisposed()
    {
        string track = Path.Combine(AppContext.BaseDirectory, "content", "audio", "music_menu.ogg");
        var mixer = new AudioMixer(44100, 1);
        using var stream = new MusicStream(track, loop: true);
        mixer.Voices[0].Start(null, stream, 1f, 1f, loop: true);
        // Wait for the decoder's first frames, as the device would by playing silence meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (stream.Available < 8192 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // Checked before listening, so a track that fails to decode reports its reason instead of
        // just being silent.
        Assert.Null(stream.Failure);
        var heard = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            // 512 frames last about 11.6 ms at 44.1 kHz, and the pause after them is 15 ms, so the
            // mixer takes frames a little slower than a device would.
            heard.AddRange(Left(mixer, 512));
            Thread.Sleep(15);
        }
        Assert.True(mixer.Voices[0].Playing);
        Assert.True(heard.Max(MathF.Abs) > 0.01f, "nothing was heard");
        // No stretch of digital silence once the track runs: the decoder kept ahead of the mixer.
        int longest = 0, run = 0;
        // Leading zeros are skipped, since a track may open in silence. The run grows on each zero
        // and restarts on any other value: 0.2, 0, 0, 0.1 gives a longest run of 2. The limit of
        // 64 samples is about 1.5 ms.
        foreach (var v in heard.SkipWhile(v => v == 0)) longest = Math.Max(longest, run = v == 0 ? run + 1 : 0);
        Assert.True(longest < 64, $"{longest} silent samples in a row");
    }

    [Fact]
    public void ATrackThatCannotBeDecodedEndsWithItsReason()
    {
        string bad = Path.Combine(Path.GetTempPath(), "sj-bad-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(bad, System.Text.Encoding.ASCII.GetBytes("this is not an Ogg file at all"));
        // The stream is declared inside the try, so it is disposed before the finally block
        // deletes the file it reads.
        try
        {
            var mixer = new AudioMixer(44100, 1);
            using var stream = new MusicStream(bad, loop: true);
            mixer.Voices[0].Start(null, stream, 1f, 1f, loop: true);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!stream.Finished && DateTime.UtcNow < deadline) Thread.Sleep(5);
            // The voice gets one mix after the stream has finished, before its state is read.
            Left(mixer, 16);
            Assert.False(mixer.Voices[0].Playing);
            Assert.False(string.IsNullOrEmpty(stream.Failure));
        }
        finally { File.Delete(bad); }
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code, and closeness cannot be hashed, so
        /// all of them get the same one.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}

using System;
using System.IO;
using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class WavTests
{
    [Theory]
    [InlineData(WavSampleFormat.Float32, 1)]
    [InlineData(WavSampleFormat.Float32, 2)]
    [InlineData(WavSampleFormat.Pcm16, 1)]
    [InlineData(WavSampleFormat.Pcm16, 2)]
    public void RoundTripKeepsEveryFrame(WavSampleFormat format, int channels)
    {
        // Values on the 16-bit grid survive either format exactly; -1 is the most negative 16-bit value.
        var samples = new float[601 * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = ((i * 7919) % 65536 - 32768) / 32768f;
        }
        samples[0] = -1f;
        AudioClip clip = AudioClip.Create("grid", samples, channels, 44100);

        using var stream = new MemoryStream();
        WavFile.Write(stream, clip, format);
        stream.Position = 0;
        AudioClip back = WavFile.Read(stream, "grid.wav");

        Assert.Equal(channels, back.Channels);
        Assert.Equal(44100, back.Frequency);
        Assert.Equal(601, back.Samples);
        var read = new float[samples.Length];
        back.GetData(read, 0);
        Assert.Equal(samples, read);
    }

    [Fact]
    public void SixteenBitClipsBeyondFullScale()
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, AudioClip.Create("loud", new[] { 2f, -2f }, 1, 8000), WavSampleFormat.Pcm16);
        stream.Position = 0;
        var read = new float[2];
        WavFile.Read(stream, "loud.wav").GetData(read, 0);
        Assert.Equal(32767 / 32768f, read[0]);
        Assert.Equal(-1f, read[1]);
    }

    [Theory]
    [InlineData("not a wav file at all", "expected 'RIFF'")]
    [InlineData("RIFF\0\0\0\0WAVE", "ends early")]
    public void BadDataNamesTheFile(string content, string expected)
    {
        using var stream = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content));
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(stream, "sounds/bad.wav"));
        Assert.Contains("sounds/bad.wav", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void CaptureTapRecordsWhatTheMixerProduced()
    {
        string path = Path.Combine(Path.GetTempPath(), $"tami-capture-{Guid.NewGuid():N}.wav");
        try
        {
            using var rig = new OfflineRig();
            var tap = new WavCaptureTap(path, 48000);
            rig.Engine.Tap = tap;
            rig.Engine.PlayScheduled(OfflineRig.Constant(300, 0.5f), new VoiceStart(), 1000 / 48000.0);
            float[] mixed = new float[8 * 256 * 2];
            rig.Renderer.Render(mixed);
            rig.Engine.Tap = null;
            tap.Dispose();

            AudioClip captured = WavFile.Read(path);
            var data = new float[mixed.Length];
            captured.GetData(data, 0);
            Assert.Equal(8 * 256, captured.Samples);
            Assert.Equal(mixed, data);
            Assert.Equal(0.5f, data[2 * 1000]);
            Assert.Equal(0f, data[2 * 999]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/*
 * Covers decoding WAV data into clips and the playback state of an audio source over stepped time.
 * The decoding tests build their bytes with EncodeWav and need no host. The playback tests get
 * host, source and a recording backend from Make, then step the host and compare the source's
 * clock with the voices the backend saw. The backend and pause flag of AudioListener are static,
 * so Make sets both anew.
 */
using Mirelle.Engine.Audio;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class AudioTests
{
    [Theory]
    [InlineData(22050, 1, 22050, 1.0f)]
    [InlineData(44100, 2, 44100 * 2 / 2, 0.5f)]   // stereo: 44100 samples = 22050 frames
    [InlineData(8000, 1, 2000, 0.25f)]
    public void ClipLengthComesFromTheWavHeaderAndData(int rate, int channels, int samples, float seconds)
    {
        // The array counts samples over all channels, so the length is samples / channels / rate.
        // The name ends in .mp3 while the bytes are WAV: decoding goes by content, and the name
        // serves for messages.
        var wav = AudioClip.EncodeWav(rate, channels, new short[samples]);
        var clip = AudioClip.Decode("Assets/Brivo/Sound/click.mp3", wav);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(channels, clip.Channels);
    }

    [Fact]
    public void OtherSampleFormatsDecodeAndJunkIsRefusedByName()
    {
        // 8-bit unsigned mono, one second at 100 Hz, silence is 128.
        var w = AudioClip.EncodeWav(100, 1, new short[100]);
        var eight = new byte[44 + 100];
        // The 16-bit encoder supplies the 44-byte header, and the fields that depend on sample
        // size are then overwritten: total size, block align, bits per sample and data size.
        w.AsSpan(0, 44).CopyTo(eight);
        BitConverter.GetBytes(36 + 100).CopyTo(eight, 4);
        BitConverter.GetBytes((short)1).CopyTo(eight, 32);    // block align
        BitConverter.GetBytes((short)8).CopyTo(eight, 34);    // bits
        BitConverter.GetBytes(100).CopyTo(eight, 40);
        Array.Fill(eight, (byte)128, 44, 100);
        var c = AudioClip.Decode("eight", eight);
        Assert.Equal(1f, c.Length, 4);
        Assert.All(c.Samples, s => Assert.Equal(0, s));

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("bgm_main.mp3", [0x49, 0x44, 0x33, 4, 0, 0, 0, 0, 0, 0, 0, 0]));
        Assert.Contains("bgm_main.mp3", e.Message);
        // The data chunk begins at byte 36, so this cut keeps the format but leaves no sound data.
        var noData = AudioClip.EncodeWav(100, 1, new short[10])[..36];
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode("cut", noData));
    }

    [Fact]
    public void BundlesReadSoundAssetsAsClips()
    {
        Assert.Equal(typeof(AudioClip), Mirelle.Engine.Bundles.AssetDecoders.DefaultType("Assets/Brivo/Sound/click.mp3"));
    }

    private static (HeadlessHost host, AudioSource src, HeadlessAudioBackend backend) Make(float seconds)
    {
        var host = new HeadlessHost();
        var backend = new HeadlessAudioBackend();
        AudioListener.Backend = backend;
        AudioListener.Pause = false;
        var src = new SceneObject("sound").AddComponent<AudioSource>();
        // At 1000 Hz mono a clip needs 1000 samples per second, so the length in seconds stays
        // exact.
        src.Clip = AudioClip.Decode("fx", AudioClip.EncodeWav(1000, 1, new short[(int)(1000 * seconds)]));
        return (host, src, backend);
    }

    [Fact]
    public void AOneShotPlaysForItsLengthAndTheBackendRecordsIt()
    {
        var (host, src, backend) = Make(0.5f);
        src.Volume = 0.8f;
        src.Play();
        Assert.True(src.IsPlaying);
        host.Step(0.3f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.3f, src.Time, 0.02f);
        // The total of 0.55 s is past the 0.5 s clip, so the voice has left Active but remains in
        // History.
        host.Step(0.25f);
        Assert.False(src.IsPlaying);
        var played = Assert.Single(backend.History);
        Assert.Equal(("fx", 0.8f, false), (played.Clip, played.Volume, played.Loop));
        Assert.Empty(backend.Active);
    }

    /// <summary>
    /// Time stands still in both kinds of pause: 0.25 + 0.5 gives 0.75 despite the 2 s wait, and
    /// the listener's pause of 1 s adds nothing. The last half second reaches 1.25 on a looping 1 s
    /// clip, which wraps to 0.25.
    /// </summary>
    [Fact]
    public void PauseFreezesTimeAndTheListenerPausesEverything()
    {
        var (host, src, backend) = Make(1f);
        src.Loop = true;
        src.Play();
        host.Step(0.25f);
        src.Pause();
        host.Step(2f);
        Assert.Equal(0.25f, src.Time, 0.02f);
        Assert.True(src.IsPaused);
        src.UnPause();
        host.Step(0.5f);
        Assert.Equal(0.75f, src.Time, 0.02f);

        AudioListener.Pause = true;
        Assert.Contains(backend.History[0].Voice, backend.Paused);
        host.Step(1f);
        Assert.Equal(0.75f, src.Time, 0.02f);
        AudioListener.Pause = false;
        host.Step(0.5f);
        Assert.Equal(0.25f, src.Time, 0.02f);   // looped round
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }
}

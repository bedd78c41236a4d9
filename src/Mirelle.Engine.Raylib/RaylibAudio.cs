using Mirelle.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mirelle.Engine.Raylib;

/// <summary>Sound through raylib's device. A short clip becomes one sound buffer; each play is an alias of it, so the
/// same clip can overlap itself. A long clip (music) is streamed from its own samples a few hundred milliseconds at a
/// time: nothing is converted up front (a device buffer is float stereo at the device's rate, eight times a mono
/// 22 kHz track) and starting it costs a copy of one chunk. Looping voices are restarted when they run out.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Clips at least this long are streamed instead of converted whole.</summary>
    public const float StreamFromSeconds = 4f;
    /// <summary>Frames per stream chunk; the device holds two, so a frame may stall this long without a gap.</summary>
    private const int ChunkFrames = 8192;

    private sealed class Voice
    {
        public Sound Alias;
        public AudioStream Stream;
        public bool Streamed, Loop, Paused, Drained;
        public int Position;   // next frame to feed (streamed voices)
        public int Tail;       // silent chunks fed after the last one, so it is known to have played
        public required AudioClip Clip;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _buffers = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _watched = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _done = new();
    private short[] _chunk = new short[ChunkFrames * 2];
    private int _next;

    /// <summary>Opens the device; false (and nothing else changes) when there is none, so the game runs silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                Log.Warning("audio: no sound device; running silent");
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
            return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio: unavailable ({e.Message}); running silent");
            return null;
        }
    }

    /// <summary>True when a clip this long is streamed rather than held as a device buffer.</summary>
    public static bool Streams(AudioClip clip) => clip.Length >= StreamFromSeconds;

    private unsafe Sound Buffer(AudioClip clip)
    {
        if (_buffers.TryGetValue(clip, out var s)) return s;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            s = RL.LoadSoundFromWave(wave); // copies the samples
        }
        _buffers[clip] = s;
        // Reached only when a buffer is loaded, since the cached path returns earlier.
        clip.Unloaded += _ => Release(clip);
        return s;
    }

    private void Release(AudioClip clip)
    {
        foreach (var (id, v) in _voices.ToArray())
            if (ReferenceEquals(v.Clip, clip)) Stop(id);
        if (_buffers.Remove(clip, out var s)) RL.UnloadSound(s);
        _watched.Remove(clip);
    }

    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds)
    {
        int id = ++_next;
        if (clip.Frames == 0) return id;
        Voice v;
        if (Streams(clip))
        {
            var stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            v = new Voice { Stream = stream, Streamed = true, Loop = loop, Clip = clip };
            v.Position = Math.Clamp((int)(fromSeconds * clip.SampleRate), 0, clip.Frames - 1);
            RL.SetAudioStreamVolume(stream, volume);
            Feed(v);
            RL.PlayAudioStream(stream);
            if (_watched.Add(clip)) clip.Unloaded += _ => Release(clip);
        }
        else
        {
            var alias = RL.LoadSoundAlias(Buffer(clip));
            RL.SetSoundVolume(alias, volume);
            RL.PlaySound(alias);
            v = new Voice { Alias = alias, Loop = loop, Clip = clip };
        }
        _voices[id] = v;
        return id;
    }

    /// <summary>Fills the stream's free chunks from the clip (wrapping when it loops); marks it drained at the end.</summary>
    private unsafe void Feed(Voice v)
    {
        var clip = v.Clip;
        int ch = clip.Channels;
        if (_chunk.Length < ChunkFrames * ch) _chunk = new short[ChunkFrames * ch];
        while (!v.Drained && RL.IsAudioStreamProcessed(v.Stream))
        {
            int filled = 0;
            while (filled < ChunkFrames)
            {
                if (v.Position >= clip.Frames)
                {
                    if (!v.Loop) break;
                    v.Position = 0;
                }
                int n = Math.Min(ChunkFrames - filled, clip.Frames - v.Position);
                Array.Copy(clip.Samples, v.Position * ch, _chunk, filled * ch, n * ch);
                filled += n; v.Position += n;
            }
            if (filled == 0) { v.Drained = true; break; }
            fixed (short* p = _chunk) RL.UpdateAudioStream(v.Stream, p, filled);
            if (filled < ChunkFrames) v.Drained = true;   // the rest of the chunk plays as silence
        }
    }

    /// <summary>After the last chunk the device is given silence; two chunks later the clip has played out.</summary>
    private unsafe void Silence(Voice v, int id)
    {
        if (++v.Tail >= 2) { _done.Add(id); return; }
        int n = ChunkFrames * v.Clip.Channels;
        Array.Clear(_chunk, 0, n);
        fixed (short* p = _chunk) RL.UpdateAudioStream(v.Stream, p, ChunkFrames);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.Streamed) RL.PauseAudioStream(v.Stream); else RL.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.Streamed) RL.ResumeAudioStream(v.Stream); else RL.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Streamed)
        {
            RL.StopAudioStream(v.Stream);
            RL.UnloadAudioStream(v.Stream);
        }
        else
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Streamed) RL.SetAudioStreamVolume(v.Stream, volume); else RL.SetSoundVolume(v.Alias, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        // Takes effect when the current play runs out: Update then either restarts the voice or
        // frees it.
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    /// <summary>Once a frame: feeds streams, restarts looping voices and frees finished ones.</summary>
    public void Update()
    {
        _done.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            if (v.Streamed)
            {
                if (!v.Drained) Feed(v);
                else if (RL.IsAudioStreamProcessed(v.Stream)) Silence(v, id);
                continue;
            }
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _done.Add(id);
        }
        foreach (var id in _done) Stop(id);
    }

    /// <summary>Silences every voice and frees the buffers; the device itself closes in <see cref="Dispose"/>.</summary>
    public void StopAll()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _buffers.Values) RL.UnloadSound(s);
        _buffers.Clear();
    }

    public void Dispose()
    {
        StopAll();
        RL.CloseAudioDevice();
    }
}

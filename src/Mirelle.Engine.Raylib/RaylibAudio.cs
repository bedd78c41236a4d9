using Mirelle.Engine.Audio;
using Raylib_cs;

namespace Mirelle.Engine.Raylib;

/// <summary>Sound through raylib's device. A clip becomes one sound buffer; each play is an alias of it,
/// so the same clip can overlap itself. Looping voices are restarted when they run out.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop, Paused;
        public required AudioClip Clip;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, Sound> _buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _done = new();
    private int _next;

    /// <summary>Opens the device; false (and nothing else changes) when there is none, so the game runs silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("audio: no sound device; running silent");
                return null;
            }
            return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio: unavailable ({e.Message}); running silent");
            return null;
        }
    }

    private unsafe Sound Buffer(AudioClip clip)
    {
        if (_buffers.TryGetValue(clip, out var s)) return s;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            s = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _buffers[clip] = s;
        clip.Unloaded += _ => Release(clip);
        return s;
    }

    private void Release(AudioClip clip)
    {
        foreach (var (id, v) in _voices.ToArray())
            if (ReferenceEquals(v.Clip, clip)) Stop(id);
        if (_buffers.Remove(clip, out var s)) Raylib_cs.Raylib.UnloadSound(s);
    }

    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds)
    {
        int id = ++_next;
        if (clip.Frames == 0) return id;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(Buffer(clip));
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.PlaySound(alias);
        _voices[id] = new Voice { Alias = alias, Loop = loop, Clip = clip };
        return id;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib_cs.Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        Raylib_cs.Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.Alias);
        Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    /// <summary>Once a frame: restarts looping voices and frees finished ones.</summary>
    public void Update()
    {
        _done.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Alias);
            else _done.Add(id);
        }
        foreach (var id in _done) Stop(id);
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _buffers.Values) Raylib_cs.Raylib.UnloadSound(s);
        _buffers.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}

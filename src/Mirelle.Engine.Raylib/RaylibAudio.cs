/*
 * Plays clips by giving each Play call its own voice id, backed by an alias of a buffer that is
 * loaded once per clip and cached. Callers steer a voice through its id, and Update must run
 * regularly because looping and freeing both happen there. Aliases use their buffer's samples, so
 * voices are always stopped before the buffer is unloaded.
 */
using Mirelle.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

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
    /// <summary>
    /// Keyed by reference, so two clip objects never share a buffer, however alike they are.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _buffers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Finished ids are gathered here and stopped after the loop, so _voices is not changed while
    /// Update walks it.
    /// </summary>
    private readonly List<int> _done = new();
    private int _next;

    /// <summary>Opens the device; false (and nothing else changes) when there is none, so the game runs silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            // A missing native library shows up at this first call, so it has to sit inside the
            // try.
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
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
            s = RL.LoadSoundFromWave(wave); // copies the samples
        }
        _buffers[clip] = s;
        // Reached only when a buffer is loaded, since the cached path returns earlier.
        clip.Unloaded += _ => Release(clip);
        return s;
    }

    private void Release(AudioClip clip)
    {
        // Walks a copy because Stop removes entries from _voices.
        foreach (var (id, v) in _voices.ToArray())
            if (ReferenceEquals(v.Clip, clip)) Stop(id);
        if (_buffers.Remove(clip, out var s)) RL.UnloadSound(s);
    }

    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds)
    {
        int id = ++_next;
        // An empty clip gets an id without a voice, so later calls with that id find nothing and
        // do nothing.
        if (clip.Frames == 0) return id;
        var alias = RL.LoadSoundAlias(Buffer(clip));
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[id] = new Voice { Alias = alias, Loop = loop, Clip = clip };
        return id;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // raylib reports a paused sound as not playing; without this flag Update would restart or
        // free it.
        v.Paused = true;
        RL.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        RL.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        // Removing first makes a second Stop, or one for a voice Update already freed, do nothing.
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        // Takes effect when the current play runs out: Update then either restarts the voice or
        // frees it.
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    /// <summary>Once a frame: restarts looping voices and frees finished ones.</summary>
    public void Update()
    {
        _done.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _done.Add(id);
        }
        foreach (var id in _done) Stop(id);
    }

    public void Dispose()
    {
        // Aliases go first, then the buffers they share, and the device last.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _buffers.Values) RL.UnloadSound(s);
        _buffers.Clear();
        RL.CloseAudioDevice();
    }
}

namespace Mirelle.Engine.Audio;

/// <summary>What plays sound: the window host's device or the headless recorder. Voices are numbered by the backend.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip from a position (seconds); returns a voice id.</summary>
    int Play(AudioClip clip, float volume, bool loop, float fromSeconds);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetLoop(int voice, bool loop);
}

/// <summary>The listener: one global pause flag (ads pause all sound) and a master volume.</summary>
public static class AudioListener
{
    private static bool _pause;
    private static float _volume = 1f;
    internal static readonly List<AudioSource> Live = new();

    /// <summary>The backend sound goes to; the headless recorder until a host installs its device.</summary>
    public static IAudioBackend Backend { get; set; } = new HeadlessAudioBackend();

    public static bool Pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            for (int i = 0; i < Live.Count; i++) Live[i].ListenerPauseChanged(value);
        }
    }

    public static float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            for (int i = 0; i < Live.Count; i++) Live[i].ApplyVolume();
        }
    }
}

/// <summary>Plays one clip at a time: play, pause, stop, loop, volume. Time runs in real (unscaled) seconds and
/// stands still while paused or while the listener is paused, so the state is the same with or without a device.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private int _voice = -1;
    private bool _playing, _paused;
    private float _startedAt, _offset; // unscaled time the current stretch began, and the position at that moment

    public AudioClip? Clip
    {
        get => _clip;
        set { if (ReferenceEquals(_clip, value)) return; Stop(); _clip = value; }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); ApplyVolume(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice >= 0) AudioListener.Backend.SetLoop(_voice, value); }
    }

    public bool PlayOnEnable { get; set; }

    private bool Running => _playing && !_paused && !AudioListener.Pause;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            if (_clip == null || !_playing) return 0;
            float t = _offset + (Running ? GameTime.UnscaledTime - _startedAt : 0);
            float len = _clip.Length;
            if (len <= 0) return 0;
            return _loop ? t % len : MathF.Min(t, len);
        }
    }

    /// <summary>True from Play until Stop or the clip's end (never ends while looping); also true while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _clip == null) return false;
            if (_loop) return true;
            float t = _offset + (Running ? GameTime.UnscaledTime - _startedAt : 0);
            if (t < _clip.Length) return true;
            Finish();
            return false;
        }
    }

    public bool IsPaused => _playing && _paused;

    public void Play()
    {
        if (_clip == null) { Log.Warning($"audio source \"{Name}\": play without a clip"); return; }
        StopVoice();
        _playing = true; _paused = false;
        _offset = 0; _startedAt = GameTime.UnscaledTime;
        if (!AudioListener.Live.Contains(this)) AudioListener.Live.Add(this);
        _voice = AudioListener.Backend.Play(_clip, EffectiveVolume, _loop, 0);
        if (AudioListener.Pause) AudioListener.Backend.Pause(_voice);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _offset = RawTime();
        _paused = true;
        if (_voice >= 0) AudioListener.Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _startedAt = GameTime.UnscaledTime;
        if (_voice >= 0 && !AudioListener.Pause) AudioListener.Backend.Resume(_voice);
    }

    public void Stop()
    {
        StopVoice();
        _playing = false; _paused = false; _offset = 0;
        AudioListener.Live.Remove(this);
    }

    private void Finish()
    {
        StopVoice();
        _playing = false;
        AudioListener.Live.Remove(this);
    }

    private void StopVoice()
    {
        if (_voice >= 0) AudioListener.Backend.Stop(_voice);
        _voice = -1;
    }

    private float RawTime() => _offset + (Running ? GameTime.UnscaledTime - _startedAt : 0);

    private float EffectiveVolume => _volume * AudioListener.Volume;

    internal void ApplyVolume()
    {
        if (_voice >= 0) AudioListener.Backend.SetVolume(_voice, EffectiveVolume);
    }

    internal void ListenerPauseChanged(bool paused)
    {
        if (!_playing || _paused) return;
        if (paused)
        {
            // Freeze the position at the moment the listener paused.
            _offset += GameTime.UnscaledTime - _startedAt;
            if (_voice >= 0) AudioListener.Backend.Pause(_voice);
        }
        else
        {
            _startedAt = GameTime.UnscaledTime;
            if (_voice >= 0) AudioListener.Backend.Resume(_voice);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}

/// <summary>No device: remembers what was played, for tests and for a host without sound.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public sealed record Played(int Voice, string Clip, float Volume, bool Loop);

    private int _next;
    private readonly List<Played> _played = new();

    public IReadOnlyList<Played> History => _played;
    public HashSet<int> Active { get; } = new();
    public HashSet<int> Paused { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop, float fromSeconds)
    {
        int v = ++_next;
        if (_played.Count >= 4096) _played.RemoveRange(0, 1024); // a long headless run keeps the recent past
        _played.Add(new Played(v, clip.Name, volume, loop));
        Active.Add(v);
        return v;
    }

    public void Pause(int voice) => Paused.Add(voice);
    public void Resume(int voice) => Paused.Remove(voice);
    public void Stop(int voice) { Active.Remove(voice); Paused.Remove(voice); }
    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }

    public void ClearHistory() => _played.Clear();
}

using Mirelle.Engine;
using Mirelle.Engine.Audio;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

public static class AssetsPath
{
    public static string SoundPath = "Assets/Brivo/Sound/";
}

/// <summary>What <see cref="SoundHelper.PlaySound(string, SoundType, float)"/> plays: the one looping music track or
/// a pooled one-shot effect.</summary>
public enum SoundType
{
    Music = 1,
    Effect = 2,
}

/// <summary>One looping music track and pooled effect sources, honouring the profile's two switches.</summary>
public sealed class SoundHelper : Component
{
    public static string LoadPath = "Assets/Brivo/Prefabs/SoundHelper";
    public static SoundHelper? ins;

    public static SoundHelper Ins => UiBase.LoadKept(ref ins, LoadPath, s => s.Bind());

    public AudioSource? sourceAudio;
    public bool backSoundEnable = true;
    public bool otherSoundEnable = true;
    public AudioSource? backSource;
    public List<AudioSource> otherAudio = new();
    public float soundValBack = 1;
    public float soundValOther = 1;
    private string? _musicName;

    private void Bind()
    {
        var child = Transform.Find("sourceAudio");
        if (child == null)
        {
            var o = new SceneObject("sourceAudio");
            o.Transform.SetParent(Transform);
            child = o.Transform;
        }
        sourceAudio = child.SceneObject.GetComponent<AudioSource>() ?? child.SceneObject.AddComponent<AudioSource>();
        child.SceneObject.SetActive(false);   // the template every source is copied from never plays
    }

    /// <summary>
    /// The switches are read when a sound is requested; turning one off does not stop what is
    /// already playing.
    /// </summary>
    public bool BackSoundEnable { set => backSoundEnable = value; }
    public bool OtherSoundEnable { set => otherSoundEnable = value; }

    public float SoundValBack
    {
        set
        {
            soundValBack = value;
            if (backSource != null) backSource.Volume = value;
        }
    }

    public float SoundValOther
    {
        set
        {
            soundValOther = value;
            foreach (var s in otherAudio) s.Volume = value;
        }
    }

    /// <summary>
    /// A failed load is stored as null too, so that name is not tried again by this helper.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> _music = new(StringComparer.Ordinal);

    public void PlaySound(string name, SoundType type, float soundval) => PlaySound(name, (int)type, soundval);

    public void PlaySound(string name, int type, float soundval)
    {
        if (type == (int)SoundType.Music)
        {
            if (!backSoundEnable) return;
            if (backSource != null && _musicName == name) return;
            // The few music tracks are long; they are kept once decoded instead of being read again at every change.
            if (!_music.TryGetValue(name, out var clip)) _music[name] = clip = LoadSound(name);
            backSource ??= NewSource("backSource");
            backSource.SceneObject.SetActive(true);
            backSource.Clip = clip;
            _musicName = name;
            backSource.Play();
            backSource.Loop = true;
            return;
        }
        if (!otherSoundEnable) return;
        if (soundval == 1) soundval = soundValOther;
        var effect = Effect(name);
        if (effect == null) return;
        // A fixed pool, made whole on the first effect: a busy moment reuses the oldest source instead of adding
        // one, so the scene stays the same size however many effects overlap.
        while (otherAudio.Count < EffectSources) otherAudio.Add(NewSource("otherAudio" + otherAudio.Count));
        int at = -1;
        for (int i = 0; i < otherAudio.Count; i++)
            if (!otherAudio[i].SceneObject.ActiveSelf) { at = i; break; }
        if (at < 0) at = _oldest++ % otherAudio.Count;
        var src = otherAudio[at];
        src.SceneObject.SetActive(true);
        src.Clip = effect;
        src.Play();
        src.Loop = false;
        src.Volume = soundval;
        // Back to the pool once its clip has played (a later effect taking the source over sets a new time).
        while (_freeAt.Count < otherAudio.Count) _freeAt.Add(0);
        _elapsed.TryAdd(src, 0);
        _freeAt[at] = effect.Length + 0.1f;
        _elapsed[src] = 0;
    }

    public const int EffectSources = 6;
    private int _oldest;
    // Per effect source: how long its clip keeps it, and the game seconds since it started. Counted each frame
    // rather than by a routine per effect, so an effect played allocates nothing.
    private readonly List<float> _freeAt = new();
    private readonly Dictionary<AudioSource, float> _elapsed = new();

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < otherAudio.Count && i < _freeAt.Count; i++)
        {
            var src = otherAudio[i];
            if (!src.IsAlive || !src.SceneObject.ActiveSelf || !_elapsed.TryGetValue(src, out var e)) continue;
            e += dt;
            _elapsed[src] = e;
            if (e >= _freeAt[i]) src.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Needs Bind to have set the template. The copy is a child of the helper, which is kept across
    /// scenes.
    /// </summary>
    private AudioSource NewSource(string name)
    {
        var copy = SceneObject.Instantiate(sourceAudio!.SceneObject, Transform);
        copy.Name = name;
        return copy.GetComponent<AudioSource>()!;
    }

    // Clip names made once per effect name (effects play every step and gift of a show).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Folder, string Path)> s_clipNames = new(StringComparer.Ordinal);

    private static string ClipName(string name)
    {
        var folder = AssetsPath.SoundPath;
        if (s_clipNames.TryGetValue(name, out var c) && ReferenceEquals(c.Folder, folder)) return c.Path;
        var path = folder + name + ".mp3";
        s_clipNames[name] = (folder, path);
        return path;
    }

    /// <summary>Clip <paramref name="name"/>: the one already in use while something still holds it (a show's
    /// read-ahead, a source playing it), else read. Playing an effect again then does not reopen its bundle.</summary>
    public static AudioClip? LoadSound(string name)
    {
        int loads = Loader.Resets;
        if (s_clips.TryGetValue(name, out var held) && held.Loads == loads && held.Clip.TryGetTarget(out var kept) && !kept.IsUnloaded) return kept;
        var clip = Loader.LoadAsset<AudioClip>(ClipName(name));
        if (clip == null) return null;
        if (held != null && held.Loads == loads) held.Clip.SetTarget(clip);
        else s_clips[name] = new HeldClip(loads, new WeakReference<AudioClip>(clip));
        return clip;
    }

    // Held weakly (this keeps no clip alive by itself), and only for the loads of the content as it was read since
    // the loader's last reset.
    private sealed record HeldClip(int Loads, WeakReference<AudioClip> Clip);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, HeldClip> s_clips = new(StringComparer.Ordinal);

    private static AudioClip? Effect(string name) => LoadSound(name);

    /// <summary>Starts decoding effect <paramref name="name"/> on a worker, for a moment that may play it.</summary>
    public static void ReadAhead(string name) => Loader.Preload<AudioClip>(ClipName(name));

    /// <summary>Drops a <see cref="ReadAhead"/> that was not played.</summary>
    public static void ForgetReadAhead(string name) => Loader.ForgetPreload<AudioClip>(ClipName(name));

    public float GetSoundTime(string name, float offset)
    {
        if (!otherSoundEnable) return offset + 3.5f;
        var clip = Effect(name);
        return clip == null ? offset + 1 : clip.Length + offset;
    }

    public void StopBackSound() => backSource?.Pause();

    public void PlayBackSound()
    {
        if (backSource == null) return;
        if (backSource.IsPaused) backSource.UnPause(); else backSource.Play();
    }

    public void StopOtherSound()
    {
        // Paused sources stay active, so the pool counts them as busy until their ReturnToPool
        // routine deactivates them.
        foreach (var s in otherAudio) s.Pause();
    }
}

using System.Collections;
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
        var effect = LoadSound(name);
        if (effect == null) return;
        // A fixed pool, made whole on the first effect: a busy moment reuses the oldest source instead of adding
        // one, so the scene stays the same size however many effects overlap.
        while (otherAudio.Count < EffectSources) otherAudio.Add(NewSource("otherAudio" + otherAudio.Count));
        AudioSource? src = null;
        foreach (var s in otherAudio)
            if (!s.SceneObject.ActiveSelf) { src = s; break; }
        src ??= otherAudio[_oldest++ % otherAudio.Count];
        int play = ++_plays;
        _playOf[src] = play;
        src.SceneObject.SetActive(true);
        src.Clip = effect;
        src.Play();
        src.Loop = false;
        src.Volume = soundval;
        StartRoutine(ReturnToPool(src, effect.Length + 0.1f, play));
    }

    public const int EffectSources = 6;
    private int _oldest, _plays;
    private readonly Dictionary<AudioSource, int> _playOf = new();

    private IEnumerator ReturnToPool(AudioSource src, float after, int play)
    {
        yield return Wait.Seconds(after);
        if (_playOf.GetValueOrDefault(src) == play) src.SceneObject.SetActive(false);   // not taken over since
    }

    private AudioSource NewSource(string name)
    {
        var copy = SceneObject.Instantiate(sourceAudio!.SceneObject, Transform);
        copy.Name = name;
        return copy.GetComponent<AudioSource>()!;
    }

    private static string ClipName(string name) => AssetsPath.SoundPath + name + ".mp3";

    public static AudioClip? LoadSound(string name) => Loader.LoadAsset<AudioClip>(ClipName(name));

    public float GetSoundTime(string name, float offset)
    {
        if (!otherSoundEnable) return offset + 3.5f;
        var clip = LoadSound(name);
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
        foreach (var s in otherAudio) s.Pause();
    }
}

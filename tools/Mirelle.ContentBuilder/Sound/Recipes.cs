using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mirelle.ContentBuilder.Sound;

public sealed class ReverbDef
{
    public double Room { get; set; } = 0.7;
    public double Damp { get; set; } = 0.5;
    /// <summary>Level of the wet return.</summary>
    public double Mix { get; set; } = 1;
}

public sealed class DelayDef
{
    /// <summary>Music: echo time in beats.</summary>
    public double Beats { get; set; } = 0.75;
    /// <summary>Effects: echo time in seconds.</summary>
    public double Seconds { get; set; } = 0.15;
    public double Feedback { get; set; } = 0.35;
    public double Tone { get; set; } = 3500;
    public double Mix { get; set; } = 1;
}

public sealed class MasterDef
{
    public double Lowpass { get; set; }
    public double Highpass { get; set; }
    public double Drive { get; set; }
}

/// <summary>One part of a piece. Play: "chord", "bass", "arp", "drum", "melody" or "texture".</summary>
public sealed class TrackDef
{
    public string? Name { get; set; }
    public string Inst { get; set; } = "";
    public string Play { get; set; } = "melody";
    /// <summary>Step grid, one character per step: x/X/o hit (loud/accent/soft), "-" hold, "." rest; spaces ignored.</summary>
    public string? Rhythm { get; set; }
    /// <summary>Chord-tone indices cycled per hit: "0" root, "1" third, "2" fifth...; "+"/"-" suffix = octave up/down.</summary>
    public string? Degrees { get; set; }
    public int Octave { get; set; } = 4;
    /// <summary>Melody line in beats (see Notes.ParseLine); repeated to fill the loop.</summary>
    public string? Notes { get; set; }
    public int Transpose { get; set; }
    public double Gain { get; set; } = 1;
    public double Reverb { get; set; }
    public double Delay { get; set; }
    /// <summary>Share of the written length a note is held before its release.</summary>
    public double Legato { get; set; } = 0.9;
    /// <summary>First and last bar (1-based, inclusive) the track plays in; To 0 = to the end.</summary>
    public int From { get; set; } = 1;
    public int To { get; set; }
    /// <summary>Random timing offset in seconds and velocity spread, for a played-by-hand feel.</summary>
    public double Humanize { get; set; }
    public double VelocityJitter { get; set; }
    /// <summary>How much this track dips on every hit of the drum track named "kick" (0..1).</summary>
    public double Duck { get; set; }
}

public sealed class MusicRecipe
{
    public int Rate { get; set; } = 22050;
    public double Bpm { get; set; } = 120;
    public int BeatsPerBar { get; set; } = 4;
    public int StepsPerBeat { get; set; } = 4;
    public int Bars { get; set; } = 16;
    /// <summary>Delay of every second step, as a share of a step.</summary>
    public double Swing { get; set; }
    /// <summary>Chord symbols, bars separated by "|"; several chords in a bar share it evenly. Repeats to fill.</summary>
    public string Chords { get; set; } = "C";
    public List<TrackDef> Tracks { get; set; } = new();
    public ReverbDef? Reverb { get; set; }
    public DelayDef? Delay { get; set; }
    public MasterDef? Master { get; set; }
    /// <summary>Target active RMS in dBFS.</summary>
    public double Target { get; set; } = -20;
}

/// <summary>A layer of an effect: notes on an instrument, or a babbling voice.</summary>
public sealed class LayerDef
{
    public string? Inst { get; set; }
    /// <summary>An instrument written in place (overrides Inst).</summary>
    public InstrumentDef? Synth { get; set; }
    /// <summary>Notes line whose lengths are in steps of Step seconds.</summary>
    public string? Notes { get; set; }
    public double Step { get; set; } = 0.1;
    public double At { get; set; }
    public double Gain { get; set; } = 1;
    public double Legato { get; set; } = 1;
    /// <summary>Semitones every note glides over its length.</summary>
    public double Bend { get; set; }
    public VoiceDef? Voice { get; set; }
    public double Reverb { get; set; } = 1;
}

public sealed class EffectRecipe
{
    public int Rate { get; set; } = 44100;
    public List<LayerDef> Layers { get; set; } = new();
    public ReverbDef? Reverb { get; set; }
    public DelayDef? Delay { get; set; }
    public MasterDef? Master { get; set; }
    /// <summary>Target active RMS in dBFS.</summary>
    public double Target { get; set; } = -18;
    /// <summary>Longest the effect may ring, in seconds.</summary>
    public double MaxLength { get; set; } = 4;
}

internal static class RecipeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static readonly JsonDocumentOptions DocOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}

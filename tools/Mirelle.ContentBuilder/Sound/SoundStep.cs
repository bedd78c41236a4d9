namespace Mirelle.ContentBuilder.Sound;

/// <summary>Synthesises the music, effects and voices and adds each as "Assets/Brivo/Sound/&lt;name&gt;.mp3" (WAV data).</summary>
public sealed class SoundStep : IContentStep
{
    public int Order => 330;
    public string Name => "sound";

    public void Run(BuildContext ctx)
    {
        var sounds = SoundSet.Build(ctx.ContentRoot, ctx.CacheDir, ctx.Error);
        foreach (var s in sounds) ctx.AddAsset(SoundSet.AssetPath(s.Name), s.Wav, s.SourceFile);
    }
}

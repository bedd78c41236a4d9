using System.Runtime.CompilerServices;
using Mirelle.Engine.Bundles;

namespace Mirelle.Engine.Audio;

internal static class AudioDecoders
{
    /// <summary>Sound assets keep the names the game asks for ("….mp3") but hold WAV data; bundles decode them as clips.</summary>
#pragma warning disable CA2255 // registering a decoder of this assembly's own type when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => AssetDecoders.Register<AudioClip>(AudioClip.Decode, ".mp3", ".wav");
}

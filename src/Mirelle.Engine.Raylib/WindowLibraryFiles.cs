using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mirelle.Engine.Raylib;

/// <summary>The window library saves files of its own on some keys (F12 a "screenshotNNN.png", Ctrl+F12 a GIF), into
/// the working directory. The game decides what its keys do and never writes into the working directory, so every
/// file the library itself would save is refused; the engine writes its own captures without the library.</summary>
internal static unsafe class WindowLibraryFiles
{
    public static void RefuseWrites() => RL.SetSaveFileDataCallback(&Refuse);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Refuse(sbyte* fileName, void* data, int dataSize)
    {
        var name = Marshal.PtrToStringUTF8((nint)fileName) ?? "";
        Log.Info($"window: the window library's own file \"{Path.GetFileName(name)}\" was not written");
        return false;
    }
}

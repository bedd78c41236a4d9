/*
 * Checks which folders UserFolders picks for saves and photos on Linux, Windows and macOS,
 * whatever machine runs the tests. Each table row goes through System, which turns short strings
 * into a made-up FolderSystem, and the resolved path is compared as an exact string. The photo
 * cases also put a user-dirs file in the test's own temp folder. The last test goes through
 * AppPaths instead, whose overrides are static and so have to be cleared again afterwards.
 */
using Mirelle.Engine.Storage;
using Mirelle.Tests;

namespace Mirelle.Engine.Tests.Storage;

/// <summary>Where each OS keeps the player's saves and photos, from the variables and known folders it has.</summary>
[Collection("engine")]
public sealed class UserFoldersTests : IDisposable
{
    private readonly TempFolder _tmp = new("folders");
    public void Dispose() => _tmp.Dispose();

    private static FolderSystem System(FolderOs os, string home, string vars, string known = "")
    {
        // Only the first '=' splits, so a value may hold more of them, and "XDG_DATA_HOME= " gives
        // a value of one space. An empty string gives no pairs; a repeated name or an entry
        // without '=' throws.
        static Dictionary<string, string> Pairs(string s) => s.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var v = Pairs(vars);
        var k = Pairs(known);
        // A name missing from the row comes back as null, which keeps "not set" apart from "set
        // but blank". Known folders are matched by the text of the enum value, so the keys in the
        // tables must be spelled exactly like it.
        return new FolderSystem
        {
            Os = os, Home = home,
            Variable = n => v.GetValueOrDefault(n),
            KnownFolder = f => k.GetValueOrDefault(f.ToString()),
        };
    }

    private static string HomeOf(FolderOs os) =>
        os switch { FolderOs.Windows => @"C:\Users\ana", FolderOs.MacOS => "/Users/ana", _ => "/home/ana" };

    /// <summary>
    /// A relative or blank variable counts as not set and the path falls back to one under home.
    /// XDG variables count on Linux alone, where the known folder is ignored. The server row ends
    /// in a backslash to show that the separator is not doubled.
    /// </summary>
    public static TheoryData<FolderOs, string, string, string> DataCases => new()
    {
        // os, variables, known folders, data folder
        { FolderOs.Linux, "", "", "/home/ana/.local/share/Mirelle" },
        { FolderOs.Linux, "XDG_DATA_HOME=/data/xdg", "", "/data/xdg/Mirelle" },
        { FolderOs.Linux, "XDG_DATA_HOME=relative/xdg", "", "/home/ana/.local/share/Mirelle" },     // never the working directory
        { FolderOs.Linux, "XDG_DATA_HOME= ", "", "/home/ana/.local/share/Mirelle" },
        { FolderOs.Linux, "APPDATA=/x", "ApplicationData=/home/ana/.config", "/home/ana/.local/share/Mirelle" },
        { FolderOs.Windows, "APPDATA=C:\\Users\\ana\\AppData\\Roaming", "ApplicationData=C:\\Users\\ana\\AppData\\Roaming", @"C:\Users\ana\AppData\Roaming\Mirelle" },
        { FolderOs.Windows, "APPDATA=D:\\Roam", "", @"D:\Roam\Mirelle" },
        { FolderOs.Windows, "APPDATA=Roam", "", @"C:\Users\ana\AppData\Roaming\Mirelle" },
        { FolderOs.Windows, "XDG_DATA_HOME=/data/xdg", "", @"C:\Users\ana\AppData\Roaming\Mirelle" },
        { FolderOs.Windows, "", "ApplicationData=\\\\server\\ana\\Roaming\\", @"\\server\ana\Roaming\Mirelle" },
        { FolderOs.MacOS, "", "", "/Users/ana/Library/Application Support/Mirelle" },
        { FolderOs.MacOS, "XDG_DATA_HOME=/data/xdg", "ApplicationData=/Users/ana/.config", "/Users/ana/Library/Application Support/Mirelle" },
    };

    [Theory, MemberData(nameof(DataCases))]
    public void Each_OS_keeps_saves_in_its_own_folder(FolderOs os, string vars, string known, string expected)
    {
        Assert.Equal(expected, UserFolders.Data(System(os, HomeOf(os), vars, known)));
    }

    /// <summary>
    /// {config} stands for the temp folder, whose path a static table cannot know. The row with
    /// both variables shows that XDG_PICTURES_DIR beats the user-dirs file.
    /// </summary>
    public static TheoryData<FolderOs, string, string, string> PicturesCases => new()
    {
        { FolderOs.Linux, "", "", "/home/ana/Pictures" },
        { FolderOs.Linux, "XDG_PICTURES_DIR=/photos", "MyPictures=/elsewhere", "/photos" },
        { FolderOs.Linux, "XDG_PICTURES_DIR=photos", "", "/home/ana/Pictures" },
        { FolderOs.Linux, "XDG_CONFIG_HOME={config}", "", "/home/ana/Bilder" },                       // from the user-dirs file
        { FolderOs.Linux, "XDG_PICTURES_DIR=/photos;XDG_CONFIG_HOME={config}", "", "/photos" },
        { FolderOs.Windows, "", "MyPictures=C:\\Users\\ana\\OneDrive\\Pictures", @"C:\Users\ana\OneDrive\Pictures" },
        { FolderOs.Windows, "XDG_PICTURES_DIR=/photos", "", @"C:\Users\ana\Pictures" },
        { FolderOs.MacOS, "", "MyPictures=/Users/ana/Pictures", "/Users/ana/Pictures" },
        { FolderOs.MacOS, "XDG_PICTURES_DIR=/photos", "", "/Users/ana/Pictures" },
    };

    [Theory, MemberData(nameof(PicturesCases))]
    public void Each_OS_saves_photos_under_its_own_Pictures_folder(FolderOs os, string vars, string known, string expected)
    {
        // Written for every row, but found only where XDG_CONFIG_HOME points here; $HOME then
        // becomes the row's home, giving /home/ana/Bilder.
        File.WriteAllText(_tmp.File("user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(expected, UserFolders.Pictures(System(os, HomeOf(os), vars.Replace("{config}", _tmp.Path), known)));
    }

    [Fact]
    public void The_command_line_folders_win_over_the_OS_choice()
    {
        try
        {
            AppPaths.SetPersistentDataPath(_tmp.File("data"));
            AppPaths.PicturesOverride = _tmp.File("pics");
            Assert.Equal(_tmp.File("data"), AppPaths.PersistentDataPath);
            Assert.Equal(_tmp.File("pics"), AppPaths.PicturesPath);
            // Null removes an override, so both paths must fall back to what UserFolders finds on
            // the real machine.
            AppPaths.SetPersistentDataPath(null);
            AppPaths.PicturesOverride = null;
            Assert.Equal(UserFolders.Data(FolderSystem.Current), AppPaths.PersistentDataPath);
            Assert.Equal(UserFolders.Pictures(FolderSystem.Current), AppPaths.PicturesPath);
        }
        finally
        {
            // Runs even when an assertion above fails; otherwise later tests would inherit these
            // folders.
            AppPaths.SetPersistentDataPath(null);
            AppPaths.PicturesOverride = null;
        }
    }
}

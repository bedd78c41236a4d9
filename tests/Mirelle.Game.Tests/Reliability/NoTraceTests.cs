using Mirelle.Engine.Storage;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>Tests leave nothing in the user's home: a headless world keeps its photos and data in its own folder,
/// and a test that drops its override still lands in the test run's temporary folder.</summary>
[Collection("engine")]
public class NoTraceTests
{
    [Fact]
    public void A_worlds_photos_and_data_stay_in_temporary_folders()
    {
        using var w = new GameWorld();
        Assert.StartsWith(w.DataDir, GardenTool.GalleryFolder());
        Assert.StartsWith(w.DataDir, AppPaths.PersistentDataPath);
        var pictures = AppPaths.PicturesOverride;
        try
        {
            AppPaths.PicturesOverride = null;
            AppPaths.SetPersistentDataPath(null);
            Assert.StartsWith(Path.GetTempPath(), GardenTool.GalleryFolder());
            Assert.StartsWith(Path.GetTempPath(), AppPaths.PersistentDataPath);
        }
        finally
        {
            AppPaths.PicturesOverride = pictures;
            AppPaths.SetPersistentDataPath(w.DataDir);
        }
    }
}

/// <summary>Work on a worker thread ends at a defined frame on the headless host, so a seeded run replays exactly
/// whatever the machine's speed: a photo takes as many frames to save whatever its size.</summary>
[Collection("engine")]
public class ReplayTests
{
    [Fact]
    public void A_photo_save_ends_at_the_same_frame_whatever_the_encoding_takes()
    {
        using var w = new GameWorld();
        int Frames(int width, int height)
        {
            var tex = new Mirelle.Engine.Assets.Texture2D("Capture", width, height, new byte[width * height * 4]);
            PhotoSaveResult? result = null;
            int start = Mirelle.Engine.GameTime.FrameCount;
            GameMain.instance.StartRoutine(GardenTool.SavePicture(tex, r => result = r));
            for (int i = 0; i < 600 && result == null; i++) { w.Host.StepFrame(); Thread.Sleep(0); }
            Assert.True(result is { Ok: true }, result?.Error ?? "the photo was not saved within 600 frames");
            Assert.StartsWith(w.DataDir, result!.Path);
            return Mirelle.Engine.GameTime.FrameCount - start;
        }
        Assert.Equal(Frames(8, 8), Frames(2160, 3840));
    }
}

/*
 * Plays photo mode through a headless game: opening it from the hub, posing, changing the
 * background, taking a picture, saving it and leaving. InPhotoMode brings a new world to the open
 * screen, and the tests then tap nodes by path and step the clock until a result can be seen. Grab
 * stands in for the window's screen read, so a shutter tap yields a known solid picture that can
 * be followed into the preview and the JPEG on disk. Saves finish on another thread, so AwaitSave
 * has to run before a save result is read. The last tests call the rectangle, file naming and
 * folder helpers directly, without a world.
 */
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Storage;
using Mirelle.Engine.UI;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Hub;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because PicturesOverride, FrameCapture.Grabber, CutPanel.ins and DressData.Instance are static,
/// so two worlds at once would overwrite each other's state.
/// </summary>
[Collection("engine")]
public class PhotoFlowTests : IDisposable
{
    private const string Cut = "CutPanel";
    private const string Poses = Cut + "/leftPanel/actionScroll/Viewport/Content/";
    private const string Bgs = Cut + "/bgScroll/Viewport/Content/";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own folder and can count the files in it exactly.
    /// </summary>
    private readonly TempFolder pictures = new("pictures");

    /// <summary>
    /// Set before the test body runs, so that saves land in the temp folder rather than in the
    /// pictures folder of whoever runs the tests.
    /// </summary>
    public PhotoFlowTests() => GardenTool.PicturesOverride = pictures.Path;

    /// <summary>
    /// Clears the static hooks as well as the folder: they outlive this instance, and a later test
    /// would otherwise be pointed at a folder that has been deleted.
    /// </summary>
    public void Dispose()
    {
        GardenTool.PicturesOverride = null;
        FrameCapture.Grabber = null;
        pictures.Dispose();
    }

    /// <summary>
    /// Opens photo mode in a window of the given size. The caller owns the returned world and must
    /// dispose it. The clock is stepped past the transition because CutPanel.ins and the bars'
    /// resting positions are read straight afterwards.
    /// </summary>
    private static GameWorld InPhotoMode(int width = 1080, int height = 1920)
    {
        var g = new GameWorld(new GameWorldOptions { Sdk = true, Width = width, Height = height }).AtHub();
        g.Host.Tap("UiMain/Bt_Cam");
        g.Host.Step(1.4f);                                       // hub out, screen in
        return g;
    }

    /// <summary>
    /// Read afresh on each use, since the instance belongs to the open screen. It is null once
    /// photo mode has been left, so use it only while the screen is up.
    /// </summary>
    private static CutPanel Panel => CutPanel.ins!;

    /// <summary>
    /// Name of the animation on track 0. It throws if there is no character or the track is empty,
    /// which fails the test at that point.
    /// </summary>
    private static string Animation(GameWorld g) => DressData.Instance.GetSpine()!.AnimationState.GetCurrent(0)!.AnimationName;

    /// <summary>Frames until <paramref name="done"/>, in real time too: the picture is encoded off the main thread.</summary>
    private static bool AwaitSave(GameWorld g, Func<bool> done)
    {
        // A wall clock limits the wait, because game time advances by whole frames however little
        // real time the encoder has had. The short sleep gives that thread room to work, and the
        // condition is evaluated once more at the end, so a save landing right at the limit still
        // counts.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            g.Host.StepFrame();
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// Filters on isShow so that an entry which is in the list but not on screen does not satisfy
    /// an assertion.
    /// </summary>
    private static List<string> Toasts() => DressTools.Instance.toastTipList.Where(t => t.isShow).Select(t => t.Text).ToList();

    /// <summary>The window's grab stand-in: a solid picture of the asked size, noting what was asked and whether
    /// any of the photo screen's controls were on screen at that moment.</summary>
    private sealed class Grab
    {
        public readonly List<Rect> Rects = new();
        public readonly List<string> ControlsOnScreen = new();

        /// <summary>
        /// Hooks the end of the frame, so a request is served after that frame's changes, including
        /// the hiding of the controls. The event holds the closure and the closure holds this
        /// object, which is why callers may discard the instance with "_ = new Grab(g)".
        /// </summary>
        public Grab(GameWorld g)
        {
            g.Host.FrameEnded += () => FrameCapture.Service(r =>
            {
                Rects.Add(r);
                // Takes in rightPanel, which the eye button leaves on screen: the shutter has to
                // hide that bar too, even from the eye-off view.
                foreach (var part in new[] { "leftPanel", "rightPanel", "bgScroll", "panel" })
                    if (g.Host.IsActive(Cut + "/" + part)) ControlsOnScreen.Add(part);
                int w = (int)r.Width, h = (int)r.Height;
                // Four bytes a pixel: a grab of 1078 x 1618 needs 6,976,816 bytes. The one opaque
                // colour lets the saved file be recognised later by sampling a single pixel.
                var px = new byte[w * h * 4];
                for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 120; px[i + 2] = 60; px[i + 3] = 255; }
                return new Texture2D("Capture", w, h, px);
            });
        }
    }

    [Fact]
    public void PosesBackgroundsAndTheEyePairWorkAndLeavingRestoresTheHub()
    {
        using var g = InPhotoMode();
        Assert.True(g.Host.IsActive(Cut));
        Assert.Equal(4, GameOnlyTime.instance.gametypeid);
        Assert.Equal([5, 6, 7, 8, 9, 10], Panel.actionArr.Select(a => a.action));
        // The expected count comes from the constant table, where the backgrounds are one string
        // joined by underscores, so adding a background there does not break this test.
        Assert.Equal(GlobalExcelData.constantExcelData.GetParam1(19)!.Split('_').Length, Panel.bgArr.Length);
        Assert.All(Panel.actionArr, a => Assert.Equal(0, a.check!.Alpha));
        Assert.Equal([true, false], Panel.bgArr.Take(2).Select(b => b.check!.ActiveSelf));
        Assert.Equal((100f, -100f, 360f), (Panel.left!.AnchoredPosition.X, Panel.right!.AnchoredPosition.X, Panel.bgRect!.AnchoredPosition.Y));
        Assert.False(g.Host.IsActive(Cut + "/mb"));
        // CutFraming gives the height and scale the character should have in photo mode, compared
        // here as one pair with her actual transform.
        Assert.Equal(DressTools.CutFraming(), (DressData.Instance.GetSpine()!.GetTransform()!.LocalPosition.Y, DressData.Instance.GetSpine()!.GetTransform()!.LocalScale.X));

        // A pose plays once; the same pose again does not restart it.
        g.Host.Tap(Poses + "action7");
        var entry = DressData.Instance.GetSpine()!.AnimationState.GetCurrent(0);
        Assert.Equal("pose_elegant", entry!.AnimationName);
        Assert.False(entry.Loop);
        Assert.Equal(1, Panel.actionArr.Single(a => a.action == 7).check!.Alpha);
        g.Host.Step(0.1f);
        g.Host.Tap(Poses + "action7");
        // Compares the entry object rather than the animation name, because a restarted pose would
        // carry the same name and go unnoticed.
        Assert.Same(entry, DressData.Instance.GetSpine()!.AnimationState.GetCurrent(0));
        g.Host.Step(entry.Duration + 1);                          // she holds the pose for the picture
        Assert.Same(entry, DressData.Instance.GetSpine()!.AnimationState.GetCurrent(0));
        Assert.Equal(entry.Duration * CutPanel.PoseHold, entry.TrackTime, 1);

        // A background shows as the common background; the same one again changes nothing.
        g.Host.Tap(Bgs + "bg3/bg");
        Assert.EndsWith("bgitem/3.png", g.Host.SpriteName("UiCommBg/bg") ?? UiCommBg.Ins.imagebg!.Sprite!.Name);
        Assert.True(Panel.bgArr[3].check!.ActiveSelf);
        Assert.False(Panel.bgArr[0].check!.ActiveSelf);
        // Blanks the sprite as a marker: if tapping the background already chosen applied it
        // again, the sprite would be set and the null check below would fail.
        UiCommBg.Ins.imagebg!.Sprite = null;
        g.Host.Tap(Bgs + "bg3/bg");
        Assert.Null(UiCommBg.Ins.imagebg.Sprite);

        // Eye off: the bars go, the banner closes, eye on comes; eye on brings everything back.
        Assert.Contains("banner", g.Presenter.Banners);
        g.Host.Tap(Cut + "/rightPanel/eyeOffBtn");
        Assert.Equal([false, false, false], new[] { "leftPanel", "bgScroll", "panel" }.Select(p => g.Host.IsActive(Cut + "/" + p)));
        Assert.DoesNotContain("banner", g.Presenter.Banners);
        Assert.True(g.Host.IsActive(Cut + "/rightPanel/eyeOnBtn"));
        Assert.False(g.Host.IsActive(Cut + "/rightPanel/eyeOffBtn"));
        g.Host.Tap(Cut + "/rightPanel/eyeOnBtn");
        Assert.Equal([true, true, true], new[] { "leftPanel", "bgScroll", "panel" }.Select(p => g.Host.IsActive(Cut + "/" + p)));
        Assert.Contains("banner", g.Presenter.Banners);

        // Leaving: live idle on the character, the common background back, the screen unloaded, the hub in.
        g.Host.Tap(Cut + "/rightPanel/eyeOffBtn");
        Panel.Close();
        // Checked before any time passes: the idle has to start with the call to Close, while the
        // unloading of the screen needs the step that follows.
        Assert.Equal("live_idle", Animation(g));
        Assert.True(DressData.Instance.GetSpine()!.AnimationState.GetCurrent(0)!.Loop);
        g.Host.Step(1.5f);
        Assert.Null(g.Host.Node(Cut));
        Assert.Null(CutPanel.ins);
        Assert.EndsWith("bgitem/0.png", UiCommBg.Ins.imagebg.Sprite!.Name);
        Assert.Contains("banner", g.Presenter.Banners);
        Assert.Equal(0, GameOnlyTime.instance.gametypeid);
        Assert.True(g.Host.IsTappable("UiMain/Bt_Cam"));
        Assert.Equal(0, DressData.Instance.GetSpine()!.GetTransform()!.LocalPosition.Y, 1);
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // from the eye-off view
    public void TheShutterTakesACleanPictureOfTheFrameAndTheSaveWritesARealJpegEachTime(bool eyeOff)
    {
        using var g = InPhotoMode(1080, 2340);
        var grab = new Grab(g);
        if (eyeOff) g.Host.Tap(Cut + "/rightPanel/eyeOffBtn");
        g.Host.Tap(Cut + "/rightPanel/shotBtn");
        // The preview cannot be expected right after the tap, since the grab is served at the end
        // of a frame; hence a wait of up to three seconds.
        Assert.True(g.Host.RunUntil(() => g.Host.IsActive(Cut + "/cutPanel"), 3));

        // The rectangle a 1080 x 2340 phone reads: 1078 x 1618 from 560 up the screen (162 down from the top).
        var r = Assert.Single(grab.Rects);
        Assert.Equal((0f, 2340f - 560 - 1618, 1078f, 1618f), (r.X, r.Y, r.Width, r.Height));
        Assert.Empty(grab.ControlsOnScreen);
        Assert.Equal(eyeOff, !g.Host.IsActive(Cut + "/leftPanel"));           // the view the player had comes back
        Assert.True(g.Host.IsActive(Cut + "/rightPanel"));
        var shown = Panel.saveImage!.spr!.Sprite!;
        Assert.Equal((1078f, 1618f), (shown.Width, shown.Height));
        Assert.Equal(LocalizationManager.GetTranslation("1033"), g.Host.LabelText(Cut + "/cutPanel/bg/saveBtn/textname"));
        Assert.Equal(LocalizationManager.GetTranslation("1032"), g.Host.LabelText(Cut + "/cutPanel/bg/backBtn/textname"));

        var saved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            g.Host.Tap(Cut + "/cutPanel/bg/saveBtn");
            // LastSave still holds the first result while the second save is running, so waiting
            // for non-null would pass at once with the old path. Requiring a path not seen before
            // waits for the new file.
            Assert.True(AwaitSave(g, () => Panel.saveImage.LastSave is { Path: { } p } && !saved.Contains(p)));
            saved.Add(Panel.saveImage.LastSave!.Path!);
        }
        var folder = Path.Combine(pictures.Path, "Mirelle");
        // Both sides are sorted because GetFiles promises no order. Equality also shows that two
        // saves left exactly two files, with nothing overwritten and no extra file beside them.
        Assert.Equal(saved.Order(), Directory.GetFiles(folder).Order());
        foreach (var file in saved)
        {
            Assert.EndsWith(".jpg", file);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal([0xFF, 0xD8, 0xFF], bytes.Take(3));                   // JPEG, not PNG under a .jpg name
            var pic = Texture2D.Decode("saved", bytes);
            Assert.Equal((1078, 1618), (pic.Width, pic.Height));
            // Byte offset of the middle pixel: row 809 times 1078 plus column 539 is pixel
            // 872,641, and times four is 3,490,564. JPEG is lossy, so each channel may differ by
            // up to 10 from the 200, 120, 60 that Grab painted.
            int mid = (pic.Height / 2 * pic.Width + pic.Width / 2) * 4;
            Assert.InRange(pic.Pixels[mid], 190, 210);
            Assert.InRange(pic.Pixels[mid + 1], 110, 130);
            Assert.InRange(pic.Pixels[mid + 2], 50, 70);
        }
        Assert.Contains(LocalizationManager.GetTranslation("1401"), Toasts());
        // The toast naming the folder follows the first one after SavedInDelay, so the clock is
        // moved just past that.
        g.Host.Step(SaveImageItem.SavedInDelay + 0.1f);
        Assert.Contains(SaveImageItem.SavedInText(folder), Toasts());                  // the next toast names the folder
        Assert.Contains(folder, SaveImageItem.SavedInText(folder));                    // a temp folder, not under home
        // A path under the user's home is shortened to start with "~", while the temp folder above
        // is shown in full.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Contains("~/Pictures/Mirelle", SaveImageItem.SavedInText(home + "/Pictures/Mirelle"));
        Assert.Empty(g.Errors);

        // Close keeps photo mode; back then only closes the preview too.
        g.Host.Tap(Cut + "/cutPanel/closeBtn");
        Assert.False(g.Host.IsActive(Cut + "/cutPanel"));
        Assert.True(g.Host.IsActive(Cut));
    }

    /// <summary>
    /// The expected heights are canvas units, not pixels: 540 x 1170 has the same shape as 1080 x
    /// 2340 and so the same -195.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, -300)]
    [InlineData(1080, 2340, -195)]
    [InlineData(540, 1170, -195)]     // a window at half the size: the same, in canvas units
    [InlineData(768, 1024, -300)]     // tablet
    public void ThePreviewPictureSitsAtItsRulesHeightInsideItsCard(int width, int height, float y)
    {
        using var g = InPhotoMode(width, height);
        _ = new Grab(g);
        for (int shot = 0; shot < 2; shot++)                     // a second picture lands at the same place
        {
            g.Host.Tap(Cut + "/rightPanel/shotBtn");
            Assert.True(g.Host.RunUntil(() => g.Host.IsActive(Cut + "/cutPanel"), 3));
            var spr = Panel.saveImage!.spr!;
            Assert.Equal(y, spr.Transform.LocalPosition.Y, 1);
            var picture = g.Host.ScreenRect(Cut + "/cutPanel/Mask/spr");
            var card = g.Host.ScreenRect(Cut + "/cutPanel/Mask");
            // The centre must lie in the card and the top and bottom edges may pass it by one
            // pixel at most, which allows for rounding when canvas units are scaled to the window.
            Assert.True(card.Contains(picture.Center) && picture.YMin >= card.YMin - 1 && picture.YMax <= card.YMax + 1, $"{picture} inside {card}");
            Assert.False(picture.Overlaps(g.Host.ScreenRect(Cut + "/cutPanel/bg/saveBtn")));
            g.Host.Tap(Cut + "/cutPanel/closeBtn");
            g.Host.StepFrame();
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void AnUnwritablePicturesFolderGivesAClearToastAndKeepsThePreview()
    {
        using var g = InPhotoMode();
        _ = new Grab(g);
        // An ordinary file stands where the folder is expected, so creating a folder beneath it
        // fails without relying on file permissions, which differ between systems and users.
        var blocker = Path.Combine(pictures.Path, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        GardenTool.PicturesOverride = blocker;
        g.Host.Tap(Cut + "/rightPanel/shotBtn");
        Assert.True(g.Host.RunUntil(() => g.Host.IsActive(Cut + "/cutPanel"), 3));
        g.Host.Tap(Cut + "/cutPanel/bg/saveBtn");
        // Any result ends this wait, success or failure, so that the failure itself can be
        // examined below.
        Assert.True(AwaitSave(g, () => Panel.saveImage!.LastSave != null));
        Assert.False(Panel.saveImage!.LastSave!.Ok);
        Assert.Contains(LocalizationManager.GetTranslation(SaveImageItem.SaveFailedTerm), Toasts());
        Assert.DoesNotContain(LocalizationManager.GetTranslation("1401"), Toasts());
        Assert.True(g.Host.IsActive(Cut + "/cutPanel"));                      // the picture is still there to retry
        Assert.NotNull(Panel.saveImage.spr!.Sprite);
        Assert.True(Panel.saveImage.saveBtn!.Interactable);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
        Assert.Empty(g.Errors);

        GardenTool.PicturesOverride = pictures.Path;                           // fixed: the same picture saves
        g.Host.Tap(Cut + "/cutPanel/bg/saveBtn");
        // Waits for a successful result, because LastSave holds the earlier failure until the
        // retry completes.
        Assert.True(AwaitSave(g, () => Panel.saveImage.LastSave is { Ok: true }));
        Assert.Single(Directory.GetFiles(Path.Combine(pictures.Path, "Mirelle")));
    }

    [Fact]
    public void TheBackButtonOfThePreviewLeavesPhotoMode()
    {
        using var g = InPhotoMode();
        _ = new Grab(g);
        g.Host.Tap(Cut + "/rightPanel/shotBtn");
        Assert.True(g.Host.RunUntil(() => g.Host.IsActive(Cut + "/cutPanel"), 3));
        g.Host.Tap(Cut + "/cutPanel/bg/backBtn");
        g.Host.Step(1.5f);
        Assert.Null(g.Host.Node(Cut));
        Assert.Equal("live_idle", Animation(g));
        Assert.True(g.Host.IsTappable("UiMain/Bt_Cam"));
    }

    /// <summary>
    /// The y of the result counts up from the bottom of the window, whereas the rectangles Grab
    /// receives count down from the top. For 1080 x 2340, y 560 and height 1618 reach 2178, which
    /// leaves 162 above the picture.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, false, 0, 560, 1078, 1618)]   // the phone the numbers were made for
    [InlineData(1080, 1920, false, 0, 200, 1078, 1618)]
    [InlineData(1440, 3200, false, 0, 670, 1438, 2258)]
    [InlineData(1536, 2048, true, 0, 300, 1534, 1646)]    // tablet layout
    [InlineData(540, 960, false, 0, 100, 539, 809)]       // half size: the same framing, scaled
    [InlineData(720, 2400, false, 0, 793, 719, 1079)]     // narrow and tall, where the bare formula goes negative
    [InlineData(180, 1200, false, 0, 498, 180, 270)]
    [InlineData(768, 1024, true, 0, 213, 767, 738)]
    [InlineData(1080, 250, false, 0, 0, 1080, 250)]        // too short for the bars: the whole window
    public void TheCaptureRectangleIsValidOnEveryWindowShape(int w, int h, bool pad, int x, int y, int width, int height)
    {
        var r = GardenTool.CaptureRect(w, h, pad);
        Assert.Equal((x, y, width, height), r);
        Assert.True(r.Width >= 1 && r.Height >= 1 && r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h);
    }

    [Fact]
    public void AResizedWindowIsCapturedAsItIsNow()
    {
        using var g = InPhotoMode();
        var grab = new Grab(g);
        // The size changes after photo mode has opened, so a rectangle worked out on opening would
        // be wrong for the grab.
        g.Host.Resize(720, 2400);
        g.Host.StepFrame();
        g.Host.Tap(Cut + "/rightPanel/shotBtn");
        Assert.True(g.Host.RunUntil(() => grab.Rects.Count == 1, 3));
        var (x, y, w, h) = GardenTool.CaptureRect(720, 2400, UiManager.instance.IsPad);
        // Turns the bottom-up y into the top-down one of the grab. With the 720 x 2400 phone row
        // above, that is 2400 - 793 - 1079 = 528.
        Assert.Equal(new Rect(x, 2400 - y - h, w, h), grab.Rects[0]);
    }

    [Fact]
    public void NamesUseTheTwentyFourHourClockAndNeverOverwrite()
    {
        // Not created here, so WriteNew has to make the folder itself.
        var folder = Path.Combine(pictures.Path, "names");
        var morning = new DateTime(2026, 12, 24, 1, 2, 3, DateTimeKind.Utc);
        // The first and third times share minutes and seconds and differ by twelve hours, so a
        // twelve-hour clock would give both the same stem. The fourth call finds the plain name
        // and the _2 name taken and moves on to _3.
        var written = new[]
        {
            GardenTool.WriteNew(folder, morning, ".jpg", [1]),
            GardenTool.WriteNew(folder, morning, ".jpg", [2]),              // the same second
            GardenTool.WriteNew(folder, morning.AddHours(12), ".jpg", [3]), // twelve hours on, to the second
            GardenTool.WriteNew(folder, morning, ".jpg", [4]),
        };
        Assert.Equal(["20261224010203.jpg", "20261224010203_2.jpg", "20261224130203.jpg", "20261224010203_3.jpg"],
                     written.Select(Path.GetFileName));
        // Each call wrote a different byte, so a file overwritten by a later call would show the
        // wrong content.
        for (int i = 0; i < written.Length; i++) Assert.Equal([(byte)(i + 1)], File.ReadAllBytes(written[i]));
        Assert.Equal(4, Directory.GetFiles(folder).Length);                     // no temporary file left behind
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ana/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", null)]                            // the home folder itself means "not set" in user-dirs
    [InlineData("XDG_PICTURES_DIR=$HOME/Pictures", null)]                       // unquoted: not the file's format
    [InlineData("XDG_PICTURES_DIR=\"relative/dir\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$OTHER/x\"", null)]
    [InlineData("", null)]
    public void ThePicturesFolderComesFromTheUserDirsFile(string content, string? expected)
    {
        var file = Path.Combine(pictures.Path, "user-dirs.dirs");
        File.WriteAllText(file, content);
        // The home folder is passed in, so "$HOME/Bilder" becomes "/home/ana/Bilder" on any
        // machine. Null means the file gives no usable folder, and a missing file gives null as
        // well.
        Assert.Equal(expected, UserFolders.ReadUserDirs(file, "/home/ana"));
        Assert.Null(UserFolders.ReadUserDirs(Path.Combine(pictures.Path, "missing"), "/home/ana"));
        // The override set in the constructor decides the gallery folder, whatever the file just
        // written says.
        Assert.Equal(Path.Combine(pictures.Path, "Mirelle"), GardenTool.GalleryFolder());
    }
}

using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Data;

/// <summary>Progress reaches the disk about a second after it changes, without a focus loss; nothing of the profile
/// before it has been read; and a store that cannot be written is told to the player once.</summary>
[Collection("engine")]
public class ProgressKeeperFlowTests
{
    static SaveDocument OnDisk(GameWorld w) => SaveDocument.FromBytes(File.ReadAllBytes(w.StoreFile));

    public static TheoryData<string, Action, Func<SaveDocument, bool>> Changes => new()
    {
        { "reward", () => PlayerData.CostDiamond(-123), d => d.Read("Diamond", 0) == PlayerData.Diamond },
        { "fans", () => PlayerData.CostFans(77), d => d.Read("Fans", 0) == 77 },
        { "purchase", () => PlayerData.hasshop.Add(GlobalExcelData.dressShopExcelData.items[0].id), d => d.Read("hasshop", new List<int>()).Count == 1 },
        { "unlock", () => DressData.Instance.SaveSuitID(GlobalExcelData.peopleExcelData.items[^1].id),
            d => d.Read(DressAssetsPath.UnlockDressList, new List<int>()).Count == DressData.Instance.UnlockList.Count },
        { "guide step", () => PlayerData.guideindex++, d => d.Read("guideindex", 0) == PlayerData.guideindex },
        { "name", () => PlayerData.name = "Ana", d => d.Read("name", "") == "Ana" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_on_disk_a_second_later_without_a_focus_loss(string what, Action change, Func<SaveDocument, bool> saved)
    {
        using var w = new GameWorld().AtHub();
        w.Host.Step(2f);
        var before = File.ReadAllBytes(w.StoreFile);
        change();
        w.Host.Step(ProgressKeeper.WriteDelay * 0.5f);
        Assert.Equal(before, File.ReadAllBytes(w.StoreFile));             // gathered, not written at once
        w.Host.Step(ProgressKeeper.WriteDelay * 0.6f + 0.05f);
        Assert.True(saved(OnDisk(w)), $"{what} is not on disk {ProgressKeeper.WriteDelay * 1.1f:0.0} s after it happened");
        var after = File.GetLastWriteTimeUtc(w.StoreFile);
        w.Host.Step(3f);                                                   // nothing changed: nothing written
        Assert.Equal(after, File.GetLastWriteTimeUtc(w.StoreFile));
        Assert.Empty(w.Errors);
    }

    /// <summary>In the game the keeper's write goes to a worker: it still lands, and a write made after it (a focus
    /// loss) is never overwritten by it, however the two meet.</summary>
    [Fact]
    public void A_write_on_a_worker_lands_and_never_over_a_later_one()
    {
        using var w = new GameWorld().AtHub();
        LocalDataManager.WritesInBackground = true;
        try
        {
            w.Host.Step(2f);
            for (int i = 1; i <= 5; i++)
            {
                PlayerData.CostFans(100);
                w.Host.Step(ProgressKeeper.WriteDelay + 0.1f);                  // the keeper hands its write over
                if (i % 2 == 0) PlayerData.CostFans(1);                          // newer than what the worker holds
                if (i % 2 == 0) w.Host.SetFocus(false);
                LocalDataManager.Instance.AwaitWrites();
                Assert.Equal(PlayerData.Fans, OnDisk(w).Read("Fans", 0));
                if (i % 2 == 0) w.Host.SetFocus(true);
            }
            Assert.Empty(w.Errors);
        }
        finally { LocalDataManager.WritesInBackground = false; }
    }

    [Fact]
    public void On_the_title_nothing_of_the_profile_is_written()
    {
        using var w = new GameWorld();
        PlayerData.Diamond = 5;   // start values, never read from the store
        w.Host.Step(3f);
        var doc = OnDisk(w);
        Assert.False(doc.HasKey("Diamond"));
        Assert.Equal(["globleDataId"], doc.Keys.ToArray());
    }

    /// <summary>A disk that takes no more writes.</summary>
    sealed class FullDisk : ISaveFileSystem
    {
        public bool Exists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void WriteDurable(string path, byte[] bytes) => throw new IOException("No space left on device");
        public void Move(string from, string to) => File.Move(from, to, true);
        public void Delete(string path) => File.Delete(path);
        public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_told_once_naming_the_folder_and_play_goes_on()
    {
        SaveNotices.Reset();
        using var w = new GameWorld(new GameWorldOptions { Boot = false });
        LocalDataManager.Instance.FileSystem = new FullDisk();
        GameScene.Boot();
        w.AwaitStart();
        w.Host.Step(0.3f);
        var folder = Path.Combine(w.DataDir, "GlobleData");
        List<string> Toasts() => DressTools.Instance.toastTipList.Where(t => t.isShow).Select(t => t.Text).ToList();
        var toast = Assert.Single(Toasts());          // the store's first write, at start, already failed
        Assert.Contains(folder, toast);
        Assert.Contains("Progress cannot be saved", toast);

        w.Host.Step(4f);
        w.AtHub();
        PlayerData.CostDiamond(-10);
        w.Host.Step(2f);
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.Step(0.3f);
        Assert.Empty(Toasts());                        // once a run
        Assert.Single(w.Errors, e => e.Contains("No space left on device"));   // logged once while it keeps failing
        Assert.True(w.Host.IsActive("UiMain/ButtonRoot/Bt_DressUp"));
        SaveNotices.Reset();
    }
}

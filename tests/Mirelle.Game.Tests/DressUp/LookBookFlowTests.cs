/*
 * Drives the lookbook by taps and keys in a headless game and checks that the outfit on the rig,
 * the book in memory and the text stored under LookBook.StoreKey agree. A typical test dresses the
 * rig with DressAs, keeps the look, opens the grid with OpenBook, picks a card with TapLook and
 * compares through AssertWears. A restart is played as a second world on the first one's data
 * folder, so the first world has to keep its data and quit before the next one opens. The book,
 * the panels and the offscreen renderer are reached through static members, which is why the class
 * belongs to the collection that runs one test at a time.
 */
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Dress;
using Mirelle.Game.Tests.Live;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>The lookbook on the real game and content: keeping looks from the dress-up screen, wearing them there and
/// in the solo live's dressing room, across a restart; locked items, a full book, damaged and older stores, the
/// menu and its keys, and the pictures drawn off screen.</summary>
[Collection("engine")]
public class LookBookFlowTests
{
    private const string Panel = "LookBookPanel";
    /// <summary>
    /// Cards are addressed by position below this path, counted from zero: the first look is
    /// "look0", its menu button "look0/Bt_More". The cell for keeping a new look is "add".
    /// </summary>
    private const string Grid = Panel + "/panel/ItemScroll/Viewport/Content/";

    /// <summary>
    /// Looked up on every use instead of being held, so a test that opens a second world does not
    /// go on reading the book of the first.
    /// </summary>
    private static LookBook Book => DressData.Instance.Looks;
    /// <summary>
    /// The slots DressAs changes. The other slots stay as the rig had them, so two looks made by
    /// DressAs on the same base outfit differ only here and in the hat's colour.
    /// </summary>
    private static readonly int[] LookSlots = [2, 10, 11, 15];
    private static readonly string[] FirstThreeNames = ["Look 1", "Look 2", "Look 3"];
    private static readonly string[] KeptNames = ["one", "three"];

    /// <summary>
    /// Items that are shown and need no unlocking, in table order. Callers index into the result,
    /// so [1] needs a slot with at least two such items.
    /// </summary>
    private static List<int> FreeItems(int slot) =>
        GlobalExcelData.dressUpExcelData.items!.Where(d => d.SlotID == slot && d.Show == 1 && d.UnlockType == 0).Select(d => d.id).ToList();

    /// <summary>Look number <paramref name="k"/>: its own hair, shoes, hat and bag, the hat in colourway k + 1.</summary>
    private static void DressAs(SpinePeoPleItem rig, int k)
    {
        // The remainder wraps the choice, so k may exceed the number of items: with 5 hats, k = 7
        // picks items[2]. TakeOn is called only when the slot does not hold that item yet, so
        // dressing as the same k twice changes nothing.
        foreach (int slot in LookSlots)
        {
            var items = FreeItems(slot);
            int id = items[k % items.Count];
            if (rig.spineData.GetDressItemID(slot) != id) rig.TakeOn(id, true);
        }
        int hat = rig.spineData.GetDressItemID(11);
        // The remainder runs over the colourways without number 0, so the hat is always given a
        // chosen colour: with 4 colourways k = 0, 1, 2, 3 gives 1, 2, 3, 1. The hat must have at
        // least two colourways, or the divisor is zero.
        rig.SetVariant(hat, 1 + k % (GlobalExcelData.itemColourExcelData.GetCount(hat) - 1));
    }

    /// <summary>
    /// Works wherever the dress-up panel is up, including the solo live's dressing room, because
    /// both show the button under the same path. The assertion stops a test here instead of at a
    /// later tap on a missing card.
    /// </summary>
    private static void OpenBook(HeadlessHost host)
    {
        host.Tap("DressPanel/rightPanel/looksBtn");
        host.Step(0.3f);
        Assert.True(host.IsActive(Panel + "/panel"), "the lookbook opens");
    }

    /// <summary>Taps look number <paramref name="i"/> (in book order) in the grid.</summary>
    private static void TapLook(HeadlessHost host, int i)
    {
        host.Tap(Grid + "look" + i);
        host.Step(0.3f);
    }

    /// <summary>
    /// Reads the visible toasts without a DressUpWorld, for the part of a test that is played in a
    /// SoloLive.
    /// </summary>
    private static List<string> Toasts => DressTools.Instance.toastTipList.Where(t => t.isShow).Select(t => t.Text).ToList();

    /// <summary>
    /// Compares whole dictionaries, so a piece or colour left over from the outfit worn before
    /// fails as surely as a missing one. GetVariant is asked as well, because it is a separate way
    /// to read the colour from the stored Variants.
    /// </summary>
    private static void AssertWears(SpinePeoPleItem rig, SavedLook look)
    {
        Assert.Equal(look.Slots, rig.spineData.DressBodyDataDic);
        Assert.Equal(look.Colourways, rig.spineData.Variants);
        foreach (var p in look.Colourways) Assert.Equal(p.Value, rig.spineData.GetVariant(p.Key));
    }

    /// <summary>
    /// Three looks are kept in one run, one of them is worn in the solo live, and all three are
    /// worn again after a restart. The data folder's path is taken out of the first world because
    /// it is needed after that world is disposed.
    /// </summary>
    [Fact]
    public void ThreeKeptLooksSurviveASoloLiveAndARestartAndEachWearsExactlyItsItemsAndColours()
    {
        string dir;
        List<SavedLook> kept;
        using (var s = new SoloLive(keep: true))
        {
            dir = s.W.DataDir;
            DressPanel.Ins.SetShow(DressPanelType.Normal);
            s.Host.Step(1f);
            for (int k = 0; k < 3; k++)
            {
                DressAs(s.Main, k);
                s.Host.Tap("DressPanel/rightPanel/keepBtn");
                s.Host.Step(0.2f);
            }
            Assert.Equal(3, Book.Looks.Count);
            Assert.Equal(FirstThreeNames, Book.Looks.Select(l => l.Name));
            // Formatting and parsing each look makes a copy that shares nothing with the book, so
            // later changes to the book cannot slip into the expected values. It also sends every
            // look through the stored text form once.
            kept = Book.Looks.Select(l => LookBook.Parse(LookBook.Format(l), out _)!).ToList();
            // Only the hat was given a colourway, so a second entry would mean that colours of
            // other pieces, or of hats worn earlier, were kept too.
            Assert.All(kept, l => Assert.Single(l.Colourways));
            DressPanel.ins!.Hide();
            s.Host.Step(0.5f);

            // The solo live starts from the base outfit, as ever; the dressing room wears a kept look in one tap.
            s.TapSoloLive();
            s.TakeTask();
            OpenBook(s.Host);
            // The middle look is taken because the rig was last dressed as the third one, so
            // wearing it has to change something.
            TapLook(s.Host, 1);
            Assert.False(s.Host.IsActive(Panel + "/panel"));
            AssertWears(s.Main, kept[1]);
            Assert.Contains(DressUpWorld.Text(OutfitCode.TermWorn), Toasts);
            s.Dress(0);
            s.GoLive();
            s.ToResult();
            s.CollectPlain();
            s.BackToHub();
            // Playing the whole live, with its own dressing and result, must not add or drop a
            // look.
            Assert.Equal(3, Book.Looks.Count);
            s.Host.Quit();
        }
        using var again = new DressUpWorld(dataDir: dir);
        Assert.Equal(3, Book.Looks.Count);
        again.Open();
        for (int k = 0; k < 3; k++)
        {
            var look = Book.Looks[k];
            Assert.Equal(kept[k].Name, look.Name);
            // The time is compared too, so loading may not stamp the looks anew.
            Assert.Equal(kept[k].Time, look.Time);
            OpenBook(again.Host);
            TapLook(again.Host, k);
            AssertWears(again.Main, kept[k]);
        }
        Assert.Empty(again.Game.Errors);
    }

    /// <summary>
    /// The look is put into the book directly, since the screen offers no way to keep items she
    /// does not own. Of the three changed slots, 6 holds an item behind a video, 12 an id missing
    /// from the table and 2 a free item, so two pieces are left out and one is worn.
    /// </summary>
    [Fact]
    public void ALookWithItemsNoLongerOwnedWearsTheRestAndSaysHowManyWereLeftOut()
    {
        using var w = new DressUpWorld();
        w.Open();
        var adItem = GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == 6 && d.Show == 1 && d.UnlockType == 1).id;
        var outfit = new Dictionary<int, int>(w.Worn) { [6] = adItem, [12] = 149129999, [2] = FreeItems(2)[1] };
        var look = Book.Add(outfit, new Dictionary<int, int> { [adItem] = 2 }, "old")!;
        // Worn is the rig's live dictionary, so the state before wearing has to be copied to be
        // compared afterwards.
        var before = new Dictionary<int, int>(w.Worn);
        OpenBook(w.Host);
        TapLook(w.Host, 0);
        Assert.Equal(FreeItems(2)[1], w.Worn[2]);                 // the rest is worn
        Assert.Equal(before[6], w.Worn[6]);                        // a locked item leaves the slot as it was
        Assert.Equal(before[12], w.Worn[12]);                      // so does an item the game no longer has
        // The look carries a colourway for the locked item. It must be dropped together with the
        // item, or the rig would hold a colour for something it does not wear.
        Assert.DoesNotContain(adItem, w.Main.spineData.Variants.Keys);
        Assert.Contains(LookBookPanel.Say(OutfitCode.TermWornLocked, 2), w.Toasts);
        Assert.Equal(outfit, look.Slots);                          // the kept look is not changed by wearing it
    }

    [Fact]
    public void TheThirteenthLookAsksWhichOneToReplaceAndReplacesItAfterAYes()
    {
        using var w = new DressUpWorld();
        w.Open();
        // Fills the book to its last place. A look that is already kept is turned away, as checked
        // below, so the outfits of these passes have to differ from each other for the count to
        // reach the capacity.
        for (int k = 0; k < LookBook.Capacity; k++)
        {
            DressAs(w.Main, k);
            LookBookPanel.KeepCurrent();
        }
        Assert.Equal(LookBook.Capacity, Book.Looks.Count);
        w.Host.Step(2f);   // the keeping toasts float away
        // She wears what look 3 already is: nothing new to keep.
        LookBookPanel.Wear(Book.Looks[3]);
        w.Host.Step(2f);
        w.Tap("DressPanel/rightPanel/keepBtn");
        // The book is full at this point, yet it does not open: the check for an equal look comes
        // before the question of which one to replace.
        Assert.False(w.Host.IsActive(Panel + "/panel"));
        Assert.Contains(DressUpWorld.Text(LookBookPanel.TermAlreadyKept), w.Toasts);

        w.Main.TakeOff(w.Worn[15]);                                          // no kept look goes without a bag
        // Copied now, because the looks worn or replaced later must be measured against the outfit
        // as it was when the button was pressed.
        var wanted = new Dictionary<int, int>(w.Worn);
        w.Tap("DressPanel/rightPanel/keepBtn");
        Assert.True(w.Host.IsActive(Panel + "/panel"), "a full book opens to choose the look to replace");
        Assert.False(w.Host.IsActive(Grid + "add"));
        Assert.Equal(DressUpWorld.Text(LookBookPanel.TermFull), w.Host.Node(Panel + "/panel/hint")!.GetComponent<Label>()!.Text);
        // The object itself is held, so the test can tell a look rewritten in place from a new one
        // put in its position.
        var third = Book.Looks[2];
        TapLook(w.Host, 2);
        Assert.True(w.Host.IsActive(Panel + "/confirm/card"));
        Assert.Equal(DressUpWorld.Text(LookBookPanel.TermReplace), Caption(w.Host, Panel + "/confirm/card/Bt_Yes/Text"));
        w.Tap(Panel + "/confirm/card/Bt_Back");                     // no: nothing changes
        Assert.NotEqual(wanted, third.Slots);
        // The same card is tapped again without pressing the keep button a second time: answering
        // no leaves the book still waiting for a choice.
        TapLook(w.Host, 2);
        w.Tap(Panel + "/confirm/card/Bt_Yes");
        Assert.Equal(wanted, third.Slots);
        Assert.Equal(LookBook.Capacity, Book.Looks.Count);
        Assert.Same(third, Book.Looks[2]);
        // The store holds one look per line in book order, so stored[2] belongs to Looks[2]. Empty
        // pieces are removed because a closing line break would otherwise count as one more look.
        var stored = EaseUse.GetGlobleData(LookBook.StoreKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(LookBook.Capacity, stored.Length);
        Assert.Equal(wanted, LookBook.Parse(stored[2], out _)!.Slots);
    }

    /// <summary>
    /// Each case is one stored line set between two good ones. The good ids are 1 and 3, so the
    /// fourth case is refused only for repeating id 1, and the last only because slot 1 is missing.
    /// </summary>
    [Theory]
    [InlineData("not a look at all")]
    [InlineData("{\"id\":7,\"name\":\"x\"}")]                                                        // fields missing
    [InlineData("{\"id\":7,\"name\":\"x\",\"time\":1,\"slots\":{\"1\":1,\"99\":5},\"colourways\":{}}")] // no such slot
    [InlineData("{\"id\":1,\"name\":\"twin\",\"time\":1,\"slots\":{\"1\":1},\"colourways\":{}}")]      // a second look 1
    [InlineData("{\"id\":\"7\",\"name\":\"x\",\"time\":1,\"slots\":{\"1\":1},\"colourways\":{}}")]     // a text for a number
    [InlineData("{\"id\":7,\"name\":\"x\",\"time\":1,\"slots\":{\"2\":149020001},\"colourways\":{}}")] // no skin
    public void ADamagedEntryIsDroppedAloneWithOneWarning(string damaged)
    {
        string dir;
        string good1, good2;
        using (var w = new DressUpWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            // The saved outfit serves as a base that is known to be complete, so the good entries
            // cannot be refused for a missing slot.
            var outfit = new Dictionary<int, int>(DressData.Instance.MainBodyDataDic);
            good1 = LookBook.Format(new SavedLook { Id = 1, Name = "one", Time = 100, Slots = outfit });
            good2 = LookBook.Format(new SavedLook { Id = 3, Name = "three", Time = 300, Slots = new(outfit) { [2] = FreeItems(2)[1] } });
            // Written straight to the store, since the book's own methods would not produce such a
            // line. The entries are numbered from 1 in the log, which makes the damaged one entry
            // 2.
            EaseUse.SetGlobleData(LookBook.StoreKey, good1 + "\n" + damaged + "\n" + good2 + "\n");
            w.Host.Quit();
        }
        using var again = new DressUpWorld(dataDir: dir);
        // The names are compared in order, so the look after the damaged line must be read too,
        // not just the one before it.
        Assert.Equal(KeptNames, Book.Looks.Select(l => l.Name));
        Assert.Single(again.Game.World.Logs, l => l.StartsWith("looks: entry 2 dropped", StringComparison.Ordinal));
        Assert.DoesNotContain(again.Game.World.Logs, l => l.StartsWith("looks: entry 1", StringComparison.Ordinal) || l.StartsWith("looks: entry 3", StringComparison.Ordinal));
        Assert.Empty(again.Game.Errors);
    }

    /// <summary>
    /// The first run saves an outfit and a diamond count but never keeps a look, which gives a
    /// store without the lookbook's key. The second run must read it as it is, and then add that
    /// key and leave the others alone.
    /// </summary>
    [Fact]
    public void AStoreFromBeforeTheLookbookLoadsUnchangedAndKeepingALookTouchesNoOtherKey()
    {
        string dir;
        using (var w = new DressUpWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            w.Shms = "0";
            w.Open();
            w.TapCell(w.Cell(GlobalExcelData.colorExcelData.items![2].id));
            w.Tap("DressPanel/rightPanel/saveBtn");
            w.Host.Step(1.2f);
            PlayerData.Diamond = 321;
            w.Host.Quit();
        }
        // The store is found by the start of its name. The backup is passed over, and Single fails
        // if no file or more than one is left, so the test cannot compare the wrong one.
        var store = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Single(f => Path.GetFileName(f).StartsWith("GlobleData", StringComparison.Ordinal) && !f.EndsWith(".bak", StringComparison.Ordinal));
        var before = Mirelle.Engine.Storage.SaveDocument.FromBytes(File.ReadAllBytes(store));
        // Confirms the premise: were the key written by a run that keeps nothing, the rest of the
        // test would prove little.
        Assert.False(before.HasKey(LookBook.StoreKey));

        using var again = new DressUpWorld(dataDir: dir);
        Assert.Empty(Book.Looks);
        Assert.Equal(321, PlayerData.Diamond);
        Assert.Equal(before.Read(DressAssetsPath.MainBodyData, new Dictionary<int, int>()), DressData.Instance.MainBodyDataDic);
        Assert.DoesNotContain(again.Game.World.Logs, l => l.StartsWith("looks:", StringComparison.Ordinal));
        again.Open();
        LookBookPanel.KeepCurrent();
        // Steps half a second past the delay, so the file is read only after the delayed write had
        // its turn.
        again.Host.Step(ProgressKeeper.WriteDelay + 0.5f);                     // written soon after, without a focus loss
        var after = Mirelle.Engine.Storage.SaveDocument.FromBytes(File.ReadAllBytes(store));
        Assert.Single(Book.Looks);
        Assert.True(after.HasKey(LookBook.StoreKey));
        // Goes through the keys of the old document, so the new lookbook key is not compared.
        // globleDataId is exempt.
        foreach (var key in before.Keys.Where(k => k != "globleDataId"))
            Assert.Equal(Value(before, key), Value(after, key));
        Assert.Empty(again.Game.Errors);
    }

    /// <summary>
    /// Turns a value of any stored type into text so that one comparison fits all keys. Anything
    /// not listed is read as a dictionary: {2: 5, 6: 7} becomes "2:5,6:7", in the dictionary's own
    /// order.
    /// </summary>
    private static string Value(Mirelle.Engine.Storage.SaveDocument doc, string key) => doc.TypeOf(key) switch
    {
        Mirelle.Engine.Storage.SaveType.Int => doc.Read(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Mirelle.Engine.Storage.SaveType.Bool => doc.Read(key, false).ToString(),
        Mirelle.Engine.Storage.SaveType.String => doc.Read(key, ""),
        Mirelle.Engine.Storage.SaveType.IntList => string.Join(",", doc.Read(key, new List<int>())),
        Mirelle.Engine.Storage.SaveType.IntArray => string.Join(",", doc.Read(key, Array.Empty<int>())),
        _ => string.Join(",", doc.Read(key, new Dictionary<int, int>()).Select(p => p.Key + ":" + p.Value)),
    };

    /// <summary>
    /// The first half works through the card's menu and the second does the same with keys.
    /// Deleting is tried once with a no and once with a yes, so the count stays at three until the
    /// last confirmation.
    /// </summary>
    [Fact]
    public void TheMenuRenamesCopiesTheCodeAndDeletesAfterAConfirmationAndTheKeysDoTheSame()
    {
        using var w = new DressUpWorld();
        w.Open();
        for (int k = 0; k < 3; k++)
        {
            DressAs(w.Main, k);
            LookBookPanel.KeepCurrent();
        }
        OpenBook(w.Host);
        w.Tap(Grid + "look0/Bt_More");
        Assert.True(w.Host.IsActive(Panel + "/menu/card/Bt_Replace"));
        w.Tap(Panel + "/menu/card/Bt_Code");
        var code = Clipboard.GetText();
        Assert.Equal(Book.Looks[0].Slots, OutfitCode.Decode(code, out var colourways, out _));
        Assert.Equal(Book.Looks[0].Colourways, colourways);

        w.Tap(Grid + "look0/Bt_More");
        w.Tap(Panel + "/menu/card/Bt_Rename");
        Assert.True(w.Host.IsActive(Panel + "/rename/card"));
        // Six presses empty the field, which holds the default name "Look 1" of six characters.
        for (int i = 0; i < 6; i++) w.Host.KeyPress(Key.Backspace);
        // The first sixteen characters are "Picnic day with " including the last space, which
        // trimming takes off, so fifteen remain.
        w.Host.TypeText("Picnic day with a very long name");
        w.Host.StepFrames(2);
        w.Tap(Panel + "/rename/card/Bt_RenameOk");
        Assert.Equal("Picnic day with", Book.Looks[0].Name);                  // sixteen characters at most, trimmed
        Assert.Equal("Picnic day with", w.Host.Node(Grid + "look0/name")!.GetComponent<Label>()!.Text);

        w.Tap(Grid + "look1/Bt_More");
        w.Tap(Panel + "/menu/card/Bt_Delete");
        Assert.Equal(3, Book.Looks.Count);                                    // only asked so far
        Assert.Equal(DressUpWorld.Text(LookBookPanel.TermDelete), Caption(w.Host, Panel + "/confirm/card/Bt_Yes/Text"));
        w.Host.KeyPress(Key.Escape);                                          // back answers no
        w.Host.StepFrames(2);
        Assert.False(w.Host.IsActive(Panel + "/confirm/card"));
        Assert.Equal(3, Book.Looks.Count);

        // Keys: arrows move onto the cards, F2 renames and Delete asks before it deletes.
        w.Host.KeyPress(Key.Right);
        w.Host.StepFrames(2);
        var focused = LookOf(UiKeys.Focus);
        Assert.NotNull(focused);
        w.Host.KeyPress(Key.F2);
        w.Host.StepFrames(2);
        Assert.True(w.Host.IsActive(Panel + "/rename/card"));
        w.Host.KeyPress(Key.Escape);                                          // back: the dialog goes, the book stays
        w.Host.StepFrames(2);
        Assert.False(w.Host.IsActive(Panel + "/rename/card"));
        Assert.True(w.Host.IsActive(Panel + "/panel"));
        // Closing the dialog must give the focus back to the same card, because the Delete key
        // that follows acts on the focused look.
        Assert.Same(focused, LookOf(UiKeys.Focus));
        w.Host.KeyPress(Key.Delete);
        w.Host.StepFrames(2);
        Assert.True(w.Host.IsActive(Panel + "/confirm/card"));
        w.Tap(Panel + "/confirm/card/Bt_Yes");
        Assert.Equal(2, Book.Looks.Count);
        Assert.DoesNotContain(focused, Book.Looks);
        Assert.Equal(2, EaseUse.GetGlobleData(LookBook.StoreKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    private static string Caption(HeadlessHost host, string path) => host.Node(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Finds the look whose card, or the menu button on it, has the focus. Cells without a look are
    /// skipped, so null means the focus is elsewhere. The book must have been opened before, or
    /// there is no panel to search.
    /// </summary>
    private static SavedLook? LookOf(Button? b)
    {
        var p = LookBookPanel.ins!;
        return p.items.FirstOrDefault(c => c.look != null && (ReferenceEquals(c.clickBtn, b) || ReferenceEquals(c.moreBtn, b)))?.look;
    }

    /// <summary>
    /// The look is kept but the outfit is not saved, so the rig and the saved outfit differ. From
    /// the hub the book offers neither keeping nor replacing, and choosing a look has to open the
    /// dress-up screen first.
    /// </summary>
    [Fact]
    public void TheHubsHeaderOpensTheBookAndALookTakesHerToDressUpWearingIt()
    {
        using var w = new DressUpWorld();
        w.Open();
        DressAs(w.Main, 4);
        LookBookPanel.KeepCurrent();
        var look = Book.Looks[0];
        DressPanel.ins!.Hide();
        UiMain.Ins.SetShow(true);
        w.Host.Step(1f);
        UiGuideMask.ins?.Hide();
        w.Tap("UiMain/RoleItem/bt_looks");
        Assert.True(w.Host.IsActive(Panel + "/panel"));
        Assert.False(w.Host.IsActive(Grid + "add"));                          // keeping is a dress-up thing
        w.Tap(Grid + "look0/Bt_More");
        Assert.False(w.Host.IsActive(Panel + "/menu/card/Bt_Replace"));
        w.Tap(Panel + "/menu/card/Bt_Back");
        TapLook(w.Host, 0);
        Assert.True(w.Host.RunUntil(() => DressPanel.ins is { IsAlive: true }, 3), "dress-up opens");
        w.Host.Step(1f);
        AssertWears(w.Main, look);
        // Wearing is not saving: the saved outfit is what the dress-up screen's save makes it.
        Assert.NotEqual(look.Slots, DressData.Instance.MainBodyDataDic);
    }

    /// <summary>
    /// One counter runs across three worlds on the same folder, so each expected number is the
    /// total so far: 1 after keeping, still 1 from memory and from the file, and 2 once the file is
    /// gone.
    /// </summary>
    [Fact]
    public void PicturesAreDrawnOnceKeptInTheDataFolderAndDrawnAgainWhenMissing()
    {
        int renders = 0;
        Offscreen.Renderer = (list, width, height, bg) =>
        {
            renders++;
            return new Texture2D("soft", width, height, SoftRaster.Render(list, width, height, bg));
        };
        // The renderer is static and would outlive this test. The finally block clears it even
        // after a failed assertion, since the next test needs it to be absent.
        try
        {
            string dir;
            SavedLook look;
            using (var w = new DressUpWorld(keepData: true))
            {
                dir = w.Game.DataDir;
                w.Open();
                LookBookPanel.KeepCurrent();
                look = Book.Looks[0];
                w.Host.StepFrames(3);
                Assert.Equal(1, renders);
                var file = LookThumbnails.FileOf(look);
                Assert.StartsWith(Path.Combine(dir, LookThumbnails.Folder), file, StringComparison.Ordinal);
                var png = Texture2D.Decode("t", File.ReadAllBytes(file));
                Assert.Equal((LookThumbnails.Width, LookThumbnails.Height), (png.Width, png.Height));
                // Her figure in the middle, the card colour in a corner.
                var px = png.Pixels;
                // Byte offset of the pixel a third of the way down in the middle column, at four
                // bytes a pixel. For a picture 90 wide and 120 high it is (40 * 90 + 45) * 4 =
                // 14580.
                int mid = (LookThumbnails.Height / 3 * LookThumbnails.Width + LookThumbnails.Width / 2) * 4;
                Assert.NotEqual((px[0], px[1], px[2]), (px[mid], px[mid + 1], px[mid + 2]));

                OpenBook(w.Host);
                w.Tap(Panel + "/panel/Bt_Close");
                OpenBook(w.Host);
                Assert.Equal(1, renders);                                      // shown again from memory
                Assert.NotEqual("Assets/Brivo/UI/dress/look_standin.png", w.Host.Node(Grid + "look0/thumb")!.GetComponent<Image>()!.Sprite!.Name);
                w.Host.Quit();
            }
            using (var again = new DressUpWorld(dataDir: dir, keepData: true))
            {
                again.Open();
                OpenBook(again.Host);
                again.Host.StepFrames(3);
                Assert.Equal(1, renders);                                      // read from its file
                // Deleted after the picture was loaded in this run, so it takes another restart to
                // see what the book does without the file.
                File.Delete(LookThumbnails.FileOf(Book.Looks[0]));
                again.Host.Quit();
            }
            using (var third = new DressUpWorld(dataDir: dir))
            {
                third.Open();
                OpenBook(third.Host);
                third.Host.StepFrames(3);
                Assert.Equal(2, renders);                                      // missing: drawn again
                Assert.True(File.Exists(LookThumbnails.FileOf(Book.Looks[0])));
            }
        }
        finally { Offscreen.Renderer = null; }
    }

    [Fact]
    public void WithoutAnOffscreenRendererTheBookShowsItsStandInAndWritesNoPicture()
    {
        Assert.False(Offscreen.Available);
        using var w = new DressUpWorld();
        w.Open();
        LookBookPanel.KeepCurrent();
        w.Host.StepFrames(3);
        OpenBook(w.Host);
        // A missing folder and an empty one both pass. Exists is asked first because GetFiles
        // throws on a folder that is not there.
        Assert.False(Directory.Exists(LookThumbnails.Dir) && Directory.GetFiles(LookThumbnails.Dir).Length > 0);
        Assert.Equal("Assets/Brivo/UI/dress/look_standin.png", w.Host.Node(Grid + "look0/thumb")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Empty(w.Game.Errors);
    }
}

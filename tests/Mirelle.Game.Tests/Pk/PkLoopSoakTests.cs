using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Pk;

/// <summary>The whole PK loop played again and again with random taps: hub → case screen → duel → result → gift box
/// → hub. Nothing may log an error, and the scene must come back to the same size at the hub every time.
/// The effect pools (three coin flights, the tap stars) fill during the first duels, so sizes are compared from the
/// fourth return on. MIRELLE_PK_DUELS=200 plays that many on demand (five in a normal run).</summary>
[Collection("engine")]
public sealed class PkLoopSoakTests
{
    private static int Duels =>
        int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_PK_DUELS"), out var n) && n >= 5 ? n : 5;

    [Fact]
    public void RandomTapsPlayWholeDuelsBackToTheHubWithoutErrorsOrGrowth()
    {
        UiLive.ins = null;
        UiChooseCase.ins = null;
        using var w = new DressUpWorld();
        var host = w.Host;
        var rnd = new Random(26);
        host.Step(0.6f);
        var atHub = new List<(int objects, int routines)>();
        long memory = 0;
        try
        {
            for (int duel = 0; duel < Duels; duel++)
            {
                int fans0 = PlayerData.Fans;
                host.Tap("UiMain/ButtonRoot/Bt_Live");
                float t = 0;
                bool left = false;
                while (t < 240)
                {
                    RandomTap(w, rnd);
                    host.Step(0.25f);
                    t += 0.25f;
                    if (UiLive.ins is { IsAlive: true }) left = true;
                    if (left && UiLive.ins is not { IsAlive: true } && UiRoad.ins is not { IsAlive: true } && UiMain._ins is { IsAlive: true } hub && hub.SceneObject.ActiveSelf) break;
                }
                Assert.True(t < 240, $"duel {duel + 1} did not come back to the hub; open: {OpenPanels(host)}");
                host.Step(1.5f);                                // the slide-in and any road prompt settle
                GrowRewardPanel.ins?.Hide();
                if (UiRoad.ins is { IsAlive: true })
                {
                    host.Step(1f);
                    host.Tap("UiRoad/UiRoot/Bt_Close");
                    host.Step(1f);
                }
                host.StepFrames(2);
                // Fans that reach a new stage open the growth road by itself: close it as a player would.
                if (UiRoad.ins is { IsAlive: true })
                {
                    host.Tap("UiRoad/UiRoot/Bt_Close");
                    Assert.True(host.RunUntil(() => UiRoad.ins is not { IsAlive: true }, 3), "the road closes");
                    host.Step(0.6f);
                }
                Assert.True(PlayerData.Fans > fans0, $"duel {duel + 1} paid no fans");
                Assert.Equal(1f, GameTime.TimeScale);
                atHub.Add((host.Scene.ComponentCount, host.Scene.RoutineCount));
                if (Environment.GetEnvironmentVariable("PK_DUMP") == "1") Dump(host, duel);
                if (duel == 3)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    memory = GC.GetTotalMemory(true);
                }
            }
            Assert.Empty(w.Game.Errors);
            // The sound sources' pool may add one for an overlap it has not met before; a leak grows every duel.
            Assert.All(atHub.Skip(4), s => Assert.InRange(s.objects, atHub[3].objects, atHub[3].objects + 4));
            Assert.All(atHub.Skip(4), s => Assert.InRange(s.routines, 0, atHub[3].routines + 2));
            if (Duels >= 20)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                Assert.InRange(GC.GetTotalMemory(true), 0, memory + 8_000_000);
            }
        }
        finally
        {
            GameTime.TimeScale = 1;
            UiLive.RandomSource = null;
        }
    }

    private static string OpenPanels(HeadlessHost host) =>
        string.Join(", ", host.Scene.Roots.SelectMany(r => r.Children).Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));

    private static void Dump(HeadlessHost host, int duel)
    {
        var lines = new List<string>();
        void Walk(Transform t, string p)
        {
            var q = p + "/" + t.SceneObject.Name;
            lines.Add(q);
            foreach (var c in t.Children) Walk(c, q);
        }
        foreach (var r in host.Scene.Roots) Walk(r, "");
        File.WriteAllLines($"/tmp/pkdump{duel}.txt", lines);
    }

    private static readonly string[] DuelTaps =
    [
        "UiLive/ChooseRoot/Choose0", "UiLive/ChooseRoot/Choose1", "UiLive/ChooseRoot/Choose2",
        "UiLive/ChooseRoot/Choose0/Bt_Apple", "UiLive/ChooseRoot/Choose1/Bt_Apple", "UiLive/ChooseRoot/Choose2/Bt_Apple",
        "UiLive/ChooseRoot/Bt_NewChoose",
    ];

    private static void RandomTap(DressUpWorld w, Random rnd)
    {
        var host = w.Host;
        if (w.Presenter.Current != null)
        {
            w.Presenter.Finish();
            return;
        }
        if (host.IsTappable("UiRoad/UiRoot/Bt_Close")) { host.Tap("UiRoad/UiRoot/Bt_Close"); return; }
        if (host.IsTappable("UiPKTip/panel/bt_next")) { host.Tap("UiPKTip/panel/bt_next"); return; }
        if (GrowRewardPanel.ins is { IsAlive: true } && host.IsTappable("GrowRewardPanel/bg")) { host.Tap("GrowRewardPanel/bg"); return; }
        // Fans that reach a new stage open the growth road by itself on the return to the hub.
        if (UiRoad.ins is { IsAlive: true } && host.IsTappable("UiRoad/UiRoot/Bt_Close")) { host.Tap("UiRoad/UiRoot/Bt_Close"); return; }
        if (UiGift.ins is { IsAlive: true })
        {
            if (host.IsTappable("UiGift/Bt_Next")) host.Tap("UiGift/Bt_Next");
            return;
        }
        if (UiLiveEnd.ins is { IsAlive: true })
        {
            var b = rnd.Next(3) == 0 ? "UiLiveEnd/DownRoot/Bt_Ad" : "UiLiveEnd/DownRoot/Bt_No";
            if (host.IsTappable(b)) host.Tap(b);
            return;
        }
        if (UiLive.ins is { IsAlive: true, WindowOpen: true })
        {
            if (rnd.Next(3) != 0) return;                   // leave some windows to run out
            var p = DuelTaps[rnd.Next(DuelTaps.Length)];
            if (host.IsTappable(p)) host.Tap(p);
            return;
        }
        if (UiChooseCase.ins is { IsAlive: true })
        {
            if (rnd.Next(5) == 0 && host.IsTappable("UiChooseCase/OtherRoot/Bt_Restart")) host.Tap("UiChooseCase/OtherRoot/Bt_Restart");
            else if (rnd.Next(3) == 0 && host.IsTappable("UiChooseCase/OtherRoot/Bt_Play")) host.Tap("UiChooseCase/OtherRoot/Bt_Play");
        }
    }
}

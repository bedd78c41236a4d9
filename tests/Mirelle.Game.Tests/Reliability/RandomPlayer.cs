using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>Plays the real game on the headless host with random input from one seed: taps on live buttons and on
/// random points, drags, scrolls, keys (Escape the most), typing, focus losses, answers to ads and dialogs. Every
/// error line (an exception included) is kept with the actions before it; managed memory is sampled as it goes.
/// The same seed replays the same run.</summary>
public sealed class RandomPlayer : IDisposable
{
    public sealed record Fault(int Action, string Line, string[] Before);

    public GameWorld World { get; }
    public int Actions { get; private set; }
    public int Frames => (int)GameTime.FrameCount - _startFrame;
    public List<Fault> Faults { get; } = new();
    public List<string> Warnings { get; } = new();
    /// <summary>Managed heap after a full collection, in MB, at each sample.</summary>
    public List<double> MemoryMb { get; } = new();
    /// <summary>Every screen (panel under a canvas) seen open, with the action that first showed it.</summary>
    public SortedDictionary<string, int> Screens { get; } = new(StringComparer.Ordinal);
    /// <summary>One line per action: what was done, for a replay check and for the fault report.</summary>
    public List<string> Trace { get; } = new();

    readonly Random _rnd;
    readonly int _startFrame;
    readonly Action<LogLevel, string> _sink;
    readonly List<Button> _buttons = new();
    static readonly string[] Words = ["Mira", "星星", "a", "", "1234567890123456789012345", "x y", "🌸", "\t"];

    public RandomPlayer(int seed)
    {
        _rnd = new Random(seed);
        World = new GameWorld(new GameWorldOptions { Sdk = true, Ads = true, NewPlayer = true });
        _startFrame = (int)GameTime.FrameCount;
        _sink = OnLog;
        Log.Sink += _sink;
    }

    void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Faults.Add(new Fault(Actions, text, Trace.TakeLast(12).ToArray()));
        else if (level == LogLevel.Warning && Warnings.Count < 500) Warnings.Add(text);
    }

    public void Run(int actions, int sampleEvery = 250)
    {
        var host = World.Host;
        for (int i = 0; i < actions; i++)
        {
            Actions++;
            Act(host);
            host.StepFrames(_rnd.Next(1, 20));
            NoteScreens();
            if (Actions % sampleEvery == 0) MemoryMb.Add(SampleMb());
        }
    }

    static double SampleMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }

    void Act(HeadlessHost host)
    {
        var p = World.Presenter;
        // Dialogs and ads of the desktop SDK stand over the game: answer them most of the time.
        if (p.Current != null && _rnd.Next(3) > 0)
        {
            bool finish = _rnd.Next(4) > 0;
            Trace.Add(finish ? "ad: watched" : "ad: closed early");
            if (finish) p.Finish(); else p.CloseEarly();
            return;
        }
        if (p.ExitDialog is { } exit && _rnd.Next(2) == 0)
        {
            // Quitting saves as the window close does; the run goes on as the next start would.
            bool yes = _rnd.Next(4) == 0;
            Trace.Add(yes ? "exit dialog: quit" : "exit dialog: stay");
            (yes ? exit.yes : exit.no)();
            if (yes) { host.SetFocus(false); host.StepFrame(); host.SetFocus(true); }
            return;
        }
        if (p.Confirm != null && _rnd.Next(2) == 0)
        {
            bool yes = _rnd.Next(2) == 0;
            Trace.Add("confirm: " + (yes ? "yes" : "no"));
            p.AnswerConfirm(yes);
            return;
        }

        int roll = _rnd.Next(100);
        var size = new Vector2(Screen.Width, Screen.Height);
        if (roll < 55)
        {
            _buttons.Clear();
            host.Scene.FindAll(_buttons);
            // Live: interactable and the one a tap at its centre reaches (not under a mask or another panel).
            var ui = UiSystem.For(host.Scene);
            _buttons.RemoveAll(b => !b.IsInteractable() || !OnScreen(HeadlessHost.ScreenRect(b.SceneObject).Center)
                || ui.Raycast(HeadlessHost.ScreenRect(b.SceneObject).Center) is not { } hit
                || UiSystem.FindHandler<Button>(hit.SceneObject) != b);
            // Half the time a button that leads somewhere (a screen's own buttons, not the items of a list), so the
            // run goes deep instead of trying item after item.
            if (_rnd.Next(2) == 0)
            {
                var nav = _buttons.Where(b => IsNavigation(b.SceneObject.Name)).ToList();
                if (nav.Count > 0) { _buttons.Clear(); _buttons.AddRange(nav); }
            }
            if (_buttons.Count > 0)
            {
                var b = _buttons[_rnd.Next(_buttons.Count)];
                var r = HeadlessHost.ScreenRect(b.SceneObject);
                var at = new Vector2(r.X + r.Width * (0.3f + 0.4f * _rnd.NextSingle()), r.Y + r.Height * (0.3f + 0.4f * _rnd.NextSingle()));
                Trace.Add($"tap button {Path(b.SceneObject)}");
                host.Tap(at);
                // Often a player waits to see what the button did (a screen slides in, a curtain lifts).
                if (_rnd.Next(2) == 0) host.StepFrames(_rnd.Next(30, 200));
                return;
            }
        }
        if (roll < 70)
        {
            var at = new Vector2(_rnd.NextSingle(), _rnd.NextSingle()) * size;
            Trace.Add($"tap {at.X:0},{at.Y:0}");
            host.Tap(at);
        }
        else if (roll < 78)
        {
            var from = new Vector2(_rnd.NextSingle(), _rnd.NextSingle()) * size;
            var to = Vector2.Clamp(from + new Vector2(_rnd.Next(-600, 600), _rnd.Next(-900, 900)), Vector2.Zero, size - Vector2.One);
            Trace.Add($"drag {from.X:0},{from.Y:0} -> {to.X:0},{to.Y:0}");
            host.Drag(from, to, _rnd.Next(2, 14));
        }
        else if (roll < 82)
        {
            var at = new Vector2(_rnd.NextSingle(), _rnd.NextSingle()) * size;
            float d = _rnd.Next(-5, 6);
            Trace.Add($"scroll {d} at {at.X:0},{at.Y:0}");
            host.Wheel(at, d);
        }
        else if (roll < 85)
        {
            Trace.Add("key Escape");
            host.KeyPress(Key.Escape);
        }
        else if (roll < 91)
        {
            var keys = Enum.GetValues<Key>();
            var k = keys[1 + _rnd.Next(keys.Length - 1)];
            Trace.Add($"key {k}");
            host.KeyPress(k);
        }
        else if (roll < 94)
        {
            var w = Words[_rnd.Next(Words.Length)];
            Trace.Add($"type \"{w}\"");
            host.TypeText(w);
        }
        else if (roll < 96)
        {
            Trace.Add("focus lost and back");
            host.SetFocus(false);
            host.StepFrames(_rnd.Next(1, 5));
            host.SetFocus(true);
        }
        else
        {
            int frames = _rnd.Next(30, 300);
            Trace.Add($"wait {frames} frames");
            host.StepFrames(frames);
        }
    }

    void NoteScreens()
    {
        foreach (var canvas in new[] { "Canvas", "UpCanvas" })
        {
            var root = World.Host.Scene.Find(canvas);
            if (root == null) continue;
            foreach (var child in root.Transform.Children)
                if (child.SceneObject.ActiveSelf && !Screens.ContainsKey(child.SceneObject.Name))
                    Screens[child.SceneObject.Name] = Actions;
        }
    }

    static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.Width && p.Y < Screen.Height;

    static bool IsNavigation(string name) =>
        name.StartsWith("Bt", StringComparison.Ordinal) || name.EndsWith("Btn", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith("Button", StringComparison.Ordinal) || name.StartsWith("btn", StringComparison.Ordinal);

    static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && parts.Count < 4; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Memory keeps growing: every sample of the last third above the highest of the first third (after
    /// warm-up) by more than <paramref name="slackMb"/>.</summary>
    public bool MemoryGrows(double slackMb, int warmUpSamples = 2)
    {
        var s = MemoryMb.Skip(warmUpSamples).ToList();
        if (s.Count < 6) return false;
        int third = s.Count / 3;
        return s.TakeLast(third).Min() > s.Take(third).Max() + slackMb;
    }

    public string Report() =>
        $"{Actions} actions, {Frames} frames, {Screens.Count} screens ({string.Join(", ", Screens.Keys)}), "
        + $"memory {(MemoryMb.Count > 0 ? $"{MemoryMb[0]:0.0} MB -> {MemoryMb[^1]:0.0} MB" : "not sampled")}, "
        + $"{Faults.Count} error lines, {Warnings.Count} warnings";

    public void Dispose()
    {
        Log.Sink -= _sink;
        World.Dispose();
    }
}

/*
 * Drives a text input field with simulated taps, typing and key presses, then checks its text,
 * focus, placeholder and events. Make builds the field with its two labels and returns lists that
 * collect the change and end-edit events in the order they are raised. Tests must tap the field
 * before typing, because unfocused input is dropped.
 */
using System.Numerics;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with the others in it,
/// which matters because InputState is static.
/// </summary>
[Collection("engine")]
public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit, as the tests that pass it type freely. The listeners are
    /// attached before the first frame, so events from setup would show up in the lists too.
    /// </summary>
    private static (UiFixture f, InputField field, Label text, Label placeholder, List<string> changes, List<string> ends) Make(int limit)
    {
        var f = new UiFixture();
        var rt = f.Node("Input", Vector2.Zero, new Vector2(600, 100));
        UiFixture.Img(rt);
        var field = rt.SceneObject.AddComponent<InputField>();
        var text = UiFixture.Node("Text", rt, Vector2.Zero, new Vector2(560, 80)).SceneObject.AddComponent<Label>();
        var ph = UiFixture.Node("Placeholder", rt, Vector2.Zero, new Vector2(560, 80)).SceneObject.AddComponent<Label>();
        ph.Text = "name";
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CharacterLimit = limit;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        f.Host.StepFrame();
        return (f, field, text, ph, changes, ends);
    }

    [Fact]
    public void TypingNeedsFocusAndStopsAtTheCharacterLimit()
    {
        var (f, field, text, ph, changes, _) = Make(limit: 5);
        f.Host.TypeText("ignored");
        Assert.Equal("", field.Text);
        Assert.True(ph.Enabled);

        f.Host.Tap("Input");
        Assert.True(field.IsFocused);
        f.Host.TypeText("Mire");
        // Four of the five places are taken, so only the first letter of this chunk fits and one
        // more change event follows.
        f.Host.TypeText("lle!");
        Assert.Equal("Mirel", field.Text);
        Assert.Equal("Mirel", text.Text);
        Assert.False(ph.Enabled);
        Assert.Equal(["Mire", "Mirel"], changes);
        // Setting the text from code obeys the limit too, without raising the change event.
        field.Text = "Streamer";
        Assert.Equal("Strea", field.Text);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void BackspaceDeletesOneCharacterAndRepeatsWhileHeld()
    {
        var (f, field, _, ph, _, _) = Make(limit: 0);
        f.Host.Tap("Input");
        f.Host.TypeText("小美abc");
        f.Host.KeyPress(Key.Backspace);
        Assert.Equal("小美ab", field.Text);
        // Held for a second: the first repeat after 0.45 s, then every 0.05 s; it stops at empty.
        f.Host.PointerMove(Vector2.Zero);
        // Four characters are left, and the repeats between 0.45 s and 1 s outnumber them, so the
        // later ones meet an empty field.
        InputStateHold(f, Key.Backspace, 1f);
        Assert.Equal("", field.Text);
        Assert.True(ph.Enabled);
    }

    private static void InputStateHold(UiFixture f, Key k, float seconds)
    {
        // The key goes down outside a frame and stays down for the whole step; the extra frame at
        // the end lets the field run once with the key released.
        InputState.KeyDown(k);
        f.Host.Step(seconds);
        InputState.KeyUp(k);
        f.Host.StepFrame();
    }

    [Fact]
    public void LimitKeepsSurrogatePairsWhole()
    {
        var (f, field, _, _, _, _) = Make(limit: 3);
        f.Host.Tap("Input");
        // The emoji takes two UTF-16 units, which would make four against a limit of three.
        // Keeping one unit would leave half a pair, so the whole emoji is dropped.
        f.Host.TypeText("ab😀");
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void EnterOrATapElsewhereEndsTheEditOnce()
    {
        var (f, field, _, _, _, ends) = Make(limit: 0);
        f.Host.Tap("Input");
        f.Host.TypeText("Lily");
        f.Host.KeyPress(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Lily"], ends);
        f.Host.TypeText("x");
        Assert.Equal("Lily", field.Text);

        // The second edit changes nothing, yet leaving the field still reports its text once more.
        // The tap at y = 700 lies far outside the field's half height of 50.
        f.Host.Tap("Input");
        f.Host.Tap(f.Screen(new Vector2(0, 700)));
        Assert.False(field.IsFocused);
        Assert.Equal(["Lily", "Lily"], ends);
    }
}

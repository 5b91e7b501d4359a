/*
 * Drives a text input field through simulated taps, typed text and key presses, then checks its
 * text, focus, events and what gets drawn. A test builds a UiFixture and places a field with
 * MakeField, and Type and Key feed the fixture's input and advance it by a frame. The checks that
 * follow read the field directly, the fixture's screen texts, or a RecordingPainter that the world
 * is rendered into. Focus comes from a tap inside the field's rectangle or a direct Focus call,
 * and must come before typing.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Kestrel.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The fixed rectangle spans x 100 to 560 and y 300 to 380, and the taps at (330, 340) in the
    /// tests hit its centre. Moving or resizing it breaks those taps and the caret and scroll
    /// numbers further down.
    /// </summary>
    private static InputField MakeField(UiFixture f, string placeholder = "Nickname")
    {
        var field = WidgetFactory.InputField(f.Root, "Name", placeholder);
        field.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 300), new Vector2(460, 80));
        return field;
    }

    /// <summary>
    /// The step belongs to the helper: input is handled when a frame runs, so callers can assert on
    /// the field right after the call.
    /// </summary>
    private static void Type(UiFixture f, string text) { f.World.Input.Type(text); f.Step(); }
    private static void Key(UiFixture f, Key key) { f.World.Input.PressKey(key); f.Step(); }

    [Fact]
    public void Tapping_focuses_and_typed_text_shows_on_screen()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        f.Step();
        Assert.NotNull(f.Host.Screen.FindText("Nickname"));
        Type(f, "ignored");                       // not focused yet
        Assert.Equal("", field.Text);

        f.Host.Tap(new Vector2(330, 340));
        Assert.True(field.IsFocused);
        Type(f, "Kai");
        Assert.Equal("Kai", field.Text);
        Assert.NotNull(f.Host.Screen.FindText("Kai"));
        Assert.Null(f.Host.Screen.FindText("Nickname"));   // the placeholder hides once there is text
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        f.Step();
        field.Focus();
        Type(f, "abcd");
        // The key type is written as Engine.Key because the helper method Key hides the simple
        // name in expressions. The caret goes from 4 to 2 here, so X lands between b and c and
        // leaves the caret at 3.
        Key(f, Engine.Key.Left);
        Key(f, Engine.Key.Left);
        Type(f, "X");
        Assert.Equal("abXcd", field.Text);
        // Backspace takes the X before the caret, which returns to 2; Delete then takes the c
        // after it and leaves the caret where it is.
        Key(f, Engine.Key.Backspace);
        Assert.Equal("abcd", field.Text);
        Key(f, Engine.Key.Delete);
        Assert.Equal("abd", field.Text);
        Key(f, Engine.Key.Home);
        Type(f, "<");
        Key(f, Engine.Key.End);
        Type(f, ">");
        Assert.Equal("<abd>", field.Text);
        Assert.NotNull(f.Host.Screen.FindText("<abd>"));   // shown as typed, not read as markup
        // The caret is already behind the fifth character, so another Right must leave it at 5 and
        // not run past the text.
        Key(f, Engine.Key.Right);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void The_validation_hook_refuses_characters()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        var calls = new List<(string text, int pos, char c)>();
        // The hook's return value is what gets inserted, which lets it change a character as well
        // as refuse it: letters come back in upper case, and '\0' drops the character.
        field.OnValidateInput = (text, pos, c) =>
        {
            calls.Add((text, pos, c));
            return char.IsLetterOrDigit(c) || c == '_' ? char.ToUpperInvariant(c) : '\0';
        };
        f.Step();
        field.Focus();
        Type(f, "ab-c d_1");
        Assert.Equal("ABCD_1", field.Text);
        // The third call sees "AB", the text as already converted, with the caret at 2. Characters
        // of one typed string are therefore validated one after another, each against the result
        // of the last.
        Assert.Equal(("AB", 2, '-'), calls[2]);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_code()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        field.CharacterLimit = 8;
        f.Step();
        field.Focus();
        Type(f, "abcdefghijk");
        Assert.Equal("abcdefgh", field.Text);
        // With the caret at the start of a full field, Z must be refused; inserting it and cutting
        // the end would give "Zabcdefg".
        Key(f, Engine.Key.Home);
        Type(f, "Z");
        Assert.Equal("abcdefgh", field.Text);
        // Assignment from code is cut to the limit, so ten digits keep their first eight.
        field.Text = "0123456789";
        Assert.Equal("01234567", field.Text);
    }

    [Fact]
    public void An_edit_handler_can_undo_a_character()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        string accepted = "";
        // The handler writes to the field from inside its own change event. The restored text
        // matches the pattern, so a nested call would accept it and go no further.
        field.ValueChanged += text =>
        {
            if (Regex.IsMatch(text, @"^\w*$")) accepted = text.Trim();
            else field.Text = accepted;
        };
        f.Step();
        field.Focus();
        Type(f, "ab");
        Type(f, "-");
        Assert.Equal("ab", field.Text);
        // Typing after the undo also checks the caret: it has to stand behind "ab" for the c to
        // give "abc".
        Type(f, "c");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void Enter_or_a_tap_elsewhere_ends_the_edit()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        var ended = new List<string>();
        var submitted = new List<string>();
        field.EndEdit += ended.Add;
        field.Submitted += submitted.Add;
        f.Step();
        f.Host.Tap(new Vector2(330, 340));
        // The newline acts as Enter: it ends the edit and submits, and does not become part of the
        // text.
        Type(f, "one\n");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "one" }, ended);
        Assert.Equal(new[] { "one" }, submitted);

        f.Host.Tap(new Vector2(330, 340));
        Type(f, "!");
        // This point lies outside the field, so the tap removes focus. EndEdit fires with "one!",
        // while Submitted keeps its single entry from Enter.
        f.Host.Tap(new Vector2(600, 1000));
        Assert.False(field.IsFocused);
        Type(f, "?");
        Assert.Equal("one!", field.Text);
        Assert.Equal(new[] { "one", "one!" }, ended);
        Assert.Single(submitted);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_follows_the_text()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        f.Step();
        field.Focus();
        Type(f, "abc");
        var painter = new RecordingPainter();
        var caretXs = new List<float>();
        int lit = 0, dark = 0;
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            painter.Rects.Clear();
            f.World.Render(painter);
            // The caret is recognised by its width of at most 4, so other narrow rectangles in the
            // picture would upset the count. Clearing the list before each render keeps the frames
            // apart.
            var caret = painter.Rects.Where(r => r.Width <= 4).ToList();
            if (caret.Count == 1) { lit++; caretXs.Add(caret[0].Center.X); } else dark++;
        }
        Assert.True(lit > 10 && dark > 10, $"lit {lit}, dark {dark}");
        // The text starts 16 units in; three characters of 0.55 × 32 later.
        Assert.All(caretXs, x => Assert.Equal(100 + 16 + 3 * 17.6f, x, 2));
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_view()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        f.Step();
        field.Focus();
        Type(f, new string('w', 40));             // 40 × 17.6 = 704, box is 428 wide
        var painter = new RecordingPainter();
        f.World.Render(painter);
        var text = painter.Texts.Single(t => t.text.StartsWith('w'));
        var caret = painter.Rects.Single(r => r.Width <= 4);
        Assert.True(text.pos.X < 116, "the start of the text scrolls out to the left");
        // The visible text area runs from 116 to 544, which is the field's 460 less 16 on both
        // sides. The extra 0.01 allows for float rounding when the caret sits on the right edge.
        Assert.InRange(caret.Center.X, 116, 116 + 428 + 0.01f);
        Key(f, Engine.Key.Home);
        // A new painter is needed because Single would fail if the texts of the earlier render
        // were still recorded.
        painter = new RecordingPainter();
        f.World.Render(painter);
        Assert.Equal(116f, painter.Texts.Single(t => t.text.StartsWith('w')).pos.X, 2);
    }

    [Fact]
    public void A_disabled_field_does_not_take_focus()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        // The tap below hits the same point that focuses an enabled field, so the refusal can only
        // come from this flag.
        field.Interactable = false;
        f.Step();
        f.Host.Tap(new Vector2(330, 340));
        Type(f, "x");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}

/*
 * Drives two input fields, one for an email address and one for a password, with simulated keys,
 * text and mouse, and checks text, label, selection, caret, focus, clipboard and events. Tests
 * start from Form, which builds both fields on a canvas inside a UiTestHost and hands them back
 * with a log of the email field's events. Calls on t.Host.Input are followed by Step, since the
 * fields react when frames run, whereas TypeInto, PressKey and ClickObject are asserted on
 * directly. The clipboard is reached through a static member rather than the host, so a test that
 * reads it first puts its own text there.
 */
using System.Numerics;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class InputFieldTests
{
    /// <summary>
    /// The fields are built in locals and copied to the out parameters afterwards, because a lambda
    /// can't capture an out parameter. This relies on the UiTestHost constructor having run the
    /// callback before it returns; otherwise the copies would be null. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static UiTestHost Form(out InputField email, out InputField password, out List<string> events)
    {
        InputField e = null!, p = null!;
        var log = new List<string>();
        var host = new UiTestHost(_ =>
        {
            var theme = new UiTheme();
            var canvas = UiTestHost.Canvas();
            e = UiFactory.InputField(canvas.Transform, "Email_Input", "surel", theme, ContentType.EmailAddress);
            ((RectTransform)e.Transform).AnchoredPosition = new Vector2(0, 100);
            p = UiFactory.InputField(canvas.Transform, "Password_Input", "kata sandi", theme, ContentType.Password);
            ((RectTransform)p.Transform).AnchoredPosition = new Vector2(0, 0);
            // Only the email field is wired to the log, so a list of expected events says nothing
            // about the password field. The prefix keeps the two kinds of event apart and the list
            // keeps their order.
            e.OnSubmit.AddListener(v => log.Add("submit:" + v));
            e.OnEndEdit.AddListener(v => log.Add("end:" + v));
        });
        email = e; password = p; events = log;
        return host;
    }

    [Fact]
    public void TypingFillsTheFieldAndTheLabelHidesThePlaceholder()
    {
        using var t = Form(out var email, out _, out _);
        t.Host.TypeInto("Email_Input", "ani@batik.id");
        Assert.Equal("ani@batik.id", t.Host.TextOf("Email_Input"));
        Assert.Equal("ani@batik.id", email.TextComponent!.Value);
        Assert.False(email.Placeholder!.Enabled);
        // A second TypeInto has to replace the earlier address, not add to it.
        t.Host.TypeInto("Email_Input", "budi@batik.id");
        Assert.Equal("budi@batik.id", email.Text);
    }

    [Fact]
    public void ThePasswordFieldMasksAndUnmasksWithoutLosingTheText()
    {
        using var t = Form(out _, out var password, out _);
        t.Host.TypeInto("Password_Input", "rahasia1");
        // One bullet per character: "rahasia1" has eight, while Text keeps the real value.
        Assert.Equal(new string('•', 8), password.TextComponent!.Value);
        Assert.Equal("rahasia1", password.Text);
        password.ContentType = ContentType.Standard;
        // The label is rebuilt on demand here, so the next assertion needs no frame to run after
        // the type changes.
        password.ForceLabelUpdate();
        Assert.Equal("rahasia1", password.TextComponent.Value);
        password.ContentType = ContentType.Password;
        password.ForceLabelUpdate();
        Assert.Equal("••••••••", password.TextComponent.Value);
        Assert.Equal("rahasia1", password.Text);
    }

    [Fact]
    public void ShiftArrowsSelectAndCopyPasteCutUseTheClipboard()
    {
        using var t = Form(out var email, out _, out _);
        t.Host.TypeInto("Email_Input", "kawung");
        t.Host.PressKey(Key.Home);
        // From Home the caret is at 0; two Shift+Right presses stretch the selection over 0..2,
        // which is "ka".
        t.Host.PressKey(Key.Right, shift: true);
        t.Host.PressKey(Key.Right, shift: true);
        Assert.Equal("ka", email.SelectedText);
        t.Host.PressKey(Key.C, ctrl: true);
        Assert.Equal("ka", Input.Input.Clipboard.GetText());
        // End drops the selection and puts the caret after the sixth letter, so the paste appends:
        // "kawung" + "ka". With the selection still there the paste would replace "ka" by itself.
        t.Host.PressKey(Key.End);
        t.Host.PressKey(Key.V, ctrl: true);
        Assert.Equal("kawungka", email.Text);
        t.Host.PressKey(Key.A, ctrl: true);
        t.Host.PressKey(Key.X, ctrl: true);
        Assert.Equal("", email.Text);
        // The cut overwrites the "ka" copied earlier, which shows that it stored the text as well
        // as removing it.
        Assert.Equal("kawungka", Input.Input.Clipboard.GetText());
    }

    [Fact]
    public void BackspaceDeleteAndTypingReplaceTheSelection()
    {
        using var t = Form(out var email, out _, out _);
        t.Host.TypeInto("Email_Input", "parang");
        t.Host.PressKey(Key.Backspace);
        Assert.Equal("paran", email.Text);
        t.Host.PressKey(Key.Home);
        t.Host.PressKey(Key.Delete);
        Assert.Equal("aran", email.Text);
        // The caret is at 0 after Home and Delete, so Shift+End selects the whole of "aran".
        // Typing "ir" then replaces it and leaves the caret after the second letter.
        t.Host.PressKey(Key.End, shift: true);
        t.Host.Input.TypeText("ir");
        t.Host.Step(2);
        Assert.Equal("ir", email.Text);
        Assert.Equal(2, email.CaretPosition);
    }

    [Fact]
    public void MouseDragSelectsText()
    {
        using var t = Form(out var email, out _, out _);
        t.Host.TypeInto("Email_Input", "truntum");
        var rt = email.TextComponent!.RectTransform;
        // One unit inside the label's left edge, so the press lands before the middle of the first
        // letter and anchors the selection at 0. The point is in the label's local space and has
        // to be turned into screen pixels for the mouse.
        var left = Vector2.Transform(new Vector2(rt.Rect.XMin + 1, 0), rt.LocalToScreen);
        // CaretX(7) is the caret's place after the last of the seven letters; 20 units more
        // overshoots the text, and the selection must still end at its end.
        var right = Vector2.Transform(new Vector2(rt.Rect.XMin + email.CaretX(7) + 20, 0), rt.LocalToScreen);
        t.Host.Input.MoveMouse(left.X, left.Y); t.Host.Step();
        t.Host.Input.Press(); t.Host.Step();
        // Moves in fifths with a frame after each, so the field sees a drag and not a single jump.
        // At i = 5 the pointer is exactly on right.X.
        for (int i = 1; i <= 5; i++) { t.Host.Input.MoveMouse(left.X + (right.X - left.X) * i / 5, left.Y); t.Host.Step(); }
        t.Host.Input.Release(); t.Host.Step(2);
        Assert.Equal("truntum", email.SelectedText);
    }

    [Fact]
    public void PasswordsRefuseCopyAndCut()
    {
        using var t = Form(out _, out var password, out _);
        // A known value is put in first, so a refused copy or cut shows as an unchanged clipboard.
        Input.Input.Clipboard.SetText("before");
        t.Host.TypeInto("Password_Input", "rahasia");
        t.Host.PressKey(Key.A, ctrl: true);
        t.Host.PressKey(Key.C, ctrl: true);
        t.Host.PressKey(Key.X, ctrl: true);
        Assert.Equal("before", Input.Input.Clipboard.GetText());
        // A refused cut must leave the text alone too, not just the clipboard.
        Assert.Equal("rahasia", password.Text);
    }

    [Fact]
    public void EnterSubmitsAndEndsEditingAndTabMovesToTheNextField()
    {
        using var t = Form(out var email, out var password, out var events);
        t.Host.TypeInto("Email_Input", "a@b.c");
        t.Host.PressKey(Key.Tab);
        Assert.True(password.IsFocused);
        Assert.False(email.IsFocused);
        // Leaving by Tab ends the edit without submitting.
        Assert.Equal(new[] { "end:a@b.c" }, events);
        t.Host.PressKey(Key.Tab, shift: true);
        Assert.True(email.IsFocused);
        t.Host.PressKey(Key.Enter);
        Assert.False(email.IsFocused);
        // Enter raises submit before end. Coming back with Shift+Tab adds no event, so the list
        // grows by just these two.
        Assert.Equal(new[] { "end:a@b.c", "submit:a@b.c", "end:a@b.c" }, events);
    }

    [Fact]
    public void TextTypedJustBeforeAQuickTabStaysInTheFieldItWasTypedIn()
    {
        using var t = Form(out var email, out var password, out var events);
        t.Host.TypeInto("Email_Input", "a@b.c");
        // A fast typist: the last letter, the Tab and the next field's first letter all arrive within one frame.
        t.Host.Input.TypeText("o");
        t.Host.Input.TapKey(Key.Tab);
        t.Host.Input.TypeText("r");
        t.Host.Step(2);
        Assert.Equal("a@b.co", email.Text);
        Assert.Equal("r", password.Text);
        Assert.True(password.IsFocused);
        Assert.Equal(new[] { "end:a@b.co" }, events);
    }

    /// <summary>
    /// A limit of 0 means no limit. The integer case drops the letter and the point but keeps the
    /// leading minus; the decimal case keeps the first point and drops the second. Refused
    /// characters don't use up the limit: the pin "12ab3456" skips "ab" and still takes 3 and 4
    /// before it is full.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3.4", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "1.5.2x", "1.52")]
    [InlineData(ContentType.Pin, 4, "12ab3456", "1234")]
    [InlineData(ContentType.EmailAddress, 0, "a b@c.id", "ab@c.id")]
    [InlineData(ContentType.Standard, 5, "Sekar Jagad", "Sekar")]
    public void ContentTypesAndTheCharacterLimitFilterTyping(ContentType type, int limit, string typed, string expected)
    {
        using var t = Form(out var email, out _, out _);
        // Type and limit are set before typing, because the filter is tested on characters as they
        // come in.
        email.ContentType = type;
        email.CharacterLimit = limit;
        t.Host.TypeInto("Email_Input", typed);
        Assert.Equal(expected, email.Text);
    }

    [Fact]
    public void QuickTapsWithinOneFrameEachCount()
    {
        using var t = Form(out var email, out _, out _);
        t.Host.TypeInto("Email_Input", "seniman.qa@contoh.id");
        // The address has 20 characters, so 15 taps leave the first five, "senim". Counting a key
        // once per frame would remove far fewer.
        t.Host.Input.TapKey(Key.Backspace, 15);
        t.Host.Step(2);
        Assert.Equal("senim", email.Text);
        // Two taps take the caret from 5 to 3.
        t.Host.Input.TapKey(Key.Left, 2);
        t.Host.Step(2);
        Assert.Equal(3, email.CaretPosition);
        t.Host.Input.HoldKey(Key.LeftControl);
        t.Host.Input.TapKey(Key.A);
        t.Host.Step(2);
        t.Host.Input.ReleaseKey(Key.LeftControl);
        t.Host.Step();
        Assert.Equal("senim", email.SelectedText);

        // Ctrl let go in the same frame as the A is tapped: still Ctrl+A.
        t.Host.Input.TapKey(Key.End);
        t.Host.Step(2);
        t.Host.Input.HoldKey(Key.LeftControl);
        // This frame makes Ctrl already down before the next one, in which the release and the tap
        // of A arrive together.
        t.Host.Step();
        t.Host.Input.ReleaseKey(Key.LeftControl);
        t.Host.Input.TapKey(Key.A);
        t.Host.Step(2);
        Assert.Equal("senim", email.SelectedText);
        Assert.Equal("senim", email.Text);
    }

    [Fact]
    public void AClickIntoTextTheUserDidNotTypeSelectsItAll()
    {
        using var t = Form(out var email, out _, out _);
        // Set from code, not typed, so the first click must select the lot and typing then
        // replaces it.
        email.Text = "seniman.qa@contoh.id";
        t.Host.ClickObject("Email_Input");
        Assert.Equal("seniman.qa@contoh.id", email.SelectedText);
        t.Host.Input.TypeText("dua@contoh.id");
        t.Host.Step(2);
        Assert.Equal("dua@contoh.id", email.Text);

        // Once the user typed, a click places the caret where it lands.
        t.Host.ClickObject("Password_Input");
        // Focus has to leave the email field first, so that this click enters it afresh, now with
        // typed text in it.
        t.Host.ClickObject("Email_Input");
        Assert.Equal("", email.SelectedText);
    }
}

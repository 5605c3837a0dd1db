/*
 * Covers the way from scripted input to text in a field. InputScript turns lines into events,
 * which are fed to an InputState, polled and dispatched to a Scene. The remaining tests use the
 * Field helper to click and type into a TextInputNode, and check focus, the order of callbacks,
 * the character limit and backspace.
 */
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public sealed class TextEntryTests
{
    /// <summary>
    /// A wheel line carries a single number, which lands in Y and leaves X at 0.
    /// </summary>
    [Theory]
    [InlineData("5 move 100 200", InputEventKind.PointerMove, 100f, 200f)]
    [InlineData("7 wheel -1.5", InputEventKind.Wheel, 0f, -1.5f)]
    [InlineData("7 wheel 2", InputEventKind.Wheel, 0f, 2f)]
    public void MoveAndWheelLinesGiveOneEventEach(string line, InputEventKind kind, float x, float y)
    {
        var s = InputScript.Parse(line);
        var e = Assert.Single(s.Events);
        Assert.Equal(kind, e.Event.Kind);
        Assert.Equal(new Vector2(x, y), e.Event.Value);
    }

    /// <summary>
    /// "NaN" is text that .NET parses as a float, so refusing it takes more than a failed number
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("5 move 100")]
    [InlineData("5 move a b")]
    [InlineData("5 wheel")]
    [InlineData("5 wheel NaN")]
    public void BadMoveAndWheelLinesAreRefused(string line)
        => Assert.Throws<FormatException>(() => InputScript.Parse(line));

    [Fact]
    public void AMoveHoversWithoutPressing()
    {
        var input = new InputState();
        var scene = new Scene();
        var layer = scene.CreateLayer("l", 0);
        int enters = 0, downs = 0;
        layer.Root.AddChild(new RectNode("r") { Size = new Vector2(50, 50), RaycastTarget = true, PointerEnter = _ => enters++, PointerDown = _ => downs++ });
        // The line's leading 1 matches the 1 given to Feed. Poll has to come before the pointer
        // and buttons are read below.
        InputScript.Parse("1 move 10 10").Feed(1, input);
        input.Poll();
        scene.DispatchPointer(input.Pointer, input.WentDown(MouseButton.Left), input.WentUp(MouseButton.Left));
        Assert.Equal((1, 0), (enters, downs));
    }

    /// <summary>
    /// Holds a scene with one focusable field and a second target well away from it. The callbacks
    /// write to one shared log, so a test can check their order across kinds and not just that they
    /// ran.
    /// </summary>
    private sealed class Field
    {
        public readonly Scene Scene = new();
        public readonly TextInputNode Node;
        public readonly List<string> Log = new();

        public Field(int limit)
        {
            var layer = Scene.CreateLayer("l", 0);
            Node = layer.Root.AddChild(new TextInputNode("f") { Position = new Vector2(100, 100), Size = new Vector2(200, 40), CharacterLimit = limit });
            // Gives a click at (410, 410) something to hit outside the field.
            layer.Root.AddChild(new RectNode("elsewhere") { Position = new Vector2(400, 400), Size = new Vector2(50, 50), RaycastTarget = true });
            Node.Layout();
            Node.Selected = _ => Log.Add("select");
            Node.ValueChanged = (_, t) => Log.Add("change " + t);
            Node.EndEdit = (_, t) => Log.Add("end " + t);
            Node.Deselected = (_, t) => Log.Add("deselect " + t);
        }

        public void Click(float x, float y)
        {
            // Press and release go out as two dispatches at the same point, as they would in
            // separate frames.
            Scene.DispatchPointer(new Vector2(x, y), true, false);
            Scene.DispatchPointer(new Vector2(x, y), false, true);
        }

        public void Type(string s, bool backspace = false, bool enter = false) => Scene.DispatchText(s, backspace, enter);
    }

    [Fact]
    public void AClickFocusesTypingChangesEnterEndsWithoutLosingFocusEvents()
    {
        var f = new Field(8);
        f.Type("x");                       // no focus: nothing
        f.Click(110, 110);
        Assert.True(f.Node.IsFocused);
        f.Type("Ad");
        f.Type("a");
        // Enter comes with no text, so it logs "end" and no further "change". Focus is gone
        // afterwards, yet no "deselect" is logged, unlike after a click elsewhere.
        f.Type("", enter: true);
        Assert.Equal(new[] { "select", "change Ad", "change Ada", "end Ada" }, f.Log);
        Assert.False(f.Node.IsFocused);
        Assert.Null(f.Scene.FocusedInput);
    }

    [Fact]
    public void AClickElsewhereEndsTheEditAsALostFocus()
    {
        var f = new Field(8);
        f.Click(110, 110);
        f.Type("Bo");
        f.Click(410, 410);
        Assert.Equal(new[] { "select", "change Bo", "end Bo", "deselect Bo" }, f.Log);
        // Typing after the focus is lost must leave the text as it was.
        f.Type("zz");
        Assert.Equal("Bo", f.Node.Text);
    }

    // The limit counts text elements: a pair of surrogates (one emoji) is one character and never cut in half.
    [Theory]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(2, "a\U0001F600b", "a\U0001F600")]
    [InlineData(1, "\U0001F600\U0001F600", "\U0001F600")]
    [InlineData(3, "e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301")]
    public void TheLimitCountsTextElements(int limit, string typed, string kept)
    {
        var f = new Field(limit);
        f.Click(110, 110);
        // The whole text arrives in one dispatch, so the cut happens inside it. An "e" with U+0301
        // is two UTF-16 units but one element: a limit of 3 keeps six of the eight units.
        f.Type(typed);
        Assert.Equal(kept, f.Node.Text);
    }

    [Fact]
    public void BackspaceRemovesAWholeTextElement()
    {
        var f = new Field(5);
        f.Click(110, 110);
        f.Type("a\U0001F600");
        // One press removes both surrogates of the emoji and leaves "a".
        f.Type("", backspace: true);
        Assert.Equal("a", f.Node.Text);
        f.Type("", backspace: true);
        // Falls on text that is already empty and must change nothing.
        f.Type("", backspace: true);
        Assert.Equal("", f.Node.Text);
    }

    [Fact]
    public void AFieldWhoseLayerLeftTheSceneLosesTheFocus()
    {
        var f = new Field(5);
        f.Click(110, 110);
        f.Scene.RemoveLayer(f.Node.Layer!);
        // The loss of focus is checked only after this dispatch, which must not deliver its text
        // to the detached field.
        f.Type("q");
        Assert.False(f.Node.IsFocused);
        // The trailing space is all that follows the word, because the field's text was still
        // empty: "q" never got in.
        Assert.Contains("deselect ", f.Log);
    }
}

using System.Globalization;
using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// A one-line text entry field of the scene: a white box with the text and, while it has the focus, a blinking caret.
/// The scene feeds the focused field each frame (<see cref="Scene.DispatchText"/>) with the typed characters and
/// Backspace; Enter ends the edit, and so does a press anywhere outside the field. The host's window has no composition
/// window: characters arrive as the keyboard layout gives them, one by one.
/// </summary>
/// <remarks>
/// Events, in the order a player causes them: <see cref="Selected"/> when the field takes the focus,
/// <see cref="ValueChanged"/> after every change of <see cref="Text"/> (typing, Backspace, <see cref="SetText"/>),
/// <see cref="EndEdit"/> when the edit ends (Enter or focus lost) and then, for a focus lost, <see cref="Deselected"/>.
/// </remarks>
public sealed class TextInputNode : SceneNode
{
    private readonly RectNode _back;
    private readonly TextNode _label;
    private readonly RectNode _caret;
    private string _text = "";
    private int _blink;

    public TextInputNode(string name = "") : base(name)
    {
        _back = AddChild(new RectNode(name + "Back") { Color = ColorF.White });
        _label = AddChild(new TextNode(name + "Text") { VAlign = TextVAlign.Middle, Color = new ColorF(0.2f, 0.7f, 0.7f, 1f) });
        _caret = AddChild(new RectNode(name + "Caret") { Active = false, Color = new ColorF(0.2f, 0.2f, 0.2f, 1f) });
        RaycastTarget = true;
        PointerDown = static n => ((TextInputNode)n).Focus();
    }

    /// <summary>The field's text.</summary>
    public string Text => _text;

    /// <summary>Most text elements (user-perceived characters) the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Where the text starts inside the box, in frame pixels from its left edge.</summary>
    public float TextLeft { get; set; } = 4f;

    /// <summary>Width of the caret in frame pixels.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>The field takes typed characters.</summary>
    public bool IsFocused { get; private set; }

    public Action<TextInputNode>? Selected { get; set; }
    public Action<TextInputNode, string>? ValueChanged { get; set; }
    public Action<TextInputNode, string>? EndEdit { get; set; }
    public Action<TextInputNode, string>? Deselected { get; set; }

    /// <summary>The label that draws the text (font, size and colour are set on it).</summary>
    public TextNode Label => _label;

    /// <summary>The white box behind the text.</summary>
    public RectNode Background => _back;

    /// <summary>Lays the box, label and caret out over <see cref="SceneNode.Size"/>.</summary>
    public void Layout()
    {
        _back.Size = Size;
        _label.Position = new Vector2(TextLeft, 0f);
        _label.Size = new Vector2(MathF.Max(0f, Size.X - TextLeft - 4f), Size.Y);
        PlaceCaret();
    }

    /// <summary>Replaces the text (cut to the limit) and reports the change.</summary>
    public void SetText(string? text)
    {
        string t = Cut(text ?? "");
        if (t == _text) return;
        _text = t;
        _label.Text = t;
        PlaceCaret();
        ValueChanged?.Invoke(this, t);
    }

    /// <summary>Replaces the text without reporting it.</summary>
    public void SetTextWithoutNotify(string? text)
    {
        _text = Cut(text ?? "");
        _label.Text = _text;
        PlaceCaret();
    }

    /// <summary>Gives the field the focus (nothing while it is hidden or already focused).</summary>
    public void Focus()
    {
        if (IsFocused || !ActiveInHierarchy) return;
        var scene = Layer?.Scene;
        scene?.SetFocus(this);
        IsFocused = true;
        _blink = 0;
        _caret.Active = true;
        Selected?.Invoke(this);
    }

    /// <summary>Ends the edit as a lost focus does: <see cref="EndEdit"/>, then <see cref="Deselected"/>.</summary>
    public void Blur() => EndEditing(lostFocus: true);

    internal void EndEditing(bool lostFocus)
    {
        if (!IsFocused) return;
        IsFocused = false;
        _caret.Active = false;
        Layer?.Scene.ClearFocus(this);
        EndEdit?.Invoke(this, _text);
        if (lostFocus) Deselected?.Invoke(this, _text);
    }

    /// <summary>One frame of typing: characters appended (to the limit), Backspace removes the last text element, Enter ends the edit.</summary>
    internal void Feed(ReadOnlySpan<char> typed, bool backspace, bool enter)
    {
        if (!IsFocused) return;
        if (!ActiveInHierarchy)
        {
            EndEditing(lostFocus: true);
            return;
        }
        string t = _text;
        if (backspace && t.Length > 0)
        {
            // Whole text elements go: a surrogate pair or a combining sequence is never split.
            var starts = StringInfo.ParseCombiningCharacters(t);
            t = t[..starts[^1]];
        }
        if (typed.Length > 0) t = string.Concat(t, typed);
        if (!ReferenceEquals(t, _text)) SetText(t);
        if (enter) EndEditing(lostFocus: false);
        else if (++_blink >= 60) _blink = 0;
        _caret.Active = IsFocused && _blink < 30;
    }

    private string Cut(string t)
    {
        if (CharacterLimit <= 0) return t;
        var info = new StringInfo(t);
        return info.LengthInTextElements <= CharacterLimit ? t : info.SubstringByTextElements(0, CharacterLimit);
    }

    private void PlaceCaret()
    {
        float x = TextLeft;
        var measurer = Layer?.Scene.TextMeasurer;
        if (measurer is not null && _text.Length > 0) x += MathF.Min(measurer.Measure(_text, _label.FontSize).X, MathF.Max(0f, Size.X - TextLeft - 4f));
        float h = _label.FontSize;
        _caret.Position = new Vector2(x, MathF.Max(0f, (Size.Y - h) * 0.5f));
        _caret.Size = new Vector2(CaretWidth, h);
    }

    /// <summary>A field is not copied into frozen pictures as a live field: its clone is a plain group.</summary>
    protected override SceneNode CloneSelf() => new SceneNode();
}

namespace Loopship.Core.Platform;

/// <summary>
/// The frame a backend last drew into its picture, kept to tell whether the next frame would draw that same picture
/// again (a page being read, a held still, a menu at rest): the same commands in the same order with the same values,
/// the same rule wipes (their materials are shared and change in place, so their values are kept, not the
/// reference), and the same textures behind the names. For the textures the backend gives a count of its own that
/// rises whenever it makes or frees a texture or a glyph atlas. Such a frame need not be drawn: the picture is there.
/// Keeps its storage, so once it has grown to a frame's size it allocates nothing.
/// </summary>
public sealed class DrawnFrame
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private Rule[] _rules = new Rule[256];
    private int _count = -1;
    private long _textures;

    /// <summary>The values a rule wipe is drawn with.</summary>
    private readonly record struct Rule(int Type, float EffectVal, string? SubTexture)
    {
        public static Rule Of(in DrawCommand c) => c.RuleMaterial() is { } m ? new Rule(m.Type, m.EffectVal, m.SubTexture) : default;
    }

    /// <summary>True when <paramref name="list"/> draws the kept frame's picture, with the textures as they were then.</summary>
    public bool Repeats(DrawList list, long textures)
    {
        if (_count != list.Count || textures != _textures) return false;
        var now = list.Commands;
        for (int i = 0; i < now.Length; i++)
            if (!SameDrawing(now[i], _commands[i]) || Rule.Of(now[i]) != _rules[i]) return false;
        return true;
    }

    /// <summary>
    /// Where <paramref name="list"/> draws a picture other than the kept frame's: the smallest rectangle of the frame
    /// (whole pixels, within the frame) that holds every pixel each command drawn otherwise than in the kept frame
    /// could draw, there and in the kept frame (<see cref="TextLayout.Bounds"/>); outside it every pixel is drawn by
    /// the same commands alike, so redrawing only there gives the whole new picture. Empty when nothing changed.
    /// False when the frames cannot be set side by side that way: none kept, another count of commands, or a texture
    /// made or freed since.
    /// </summary>
    public bool Changed(DrawList list, long textures, ITextMeasurer measurer, out RectF changed)
    {
        changed = RectF.Empty;
        if (_count != list.Count || textures != _textures) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var now = list.Commands;
        for (int i = 0; i < now.Length; i++)
        {
            if (SameDrawing(now[i], _commands[i]) && Rule.Of(now[i]) == _rules[i]) continue;
            Grow(TextLayout.Bounds(measurer, now[i]));
            Grow(TextLayout.Bounds(measurer, _commands[i]));
        }
        if (x0 > x1) return true;
        x0 = Math.Max(0f, MathF.Floor(x0)); y0 = Math.Max(0f, MathF.Floor(y0));
        x1 = Math.Min(Scene.FrameWidth, MathF.Ceiling(x1)); y1 = Math.Min(Scene.FrameHeight, MathF.Ceiling(y1));
        if (x1 > x0 && y1 > y0) changed = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;

        void Grow(RectF b)
        {
            x0 = Math.Min(x0, b.X); y0 = Math.Min(y0, b.Y);
            x1 = Math.Max(x1, b.Right); y1 = Math.Max(y1, b.Bottom);
        }
    }

    /// <summary>Keeps the frame just drawn and the backend's texture count after drawing it.</summary>
    public void Keep(DrawList list, long textures)
    {
        var now = list.Commands;
        if (_commands.Length < now.Length)
        {
            _commands = new DrawCommand[Math.Max(now.Length, _commands.Length * 2)];
            _rules = new Rule[_commands.Length];
        }
        else if (_count > now.Length) Array.Clear(_commands, now.Length, _count - now.Length);
        for (int i = 0; i < now.Length; i++)
        {
            _commands[i] = now[i];
            _rules[i] = Rule.Of(now[i]);
        }
        _count = now.Length;
        _textures = textures;
    }

    /// <summary>Forgets the kept frame: the next is drawn whatever it is.</summary>
    public void Forget()
    {
        if (_count > 0) Array.Clear(_commands, 0, _count);
        _count = -1;
    }

    // Every value a backend draws a command by. The node and the layer are not among them: two nodes drawn alike draw
    // the same pixels (a frozen copy over its original at the end of a cross-fade).
    private static bool SameDrawing(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Position == b.Position && a.Size == b.Size && a.Origin == b.Origin && a.Rotation == b.Rotation
        && a.Color == b.Color && string.Equals(a.Texture, b.Texture, StringComparison.Ordinal) && a.Source == b.Source
        && a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Fill == b.Fill
        && a.ShownText.SequenceEqual(b.ShownText) && (a.Text is null) == (b.Text is null)
        && string.Equals(a.Font, b.Font, StringComparison.Ordinal) && a.FontSize == b.FontSize
        && a.LineSpacing == b.LineSpacing && a.Align == b.Align && a.VAlign == b.VAlign;
}

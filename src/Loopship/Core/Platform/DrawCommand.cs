using System.Numerics;

namespace Loopship.Core.Platform;

public enum DrawKind : byte { Image = 0, Rect = 1, Text = 2 }

/// <summary>
/// One thing to draw, in frame pixels (1280x720, y down), as the scene walk flattens it. The quad is placed as
/// Raylib's textured-quad call takes it: <see cref="Position"/> is where the pivot lands, <see cref="Size"/> the
/// scaled size, <see cref="Origin"/> the pivot's offset from the quad's top-left, <see cref="Rotation"/> degrees
/// clockwise about it. <see cref="Color"/> already holds every alpha and material factor (layer, groups, node).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public SceneNode Node;
    public SceneLayer Layer;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public ColorF Color;
    public SceneMaterial? Material;

    // Image
    public string? Texture;
    /// <summary>Source rectangle in texture pixels, y from the top; empty = the whole picture. Already cut by the fill.</summary>
    public RectF Source;
    public bool FlipX, FlipY;
    /// <summary>Gauge fill 0..1 (already applied to <see cref="Size"/> and <see cref="Source"/>; kept for readers).</summary>
    public float Fill;

    // Text
    /// <summary>The label's whole text; only its first <see cref="TextLength"/> characters are drawn.</summary>
    public string? Text;
    public int TextLength;
    public string? Font;
    /// <summary>Font size in frame pixels, the layout's scale included.</summary>
    public float FontSize;
    public float LineSpacing;
    public TextAlign Align;
    public TextVAlign VAlign;

    public readonly override string ToString() => Kind switch
    {
        DrawKind.Image => $"image {Texture} at {Position} size {Size} alpha {Color.A:0.###}",
        DrawKind.Rect => $"rect at {Position} size {Size} colour {Color.ToRgba():X8}",
        _ => $"text \"{ShownText.ToString()}\" at {Position} size {FontSize:0.#}",
    };

    /// <summary>The characters of a text command that are drawn.</summary>
    public readonly ReadOnlySpan<char> ShownText => Text is null ? default : Text.AsSpan(0, Math.Clamp(TextLength, 0, Text.Length));

    /// <summary>
    /// The fade material whose rule picture wipes this command in: the layer's when it carries an effect with a rule
    /// picture, else the node's own; null when neither does (a plain effect value is in <see cref="Color"/> already).
    /// Its values are read when the command is drawn, not when the walk made it.
    /// </summary>
    public readonly SceneMaterial? RuleMaterial()
    {
        var lm = Layer?.Material;
        if (lm is { Type: not 0, SubTexture: not null }) return lm;
        var nm = Node switch
        {
            ImageNode i => i.Material,
            RectNode r => r.Material,
            TextNode t => t.Material,
            _ => null,
        };
        return nm is { Type: not 0, SubTexture: not null } ? nm : null;
    }

    /// <summary>The command's quad is upright and reaches every edge of the frame.</summary>
    public readonly bool CoversFrame =>
        Rotation == 0f && Position.X - Origin.X <= 0f && Position.Y - Origin.Y <= 0f
        && Position.X - Origin.X + Size.X >= Scene.FrameWidth && Position.Y - Origin.Y + Size.Y >= Scene.FrameHeight;

    /// <summary>
    /// The command hides everything drawn before it: an opaque quad over the whole frame at full alpha, without a rule
    /// wipe; a rectangle, or a picture every pixel of which is opaque (<paramref name="opaquePicture"/>).
    /// </summary>
    public readonly bool HidesFrame(Func<string, bool> opaquePicture) =>
        Color.A >= 1f && CoversFrame && Kind switch
        {
            DrawKind.Rect => true,
            DrawKind.Image => Texture is not null && opaquePicture(Texture),
            _ => false,
        } && RuleMaterial() is null;

    /// <summary>
    /// The command hides everything drawn before it and draws one colour all over: an opaque rectangle over the whole
    /// frame at full alpha, without a rule wipe. Drawing it is filling the frame with its colour (a clear).
    /// </summary>
    public readonly bool FillsFrame => Kind == DrawKind.Rect && Color.A >= 1f && CoversFrame && RuleMaterial() is null;

    /// <summary>
    /// The command leaves every pixel as it was: its alpha rounds to 0 in the 8-bit colour the window draws with (a
    /// text's coloured runs take their alpha from it), and no rule wipe takes that alpha back out.
    /// </summary>
    public readonly bool ShowsNothing => Math.Clamp(Color.A, 0f, 1f) * 255f < 0.5f && RuleMaterial() is null;
}

/// <summary>
/// How a backend draws a frame with the least work for the same picture (<see cref="DrawList.Plan"/>): the frame is
/// filled with <see cref="Fill"/> first unless <see cref="Filled"/> is false (the first command drawn hides the whole
/// frame), then the commands from <see cref="First"/> on are drawn, but for those that show nothing
/// (<see cref="DrawCommand.ShowsNothing"/>).
/// </summary>
public readonly record struct DrawPlan(int First, bool Filled, ColorF Fill);

/// <summary>
/// A reusable buffer of draw commands. <see cref="Clear"/> keeps the storage, so once it has grown to a frame's size
/// the walk allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public ref DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>
    /// Whether the frame's picture is black all over: nothing is drawn, or an opaque black rectangle without a
    /// material covers the whole frame and nothing drawn after it shows (every later command fully transparent).
    /// Walks from the last command and stops at the first that shows, so a frame with anything on top costs one look.
    /// </summary>
    public bool ShowsOnlyBlack()
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            ref readonly var c = ref _items[i];
            if (c.Color.A <= 0f) continue;
            return c.Kind == DrawKind.Rect && c.Material is null
                && c.Color.A >= 1f && c.Color.R <= 0f && c.Color.G <= 0f && c.Color.B <= 0f && c.CoversFrame;
        }
        return true;
    }

    /// <summary>
    /// Where the frame's visible commands begin: at the last one that hides everything drawn before it
    /// (<see cref="DrawCommand.HidesFrame"/>), or 0. Drawing from there gives the same picture with less work.
    /// </summary>
    public int FirstShown(Func<string, bool> opaquePicture)
    {
        for (int i = Count - 1; i > 0; i--)
            if (_items[i].HidesFrame(opaquePicture)) return i;
        return 0;
    }

    /// <summary>
    /// The frame as a backend draws it (see <see cref="DrawPlan"/>): from the last command that hides everything before
    /// it (<see cref="FirstShown"/>); when that is an opaque rectangle over the frame, the frame is filled with its
    /// colour instead of drawing it; when it is an opaque picture over the frame, nothing need be filled under it;
    /// otherwise the frame starts black.
    /// </summary>
    public DrawPlan Plan(Func<string, bool> opaquePicture)
    {
        int first = FirstShown(opaquePicture);
        if (first < Count)
        {
            ref readonly var c = ref _items[first];
            if (c.FillsFrame) return new DrawPlan(first + 1, true, c.Color.WithAlpha(1f));
            if (c.HidesFrame(opaquePicture)) return new DrawPlan(first, false, ColorF.Black);
        }
        return new DrawPlan(first, true, ColorF.Black);
    }

    public void Clear()
    {
        // Drop references so removed nodes can be collected; the array itself stays.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}

/// <summary>
/// Where the window writes a text command's lines: each line is a glyph box of the font size, centred in its line
/// height (plus the spacing), the block placed in the command's box by its vertical alignment and each line by its
/// alignment. The window draws by it and layout checks measure by it.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance from one line's top to the next.</summary>
    public static float LineStep(ITextMeasurer m, in DrawCommand c) => m.LineHeight(c.FontSize) + c.LineSpacing;

    /// <summary>The top of the first line's glyph box.</summary>
    public static float FirstGlyphTop(ITextMeasurer m, in DrawCommand c)
    {
        var text = c.ShownText;
        float topLeftY = c.Position.Y - c.Origin.Y;
        float lineH = LineStep(m, in c);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float blockH = lines * lineH - c.LineSpacing;
        float y = c.VAlign switch
        {
            TextVAlign.Middle => topLeftY + (c.Size.Y - blockH) * 0.5f,
            TextVAlign.Bottom => topLeftY + c.Size.Y - blockH,
            _ => topLeftY,
        };
        return y + (lineH - c.LineSpacing - c.FontSize) * 0.5f;
    }

    /// <summary>True when a line's left edge depends on its width (centred or right-aligned).</summary>
    public static bool NeedsWidth(in DrawCommand c) => c.Align != TextAlign.Left;

    /// <summary>
    /// A rectangle of the frame that holds every pixel the command can draw: its quad's bounds (turned about the pivot),
    /// and for a text each line's glyphs as the window writes them, with a margin of the font size for glyphs that
    /// reach past their box; two pixels more all round for the filtering and the pixels an edge touches.
    /// </summary>
    public static RectF Bounds(ITextMeasurer m, in DrawCommand c)
    {
        float rad = c.Rotation * (MathF.PI / 180f), cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float lx = ((k & 1) == 0 ? 0f : c.Size.X) - c.Origin.X, ly = ((k & 2) == 0 ? 0f : c.Size.Y) - c.Origin.Y;
            float x = c.Rotation == 0f ? lx : lx * cos - ly * sin, y = c.Rotation == 0f ? ly : lx * sin + ly * cos;
            x0 = Math.Min(x0, x + c.Position.X); x1 = Math.Max(x1, x + c.Position.X);
            y0 = Math.Min(y0, y + c.Position.Y); y1 = Math.Max(y1, y + c.Position.Y);
        }
        if (c.Kind == DrawKind.Text && c.Text is not null && c.FontSize > 0f)
        {
            var text = c.ShownText;
            float step = LineStep(m, in c), top = FirstGlyphTop(m, in c), pad = c.FontSize;
            while (true)
            {
                int nl = text.IndexOf('\n');
                var line = nl < 0 ? text : text[..nl];
                float w = m.MeasureWidth(line, c.FontSize), left = LineLeft(in c, w);
                x0 = Math.Min(x0, left - pad); x1 = Math.Max(x1, left + w + pad);
                y0 = Math.Min(y0, top - pad); y1 = Math.Max(y1, top + c.FontSize + pad);
                if (nl < 0) break;
                text = text[(nl + 1)..];
                top += step;
            }
        }
        const float margin = 2f;
        return new RectF(x0 - margin, y0 - margin, x1 - x0 + 2 * margin, y1 - y0 + 2 * margin);
    }

    /// <summary>The left edge of a line of the given width.</summary>
    public static float LineLeft(in DrawCommand c, float width)
    {
        float x = c.Position.X - c.Origin.X;
        if (c.Align == TextAlign.Left) return x;
        return x + (c.Align == TextAlign.Center ? (c.Size.X - width) * 0.5f : c.Size.X - width);
    }
}

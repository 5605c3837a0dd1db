using System.Numerics;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// Executes a frame's draw commands with Raylib into the current target (the host's 1280x720 render texture).
/// Textures come from the scene's registry, else from the asset source (once per name), and are uploaded on first use
/// and again when the registry's version of the name changes.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, int Version)> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _assetMisses = new(StringComparer.Ordinal);
    private readonly Scene _scene;
    private readonly IAssetSource _assets;
    private readonly MergedFont _font;
    private FadeShader? _fade;

    public RaylibRenderer(Scene scene, IAssetSource assets, MergedFont font)
    {
        _scene = scene;
        _assets = assets;
        _font = font;
    }

    public static Color ToColor(ColorF c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>Work that must happen outside texture drawing: new glyphs for this frame's texts.</summary>
    public void Prepare(DrawList list)
    {
        foreach (ref readonly var cmd in list.Commands)
            if (cmd.Kind == DrawKind.Text && cmd.Text is not null) _font.Require(cmd.Text);
        _font.Refresh();
    }

    public void Draw(DrawList list)
    {
        _fade ??= new FadeShader();
        foreach (ref readonly var item in list.Commands)
        {
            // A picture under a rule fade is drawn through the fade shader (see FadeShader).
            var rule = _fade.Valid ? FadeShader.RuleMaterial(item) : null;
            if (rule is not null && TryTexture(rule.SubTexture!, out var ruleTex))
            {
                var faded = item;
                faded.Color = FadeShader.UndoEffectAlpha(item, rule);
                _fade.Begin(rule, ruleTex);
                DrawOne(faded);
                FadeShader.End();
            }
            else DrawOne(item);
        }
    }

    private void DrawOne(in DrawCommand cmd)
    {
        {
            switch (cmd.Kind)
            {
                case DrawKind.Rect:
                    Raylib.DrawRectanglePro(new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y),
                        cmd.Origin, cmd.Rotation, ToColor(cmd.Color));
                    break;
                case DrawKind.Image:
                    DrawImage(cmd);
                    break;
                case DrawKind.Text:
                    DrawText(cmd);
                    break;
            }
        }
    }

    private void DrawImage(in DrawCommand cmd)
    {
        if (cmd.Texture is null || !TryTexture(cmd.Texture, out var tex)) return;
        var src = cmd.Source;
        if (src.IsEmpty)
        {
            src = new RectF(0, 0, tex.Width, tex.Height);
            if (cmd.Fill < 1f) src = src with { Width = src.Width * cmd.Fill };
        }
        var rsrc = new Rectangle(src.X, src.Y, cmd.FlipX ? -src.Width : src.Width, cmd.FlipY ? -src.Height : src.Height);
        Raylib.DrawTexturePro(tex, rsrc, new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y),
            cmd.Origin, cmd.Rotation, ToColor(cmd.Color));
    }

    private void DrawText(in DrawCommand cmd)
    {
        if (cmd.Text is null || cmd.FontSize <= 0f) return;
        var text = cmd.ShownText;
        var topLeft = cmd.Position - cmd.Origin;
        float lineH = _font.LineHeight(cmd.FontSize) + cmd.LineSpacing;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float blockH = lines * lineH - cmd.LineSpacing;
        float y = cmd.VAlign switch
        {
            TextVAlign.Middle => topLeft.Y + (cmd.Size.Y - blockH) * 0.5f,
            TextVAlign.Bottom => topLeft.Y + cmd.Size.Y - blockH,
            _ => topLeft.Y,
        };
        // Glyph boxes are laid out by the font's line height; centre the glyphs in it.
        y += (lineH - cmd.LineSpacing - cmd.FontSize) * 0.5f;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = topLeft.X;
            if (cmd.Align != TextAlign.Left)
            {
                float w = _font.MeasureWidth(line, cmd.FontSize);
                x += cmd.Align == TextAlign.Center ? (cmd.Size.X - w) * 0.5f : cmd.Size.X - w;
            }
            _font.DrawLine(line, new Vector2(x, y), cmd.FontSize, cmd.Color);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineH;
        }
    }

    private bool TryTexture(string name, out Texture2D tex)
    {
        if (_scene.Textures.TryGet(name, out var image, out int version))
        {
            if (_textures.TryGetValue(name, out var have) && have.Version == version) { tex = have.Texture; return true; }
            tex = Upload(image);
            if (_textures.TryGetValue(name, out var old)) Raylib.UnloadTexture(old.Texture);
            _textures[name] = (tex, version);
            return true;
        }
        if (_textures.TryGetValue(name, out var cached) && cached.Version == 0) { tex = cached.Texture; return true; }
        tex = default;
        if (_assetMisses.Contains(name)) return false;
        var loaded = _assets.LoadTexture(name);
        if (loaded is null)
        {
            _assetMisses.Add(name);
            return false;
        }
        tex = Upload(loaded);
        _textures[name] = (tex, 0);
        return true;
    }

    private static Texture2D Upload(ImageData image)
    {
        fixed (byte* p = image.Rgba)
        {
            var img = new Image
            {
                Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        _fade?.Dispose();
        _fade = null;
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}

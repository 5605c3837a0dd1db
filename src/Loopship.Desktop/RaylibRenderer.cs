using System.Numerics;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// Executes a frame's draw commands with Raylib into the host's 1280x720 render texture.
/// Textures come from the scene's registry, else from the asset source (once per name), and are uploaded on first use
/// and again when the registry's version of the name changes. Once a texture exists its pixels are let go (the
/// registry drops them, the asset source forgets its own copy), so a picture is held once; a name the game releases
/// has its texture freed and is read again if it is drawn later.
/// </summary>
/// <remarks>
/// With software rendering every pixel drawn costs, so a frame is drawn only as far as it shows: a frame that would
/// draw the picture the render texture holds already is not drawn again (<see cref="DrawnFrame"/>), one that differs
/// from it in little of it is redrawn only there (<see cref="DrawnFrame.Changed"/>), and a changing frame goes straight
/// into a window of its own size; what lies under an opaque cover of the whole frame is left out, an opaque rectangle
/// over it is a fill, and a command whose alpha rounds to 0 is not drawn (<see cref="DrawList.Plan"/>); a large
/// picture at its own size on whole pixels is sampled nearest, and a large opaque one drawn without blending (a
/// texture's pixels are looked at once, when it is made, to tell where it is opaque: <see cref="OpaqueTiles"/>). Each
/// gives the same pixels as drawing every command blended and filtered.
/// </remarks>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, int Version)> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _assetMisses = new(StringComparer.Ordinal);
    private readonly Scene _scene;
    private readonly IAssetSource _assets;
    private readonly MergedFont _font;
    private FadeShader? _fade;
    private readonly DrawnFrame _drawn = new();
    // The names whose texture has no pixel short of opaque.
    private readonly HashSet<string> _opaque = new(StringComparer.Ordinal);
    // Where each texture is opaque (a part of an atlas drawn at full alpha need not be blended).
    private readonly Dictionary<string, OpaqueTiles> _tiles = new(StringComparer.Ordinal);
    private readonly Func<string, bool> _isOpaque;
    private long _freed;

    public RaylibRenderer(Scene scene, IAssetSource assets, MergedFont font)
    {
        _scene = scene;
        _assets = assets;
        _font = font;
        _isOpaque = _opaque.Contains;
    }

    // Rises whenever a texture is made or freed or the glyph atlases are made again: a frame drawn before and one
    // drawn after may differ though their commands are alike.
    private long TextureChanges => Uploads + _freed + _font.Builds;

    public static Color ToColor(ColorF c) => RaylibInterop.ToColor(c);

    /// <summary>
    /// Work that must happen outside texture drawing: new glyphs for this frame's texts, and the textures of the
    /// pictures and rule pictures it names (a new version of a name is uploaded here, before the frame is compared
    /// with the one drawn last).
    /// </summary>
    public void Prepare(DrawList list)
    {
        FreeReleased();
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Kind == DrawKind.Text && cmd.Text is not null) _font.Require(cmd.Text);
            if (cmd.Kind == DrawKind.Image && cmd.Texture is not null) TryTexture(cmd.Texture, out _);
            if (cmd.RuleMaterial() is { } rule) TryTexture(rule.SubTexture!, out _);
        }
        _font.Refresh();
    }

    /// <summary>The render texture holds this frame's picture already (the frame drawn into it last was alike).</summary>
    public bool Holds(DrawList list) => _drawn.Repeats(list, TextureChanges);

    /// <summary>The window was given this frame's picture last (from the render texture or drawn into it).</summary>
    public bool ShownLast(DrawList list) => _shownFromTarget ? Holds(list) : _shown.Repeats(list, TextureChanges);

    // What the window was given last when it was drawn straight into it (else the render texture's frame).
    private readonly DrawnFrame _shown = new();
    private bool _shownFromTarget = true;

    /// <summary>
    /// Draws the frame into the render texture unless the texture holds that frame's picture already (the frame
    /// drawn last had the same commands and textures); false when it was left as it was.
    /// </summary>
    public bool DrawInto(RenderTexture2D target, DrawList list)
    {
        if (Holds(list)) return false;
        Raylib.BeginTextureMode(target);
        // Only where the frame differs from the one the texture holds, when that is little of it (see RedrawsLittle).
        bool part = _drawn.Changed(list, TextureChanges, _font, out var changed) && changed.Width * changed.Height <= LittleArea;
        if (part) Raylib.BeginScissorMode((int)changed.X, (int)changed.Y, (int)changed.Width, (int)changed.Height);
        Draw(list);
        if (part) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        _drawn.Keep(list, TextureChanges);
        return true;
    }

    // Redrawing this much of the frame into the render texture and copying it over costs about what drawing the whole
    // frame straight into the window does.
    private const float LittleArea = 0.35f * Scene.FrameWidth * Scene.FrameHeight;

    /// <summary>
    /// The frame differs from the render texture's in little of it (a line typed on, a cursor moved): it is drawn
    /// there, only where it differs, and copied over, for less work than drawing all of it straight into the window.
    /// </summary>
    public bool RedrawsLittle(DrawList list) =>
        _drawn.Changed(list, TextureChanges, _font, out var changed) && changed.Width * changed.Height <= LittleArea;

    /// <summary>The window is about to show the render texture's picture.</summary>
    public void ShowingTarget() => _shownFromTarget = true;

    /// <summary>
    /// Draws the frame straight into the window (between the window's begin and end of drawing), a window of the
    /// frame's own size: the same picture the render texture would hold, without copying it over.
    /// </summary>
    public void DrawIntoWindow(DrawList list)
    {
        Draw(list);
        _shown.Keep(list, TextureChanges);
        _shownFromTarget = false;
    }

    private void Draw(DrawList list)
    {
        _fade ??= new FadeShader();
        var plan = list.Plan(_isOpaque);
        if (plan.Filled) Raylib.ClearBackground(ToColor(plan.Fill));
        var shown = list.Commands[plan.First..];
        SceneMaterial? begun = null;
        foreach (ref readonly var item in shown)
        {
            if (item.ShowsNothing) continue;
            // A picture under a rule fade is drawn through the fade shader (see FadeShader); the commands of one
            // fade in a row share one use of it.
            var rule = _fade.Valid ? item.RuleMaterial() : null;
            if (rule is not null && TryTexture(rule.SubTexture!, out var ruleTex))
            {
                var faded = item;
                faded.Color = FadeShader.UndoEffectAlpha(item, rule);
                if (!FadeShader.Same(begun, rule))
                {
                    if (begun is not null) FadeShader.End();
                    _fade.Begin(rule, ruleTex);
                    begun = rule;
                }
                DrawOne(faded, true);
            }
            else
            {
                if (begun is not null) FadeShader.End();
                begun = null;
                DrawOne(item, false);
            }
        }
        if (begun is not null) FadeShader.End();
    }

    private void DrawOne(in DrawCommand cmd, bool faded)
    {
        switch (cmd.Kind)
        {
            case DrawKind.Rect:
            {
                var color = ToColor(cmd.Color);
                bool plain = !faded && color.A == 255 && cmd.Size.X * cmd.Size.Y >= PlainArea;
                if (plain) BeginPlain(true);
                Raylib.DrawRectanglePro(new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y),
                    cmd.Origin, cmd.Rotation, color);
                if (plain) EndPlain(true);
                break;
            }
            case DrawKind.Image:
                DrawImage(cmd, faded);
                break;
            case DrawKind.Text:
                DrawText(cmd);
                break;
        }
    }

    private void DrawImage(in DrawCommand cmd, bool faded)
    {
        if (cmd.Texture is null || !TryTexture(cmd.Texture, out var tex)) return;
        var src = cmd.Source;
        if (src.IsEmpty)
        {
            src = new RectF(0, 0, tex.Width, tex.Height);
            if (cmd.Fill < 1f) src = src with { Width = src.Width * cmd.Fill };
        }
        var rsrc = new Rectangle(src.X, src.Y, cmd.FlipX ? -src.Width : src.Width, cmd.FlipY ? -src.Height : src.Height);
        var dest = new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y);
        var color = ToColor(cmd.Color);
        bool point = AtOwnSize(cmd, src);
        bool opaque = !faded && color.A == 255 && cmd.Size.X * cmd.Size.Y >= PlainArea
            && _tiles.TryGetValue(cmd.Texture, out var tiles) && tiles.Opaque(src);
        if (!point && !opaque)
        {
            Raylib.DrawTexturePro(tex, rsrc, dest, cmd.Origin, cmd.Rotation, color);
            return;
        }
        // Drawn on its own: at its own size on whole pixels every pixel of it falls on a texel's centre, where the
        // nearest texel is what bilinear filtering gives; opaque at full alpha, it replaces what lies under it, as
        // blending it would. Either costs a software renderer a good deal less. The filter and the blending are read
        // when the batch is drawn: the commands batched before it are drawn first, and it is drawn before they go back.
        BeginPlain(opaque);
        if (point) Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.DrawTexturePro(tex, rsrc, dest, cmd.Origin, cmd.Rotation, color);
        EndPlain(opaque);
        if (point) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
    }

    // Commands smaller than this are drawn as the rest, blended and filtered: drawing one on its own costs two batches.
    private const float PlainArea = 256f * 256f;

    private static void BeginPlain(bool unblended)
    {
        Rlgl.DrawRenderBatchActive();
        if (unblended) Rlgl.DisableColorBlend();
    }

    private static void EndPlain(bool unblended)
    {
        Rlgl.DrawRenderBatchActive();
        if (unblended) Rlgl.EnableColorBlend();
    }

    /// <summary>A large picture put down upright at its own size on whole pixels, cut from whole texels.</summary>
    internal static bool AtOwnSize(in DrawCommand cmd, RectF src)
    {
        if (cmd.Rotation != 0f || cmd.Size.X * cmd.Size.Y < PlainArea) return false;
        if (cmd.Size.X != src.Width || cmd.Size.Y != src.Height) return false;
        float left = cmd.Position.X - cmd.Origin.X, top = cmd.Position.Y - cmd.Origin.Y;
        return left == MathF.Floor(left) && top == MathF.Floor(top) && src.X == MathF.Floor(src.X) && src.Y == MathF.Floor(src.Y);
    }

    private void DrawText(in DrawCommand cmd)
    {
        if (cmd.Text is null || cmd.FontSize <= 0f) return;
        var text = cmd.ShownText;
        float lineH = TextLayout.LineStep(_font, in cmd);
        float y = TextLayout.FirstGlyphTop(_font, in cmd);
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = TextLayout.LineLeft(in cmd, TextLayout.NeedsWidth(in cmd) ? _font.MeasureWidth(line, cmd.FontSize) : 0f);
            _font.DrawLine(line, new Vector2(x, y), cmd.FontSize, cmd.Color);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineH;
        }
    }

    private readonly List<string> _released = new();

    /// <summary>The textures of the names the game released since the last frame are freed.</summary>
    private void FreeReleased()
    {
        if (_scene.Textures.TakeReleased(_released) == 0) return;
        foreach (var name in _released)
        {
            if (_textures.Remove(name, out var have))
            {
                Raylib.UnloadTexture(have.Texture);
                _opaque.Remove(name);
                _tiles.Remove(name);
                _freed++;
            }
            _assetMisses.Remove(name);
        }
        _released.Clear();
    }

    /// <summary>Makes sure the texture of a name exists (uploading it as a draw would); false when there is no picture.</summary>
    public bool Preload(string name) => TryTexture(name, out _);

    /// <summary>Bytes of pixels the texture of a name holds (4 a pixel); 0 when it has none.</summary>
    public long BytesOf(string name) => _textures.TryGetValue(name, out var t) ? 4L * t.Texture.Width * t.Texture.Height : 0;

    // Pixels handed over to textures since the last collection. They are large arrays, which the runtime collects
    // only now and then; once a good deal has been let go (a load of many pictures), a collection gives the memory
    // back before the next pictures are made, so that a picture is not held twice for long.
    private long _handedOver;
    private const long CollectAfterBytes = 16L * 1024 * 1024;

    // The pixels are in their texture: a buffer made for the picture alone that neither a registered picture nor the
    // stand-in cache still holds goes back for the next picture of its size; any other counts toward the next collection.
    private void HandedOver(ImageData image)
    {
        if (image.Recyclable && !_scene.Textures.HoldsPixels(image) && !Loopship.Config.StandInGenerator.IsCached(image)
            && PixelBuffers.Return(image.Rgba)) return;
        _handedOver += image.Rgba.LongLength;
        if (_handedOver < CollectAfterBytes) return;
        _handedOver = 0;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    private bool TryTexture(string name, out Texture2D tex)
    {
        if (_scene.Textures.TryGet(name, out ImageData? image, out int version))
        {
            if (_textures.TryGetValue(name, out var have) && have.Version == version) { tex = have.Texture; return true; }
            if (image is not null)
            {
                tex = Upload(name, image);
                if (_textures.TryGetValue(name, out var old)) Raylib.UnloadTexture(old.Texture);
                _textures[name] = (tex, version);
                _scene.Textures.DropPixels(name, version);
                _assets.ReleaseTexture(name);
                HandedOver(image);
                return true;
            }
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
        tex = Upload(name, loaded);
        if (_textures.TryGetValue(name, out var stale)) Raylib.UnloadTexture(stale.Texture);
        _textures[name] = (tex, 0);
        _assets.ReleaseTexture(name);
        HandedOver(loaded);
        return true;
    }

    /// <summary>How many textures were made so far (frame statistics note the frames that made one).</summary>
    public long Uploads { get; private set; }

    private Texture2D Upload(string name, ImageData image)
    {
        Uploads++;
        if (Opaque(image.Rgba)) _opaque.Add(name);
        else _opaque.Remove(name);
        _tiles[name] = OpaqueTiles.Of(image);
        return RaylibInterop.Upload(image);
    }

    /// <summary>Every pixel's alpha is 255 (RGBA bytes, looked at four pixels' words at a time).</summary>
    internal static bool Opaque(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        uint mask = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        var alpha = new Vector<uint>(mask);
        int i = 0;
        for (; i + Vector<uint>.Count <= words.Length; i += Vector<uint>.Count)
            if (!Vector.EqualsAll(new Vector<uint>(words.Slice(i, Vector<uint>.Count)) & alpha, alpha)) return false;
        for (; i < words.Length; i++)
            if ((words[i] & mask) != mask) return false;
        return true;
    }

    public void Dispose()
    {
        _fade?.Dispose();
        _fade = null;
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}

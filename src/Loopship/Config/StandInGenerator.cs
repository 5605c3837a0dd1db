using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Config;

/// <summary>
/// Stand-in pictures and sounds for every texture and sound key of the asset tables, so the game can be played and
/// its screens read before real art exists. Each picture shows what it is: labelled panels and buttons with their
/// English caption, portraits as a figure in the character's colour with the face anchors marked, backgrounds as a
/// gradient with the place name, event pictures with their key. Interface atlases are drawn from
/// <see cref="InterfaceAtlasLayout"/>, the same source the atlas table is built from, so every rectangle lies on its
/// picture. Music keys give a quiet looping tone pattern, effects a short blip, both derived from the key.
/// </summary>
/// <remarks>
/// Pictures are made on demand and kept in a cache of at most <see cref="CacheBudgetBytes"/>, the least recently used
/// going first; a host that has uploaded a picture lets it go at once (<see cref="ReleaseTexture"/>). A picture asked
/// for again is drawn again, byte for byte the same. Sounds are made once per key and kept. A key that names nothing yields the shared
/// <see cref="MissingTexture"/> or <see cref="Silence"/> (noted once in the development log); nothing here throws for a
/// bad key. Texture keys may be given as a texture name, a path ("sytem/menu_keyconfig"), a file name
/// ("window_discussion") or with a language, platform or input suffix ("interface_KB", "data_chara_3_EN").
/// </remarks>
public static class StandInGenerator
{
    private static readonly object s_gate = new();
    // Key as asked -> texture name it stands for (null: names nothing); texture name -> cached picture, in use order.
    private static readonly Dictionary<string, string?> s_names = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LinkedListNode<(string Name, ImageData Image)>> s_textures = new(StringComparer.Ordinal);
    private static readonly LinkedList<(string Name, ImageData Image)> s_useOrder = new();
    private static long s_cachedBytes;
    private static long s_budget = 96L * 1024 * 1024;
    private static readonly Dictionary<string, SoundData> s_sounds = new(StringComparer.Ordinal);
    private static Config? s_tables;
    private static Dictionary<string, PortraitAtlasRow>? s_portraits;
    private static Dictionary<string, (int W, int H, memImgType Type)>? s_galleryUse;
    private static StandInFont? s_font;
    private static string? s_assetsDirectory;
    private static ImageData? s_missing;
    private static SoundData? s_silence;

    private static readonly string[] s_suffixes = ["_KB", "_GP", "_MB", "_JP", "_EN", "_ZH", "_console"];

    /// <summary>The folder holding "fonts/"; when not set, the first "assets" folder above the program is used.
    /// Setting it drops the cached pictures.</summary>
    public static string? AssetsDirectory
    {
        get => s_assetsDirectory;
        set
        {
            lock (s_gate)
            {
                s_assetsDirectory = value;
                s_font = null;
                DropAllPictures();
                s_missing = null;
            }
        }
    }

    /// <summary>
    /// Whether the stand-in pictures carry their captions (what each picture is: "Message window", a place name, a
    /// portrait's key). Off in a play run, where a caption would read as the game's own words; the contact sheets
    /// and the developer option --standin-captions turn it on. Changing it drops the cached pictures.
    /// </summary>
    public static bool DrawCaptions
    {
        get { lock (s_gate) return s_drawCaptions; }
        set
        {
            lock (s_gate)
            {
                if (s_drawCaptions == value) return;
                s_drawCaptions = value;
                DropAllPictures();
                s_missing = null;
            }
        }
    }

    private static bool s_drawCaptions;

    /// <summary>True when text is drawn with the fonts (false: boxes stand in for the characters).</summary>
    public static bool HasFonts
    {
        get { lock (s_gate) return Font.HasFonts; }
    }

    /// <summary>The shared picture for a key that names no texture: a small magenta-and-black check.</summary>
    public static ImageData MissingTexture
    {
        get
        {
            lock (s_gate)
            {
                if (s_missing is not null) return s_missing;
                var c = new StandInCanvas(64, 64, Font) { WritesText = s_drawCaptions };
                for (int y = 0; y < 64; y += 16)
                    for (int x = 0; x < 64; x += 16)
                        c.FillRect(x, y, 16, 16, ((x + y) / 16 % 2 == 0) ? new Rgba(255, 0, 255) : new Rgba(0, 0, 0));
                c.DrawTextInBox("?", 0, 0, 64, 64, new Rgba(255, 255, 255), 40);
                return s_missing = new ImageData(64, 64, c.Pixels);
            }
        }
    }

    /// <summary>The shared sound for a key that names no sound: a tenth of a second of silence.</summary>
    public static SoundData Silence => s_silence ??= new SoundData(SampleRate, 1, new short[SampleRate / 10], false);

    public const int SampleRate = 22050;

    /// <summary>The stand-in picture of a texture key (cached after the first call).</summary>
    public static ImageData MakeTexture(string key) => TryMakeTexture(key, out var img) ? img : MissingTexture;

    /// <summary>The stand-in picture of a texture key; false (and the shared stand-in) when the key names no texture.</summary>
    public static bool TryMakeTexture(string key, out ImageData image)
    {
        lock (s_gate)
        {
            string? name = key is null ? null : NameOf(key);
            if (name is null)
            {
                DevLog.WriteOnce("standin-tex:" + key, $"Stand-in: no texture named '{key}'");
                image = MissingTexture;
                return false;
            }
            if (s_textures.TryGetValue(name, out var node))
            {
                s_useOrder.Remove(node);
                s_useOrder.AddFirst(node);
                image = node.Value.Image;
                return true;
            }
            image = Draw(name, s_drawCaptions);
            Keep(name, image);
            return true;
        }
    }

    /// <summary>True when the picture cache still keeps this very picture.</summary>
    public static bool IsCached(ImageData image)
    {
        lock (s_gate)
        {
            foreach (var (_, kept) in s_useOrder) if (ReferenceEquals(kept, image)) return true;
            return false;
        }
    }

    /// <summary>The picture if it has been made already and is still cached; never draws.</summary>
    public static bool TryGetCachedTexture(string key, out ImageData image)
    {
        lock (s_gate)
        {
            if (key is not null && NameOf(key) is { } name && s_textures.TryGetValue(name, out var node))
            {
                image = node.Value.Image;
                return true;
            }
            image = null!;
            return false;
        }
    }

    /// <summary>
    /// Most bytes of pixels the picture cache keeps (at least the picture last made stays); lowering it drops the
    /// least recently used at once.
    /// </summary>
    public static long CacheBudgetBytes
    {
        get { lock (s_gate) return s_budget; }
        set
        {
            lock (s_gate)
            {
                s_budget = Math.Max(0, value);
                TrimCache();
            }
        }
    }

    /// <summary>Bytes of pixels the picture cache holds now.</summary>
    public static long CachedBytes
    {
        get { lock (s_gate) return s_cachedBytes; }
    }

    /// <summary>
    /// The caller has what it needs of the key's picture (a host uploaded it): the cache lets it go. Asking for it
    /// again draws it again.
    /// </summary>
    public static void ReleaseTexture(string key)
    {
        lock (s_gate)
        {
            if (key is null || NameOf(key) is not { } name || !s_textures.Remove(name, out var node)) return;
            s_useOrder.Remove(node);
            s_cachedBytes -= node.Value.Image.Rgba.LongLength;
        }
    }

    private static string? NameOf(string key)
    {
        if (!s_names.TryGetValue(key, out var name))
        {
            name = ResolveTexture(key);
            s_names[key] = name;
        }
        return name;
    }

    private static void Keep(string name, ImageData image)
    {
        s_textures[name] = s_useOrder.AddFirst((name, image));
        s_cachedBytes += image.Rgba.LongLength;
        TrimCache();
    }

    private static void TrimCache()
    {
        while (s_cachedBytes > s_budget && s_useOrder.Count > 1)
        {
            var last = s_useOrder.Last!;
            s_useOrder.RemoveLast();
            s_textures.Remove(last.Value.Name);
            s_cachedBytes -= last.Value.Image.Rgba.LongLength;
        }
    }

    private static void DropAllPictures()
    {
        s_textures.Clear();
        s_useOrder.Clear();
        s_cachedBytes = 0;
    }

    /// <summary>
    /// Draws the pictures of the keys that are not cached yet, in order, until the time budget is spent (at least
    /// one is drawn per call); returns how many of the keys are ready. A loader can spread the drawing over frames.
    /// </summary>
    public static int PrepareTextures(IEnumerable<string> keys, TimeSpan budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int ready = 0;
        bool drew = false;
        foreach (var key in keys)
        {
            if (TryGetCachedTexture(key, out _)) { ready++; continue; }
            if (drew && clock.Elapsed >= budget) break;
            TryMakeTexture(key, out _);
            drew = true;
            ready++;
        }
        return ready;
    }

    /// <summary>The size the stand-in picture of a key has, without drawing it; (0, 0) for an unknown key.</summary>
    public static (int Width, int Height) GetTextureSize(string key)
    {
        lock (s_gate)
        {
            string? name = NameOf(key);
            if (name is null) return (0, 0);
            if (s_textures.TryGetValue(name, out var node)) return (node.Value.Image.Width, node.Value.Image.Height);
            return SizeOf(name);
        }
    }

    /// <summary>The texture name a key stands for, or null when it names none.</summary>
    public static string? ResolveTextureName(string key)
    {
        lock (s_gate) return ResolveTexture(key);
    }

    /// <summary>The stand-in sound of a sound key or sound asset name (cached after the first call).</summary>
    public static SoundData MakeSound(string key) => TryMakeSound(key, out var s) ? s : Silence;

    /// <summary>The stand-in sound of a key; false (and silence) when it names no sound.</summary>
    public static bool TryMakeSound(string key, out SoundData sound)
    {
        lock (s_gate)
        {
            if (key is not null && s_sounds.TryGetValue(key, out sound!)) return true;
            var t = Tables;
            string? soundKey = null;
            if (key is not null && t.m_soundPathMap.ContainsKey(key)) soundKey = key;
            else if (key is not null)
                foreach (var (k, asset) in t.m_soundPathMap)
                    if (asset == key) { soundKey = k; break; }
            if (soundKey is null)
            {
                DevLog.WriteOnce("standin-snd:" + key, $"Stand-in: no sound named '{key}'");
                sound = Silence;
                return false;
            }
            if (!s_sounds.TryGetValue(soundKey, out sound!))
            {
                sound = t.IsMusicKey(soundKey) ? StandInSound.Music(soundKey, SampleRate) : StandInSound.Effect(soundKey, SampleRate);
                s_sounds[soundKey] = sound;
            }
            s_sounds[key!] = sound;
            return true;
        }
    }

    /// <summary>Drops every cached picture and sound.</summary>
    public static void ClearCache()
    {
        lock (s_gate)
        {
            DropAllPictures();
            s_sounds.Clear();
        }
    }

    /// <summary>Every texture name of the tables, in directory order.</summary>
    public static IEnumerable<string> TextureNames()
    {
        foreach (var (_, names) in ConfigData.TextureDirectories)
            foreach (var n in names) yield return n;
    }

    /// <summary>Every sound key of the tables.</summary>
    public static IReadOnlyCollection<string> SoundKeys
    {
        get { lock (s_gate) return Tables.m_soundPathMap.Keys.ToArray(); }
    }

    // ---- tables and resolution

    private static Config Tables
    {
        get
        {
            if (s_tables is not null) return s_tables;
            var c = new Config();
            c.Initialize();
            c.SetTexturePackData(1);
            return s_tables = c;
        }
    }

    private static StandInFont Font => s_font ??= s_fontSource is { } source ? StandInFont.Load(source) : StandInFont.Load(s_assetsDirectory);

    private static Loopship.Core.Platform.IAssetSource? s_fontSource;

    /// <summary>
    /// Where the stand-in pictures' fonts come from: a host's or a test's asset source (its "fonts/" files); when not
    /// set, the pack under <see cref="AssetsDirectory"/>. Setting it drops the cached pictures.
    /// </summary>
    public static Loopship.Core.Platform.IAssetSource? FontSource
    {
        get => s_fontSource;
        set
        {
            lock (s_gate)
            {
                if (ReferenceEquals(s_fontSource, value)) return;
                s_fontSource = value;
                s_font = null;
                DropAllPictures();
                s_missing = null;
            }
        }
    }

    private static string? ResolveTexture(string key)
    {
        var t = Tables;
        if (t.TryResolveTextureName(key, out var name)) return name;
        var file = Config.FilePart(key).ToString();
        foreach (var suffix in s_suffixes)
            if (file.EndsWith(suffix, StringComparison.Ordinal) && t.TryResolveTextureName(file[..^suffix.Length], out name)) return name;
        return null;
    }

    private static Dictionary<string, PortraitAtlasRow> Portraits =>
        s_portraits ??= ConfigData.PortraitAtlases.ToDictionary(p => p.Name, StringComparer.Ordinal);

    /// <summary>How the gallery uses each picture, which fixes the size of event pictures.</summary>
    private static Dictionary<string, (int W, int H, memImgType Type)> GalleryUse
    {
        get
        {
            if (s_galleryUse is not null) return s_galleryUse;
            var use = new Dictionary<string, (int, int, memImgType)>(StringComparer.Ordinal);
            foreach (var ev in Tables.m_eventData)
                foreach (var scene in ev.scenes)
                {
                    var (bw, bh) = BaseExtent(scene);
                    for (int i = 0; i < scene.images.Count; i++)
                    {
                        var img = scene.images[i];
                        (int, int, memImgType) u = img.type switch
                        {
                            // An overlay runs from where it lies to the base's far edges, within its bounds.
                            memImgType.memImgType_Packed => (
                                Math.Clamp(bw - (int)(img.setPos.X * 4 / 3), 200, 560),
                                Math.Clamp(bh - (int)(img.setPos.Y * 4 / 3), 160, 600), img.type),
                            memImgType.memImgType_CharaSingle => (560, 900, img.type),
                            _ => i == 0 ? (bw, bh, img.type) : (1280, 720, img.type),
                        };
                        // The largest use wins, so a picture fits every scene it stands in.
                        if (!use.TryGetValue(img.imgName, out var old) || u.Item1 * u.Item2 > old.Item1 * old.Item2) use[img.imgName] = u;
                    }
                }
            return s_galleryUse = use;
        }
    }

    /// <summary>
    /// The size in pixels of a gallery scene's base picture: the whole frame, the scene's own extent, and every view
    /// the scene or one of its variants opens, so that no view reaches past the picture into the black.
    /// </summary>
    public static (int W, int H) BaseExtent(in MemSceneData scene)
    {
        float w = Math.Max(960f, scene.size.X), h = Math.Max(540f, scene.size.Y);
        void Reach(Vector4 view)
        {
            if (!(view.Z > 0f) || !(view.W > 0f)) return;
            w = Math.Max(w, view.X + view.Z);
            h = Math.Max(h, view.Y + view.W);
        }
        Reach(scene.clipPos);
        foreach (var img in scene.images) Reach(img.clipPos);
        return ((int)MathF.Ceiling(w * 4 / 3), (int)MathF.Ceiling(h * 4 / 3));
    }

    private static string DirectoryOf(string name) =>
        Tables.TryGetTexturePath(name, out var path) && path.IndexOf('/') is var i and > 0 ? path[..i] : "";

    private static (int W, int H) SizeOf(string name)
    {
        if (InterfaceAtlasLayout.TryGet(name, out var layout)) return (layout.Width, layout.Height);
        if (Portraits.TryGetValue(name, out var p)) return PortraitSize(p);
        string dir = DirectoryOf(name);
        if (dir == "pre" && name.Length == 1) return (640, 360);
        if (dir == "bg") return name.EndsWith("_s", StringComparison.Ordinal) ? (InterfaceAtlasLayout.PlacePreviewWidth, InterfaceAtlasLayout.PlacePreviewHeight) : (1280, 720);
        if (dir == "help") return (1280, 640);
        if (GalleryUse.TryGetValue(name, out var g)) return (g.W, g.H);
        // The player's own plate of the vote grid is one of the grid's plates (the vote atlas's "charaIndex_" size).
        if (name.StartsWith("charaIndexK", StringComparison.Ordinal)) return (248, 94);
        if (name.StartsWith("charaIndex", StringComparison.Ordinal)) return (340, 93);
        if (name.StartsWith("charaTelling", StringComparison.Ordinal)) return (129, 79);
        // The ability picture sits above the ability text (360 authoring units down); the portrait stays left of the
        // age, sex and home written at 288.
        if (name.StartsWith("data_talent", StringComparison.Ordinal)) return (480, 270);
        if (name.StartsWith("data_chara", StringComparison.Ordinal)) return (300, 520);
        // The banners run past both edges, centred on their one line: the news banner's line stands near its top.
        if (name == "discuss") return (1486, 189);
        if (name == "update") return (1350, 76);
        // The yes/no dialog lays its message and its two buttons over this window, the buttons right of centre.
        if (name == "window_midium") return (820, 340);
        if (name == "title_logo") return (1044, 240);
        if (name == "p03_99" || dir == "chara") return (560, 900);
        if (name == "personalRoom2" || name == "personalRoom2b") return (1280, 720);
        return (1280, 720);
    }

    private static (int W, int H) PortraitSize(PortraitAtlasRow p)
    {
        int w = p.BodyWidth, h = p.BodyHeight;
        foreach (var e in p.Expressions) { w = Math.Max(w, e.X + e.W); h = Math.Max(h, e.Y + e.H); }
        return (w, h);
    }

    // ---- drawing

    /// <summary>Draws a key's picture afresh, with or without its captions, leaving the cache as it is; null for a key that names nothing.</summary>
    internal static ImageData? DrawUncached(string key, bool captions)
    {
        lock (s_gate) return NameOf(key) is { } name ? Draw(name, captions) : null;
    }

    private static ImageData Draw(string name, bool captions)
    {
        var (w, h) = SizeOf(name);
        var c = new StandInCanvas(w, h, Font) { WritesText = captions };
        if (InterfaceAtlasLayout.TryGet(name, out var layout)) DrawInterfaceAtlas(c, layout);
        else if (Portraits.TryGetValue(name, out var p)) DrawPortraitAtlas(c, p);
        else DrawPicture(c, name, DirectoryOf(name));
        // Kept only in the cache, which lets it go when a host has uploaded it.
        return new ImageData(c.Width, c.Height, c.Pixels) { Recyclable = true };
    }

    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) { h ^= ch; h *= 16777619; }
        return h;
    }

    private static Rgba HashColour(string s, float sat = 0.5f, float val = 0.55f) => Rgba.FromHsv(Hash(s) % 360, sat, val);

    private static void DrawPicture(StandInCanvas c, string name, string dir)
    {
        int w = c.Width, h = c.Height;
        var white = new Rgba(250, 250, 250);
        if (dir == "pre" && name.Length == 1)
        {
            DrawRule(c, name[0] - '0');
            return;
        }
        if (dir == "bg")
        {
            var col = HashColour(name.EndsWith("_s", StringComparison.Ordinal) ? name[..^2] : name, 0.45f, 0.7f);
            c.GradientRect(0, 0, w, h, col, col.Scale(0.3f));
            for (int x = 0; x < w; x += Math.Max(8, w / 16)) c.FillRect(x, h * 2 / 3, 1, h / 3, col.Scale(0.55f));
            c.FillRect(0, h * 2 / 3, w, 2, col.Scale(0.6f));
            if (h > 400)
            {
                // A sign high on the wall: the day's scenes show the place enlarged behind people and name plates.
                c.DrawTextInBox(StandInCaptions.PlaceName(name), 0, h / 12, w, h / 8, white.WithAlpha(150), 40);
                c.DrawTextInBox(name, 0, h - 70, w, 60, white.WithAlpha(120), 28);
            }
            else c.DrawTextInBox(StandInCaptions.PlaceName(name), 0, h / 3, w, h / 3, white, 32);
            return;
        }
        if (dir == "help")
        {
            c.GradientRect(0, 0, w, h, new Rgba(236, 240, 248), new Rgba(200, 210, 228));
            c.StrokeRect(0, 0, w, h, 4, new Rgba(60, 80, 120));
            string title = name.Length == 14
                ? $"Help {int.Parse(name.AsSpan(9, 2), CultureInfo.InvariantCulture)} - page {int.Parse(name.AsSpan(12, 2), CultureInfo.InvariantCulture)}"
                : "Help";
            c.DrawTextInBox(title, 40, 30, w - 80, 90, new Rgba(30, 40, 70), 56);
            for (int i = 0; i < 6; i++) c.FillRect(80, 170 + i * 62, w - 160 - (i * 97 % 300), 14, new Rgba(150, 160, 185));
            c.DrawTextInBox(name, 40, h - 80, w - 80, 60, new Rgba(60, 70, 100), 28);
            return;
        }
        if (name.StartsWith("charaIndex", StringComparison.Ordinal) || name.StartsWith("charaTelling", StringComparison.Ordinal))
        {
            int colour = int.Parse(name.AsSpan(name.LastIndexOf('_') + 1), CultureInfo.InvariantCulture);
            var col = StandInCaptions.PlayerColour(colour);
            // A light tint of the player's colour with the colour itself as a chip on the left: the screens write the
            // name and the vote arrows over it in dark and red ink.
            c.Fill(Rgba.Lerp(col, new Rgba(241, 236, 223), 0.72f));
            c.FillRect(0, 0, Math.Max(6, w / 14), h, col);
            c.StrokeRect(0, 0, w, h, 3, col.Scale(0.6f));
            // The "K" plate is the player's own on the vote, whatever the role: no role on it.
            PlateCaption(c, "You (" + StandInCaptions.PlayerColourNames[colour % 12] + ")", 0, 0, w, h, col.Contrast);
            return;
        }
        if (name.StartsWith("data_talent_", StringComparison.Ordinal) || name.StartsWith("data_chara_", StringComparison.Ordinal))
        {
            string idText = name[(name.LastIndexOf('_') + 1)..].TrimEnd('b');
            int id = int.TryParse(idText, CultureInfo.InvariantCulture, out var v) && v is >= 1 and <= 14 ? v : 0;
            var col = StandInCaptions.CharacterColour(id);
            c.GradientRect(0, 0, w, h, col.Scale(0.9f), col.Scale(0.4f));
            if (name.StartsWith("data_chara_", StringComparison.Ordinal)) DrawFigure(c, w / 2, h / 6, w / 3, h / 4, h, col.Scale(1.15f));
            c.DrawTextInBox(StandInCaptions.CharacterNames[id], 0, h - h / 4, w, h / 8, white, 44);
            c.DrawTextInBox(name.StartsWith("data_talent_", StringComparison.Ordinal) ? "Talent" : "Notebook", 0, h - h / 8, w, h / 8, white, 28);
            return;
        }
        if (name is "discuss" or "update" or "window_midium")
        {
            c.Fill(new Rgba(16, 24, 44, 220));
            c.StrokeRect(0, 0, w, h, 4, new Rgba(120, 160, 220));
            // The window's own label stays small in its corner: the text of the screen is drawn over it.
            c.DrawTextInBox(name == "discuss" ? "Discussion window" : name == "update" ? "Update window" : "Window", 6, 4, Math.Max(4, w / 2), Math.Max(4, Math.Min(h / 4, 28)), new Rgba(110, 135, 180), 16, alignLeft: true);
            return;
        }
        if (name.StartsWith("choise_bg_", StringComparison.Ordinal))
        {
            var col = HashColour(name, 0.55f, 0.5f);
            c.GradientRect(0, 0, w, h, col, col.Scale(0.25f));
            c.DrawTextInBox(StandInCaptions.Pretty(name[10..]), 0, h / 3, w, h / 4, white, 96);
            return;
        }
        if (name == "credit")
        {
            c.GradientRect(0, 0, w, h, new Rgba(10, 10, 30), new Rgba(40, 30, 70));
            c.DrawTextInBox("Credits", 0, 60, w, 120, white, 80);
            c.DrawTextInBox("Loopship - stand-in pictures and sounds", 0, 260, w, 60, white, 36);
            c.DrawTextInBox("Fonts: DejaVu Sans, Droid Sans Fallback", 0, 340, w, 60, white, 32);
            return;
        }
        if (name == "title_logo")
        {
            c.DrawTextInBox("LOOPSHIP", 0, 0, w, h, new Rgba(240, 250, 255), 160);
            return;
        }
        if (GalleryUse.TryGetValue(name, out var use) && use.Type == memImgType.memImgType_Packed)
        {
            var col = HashColour(name, 0.6f, 0.8f);
            c.Fill(col.WithAlpha(170));
            c.StrokeRect(0, 0, w, h, 4, col.Contrast);
            c.DrawTextInBox(name, 0, 0, w, h, col.Contrast, 44);
            return;
        }
        if ((GalleryUse.TryGetValue(name, out use) && use.Type == memImgType.memImgType_CharaSingle) || dir == "chara")
        {
            var col = HashColour(name, 0.45f, 0.75f);
            DrawFigure(c, w / 2, h / 10, w * 2 / 5, h / 5, h, col);
            c.FillRect(0, h - 110, w, 110, new Rgba(0, 0, 0, 150));
            c.DrawTextInBox(name, 0, h - 110, w, 110, white, 48);
            return;
        }
        // Event pictures and anything else: a gradient with the key.
        var ec = HashColour(name, 0.5f, 0.65f);
        c.GradientRect(0, 0, w, h, ec, ec.Scale(0.35f));
        for (int y = 0; y < h; y += 180) c.FillRect(0, y, w, 1, ec.Scale(0.8f));
        c.StrokeRect(0, 0, w, h, 6, ec.Scale(1.3f));
        c.DrawTextInBox(name, 0, h / 2 - 100, w, 200, white, 96);
        c.DrawTextInBox(dir == "event_m" ? "story event" : dir == "event_c" ? "character event" : dir, 0, h / 2 + 100, w, 60, white.WithAlpha(210), 36);
    }

    /// <summary>A person: head ellipse in the face box and a body below reaching the bottom.</summary>
    private static void DrawFigure(StandInCanvas c, int cx, int headTop, int headW, int headH, int bottom, Rgba col)
    {
        c.FillTrapezoid(cx, headTop + headH * 9 / 10, headW / 3, bottom, Math.Min(c.Width / 2, headW), col.Scale(0.8f));
        c.FillEllipse(cx - headW / 2, headTop, headW, headH, col);
    }

    private static void DrawRule(StandInCanvas c, int pattern)
    {
        int w = c.Width, h = c.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x / (float)(w - 1), fy = y / (float)(h - 1);
                float r = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) * 3.1f + (fy - 0.5f) * (fy - 0.5f)) / 0.88f;
                float v = pattern switch
                {
                    1 => 0.5f,
                    2 => MathF.Min(1, r + 0.15f * MathF.Sin(x * 0.09f) * MathF.Sin(y * 0.11f)),
                    3 => 1 - fx,
                    4 => 1 - MathF.Min(1, r),
                    5 => fx,
                    6 => ((x / 40 * 37 + y / 40 * 91) % 64) / 63f,
                    7 => MathF.Min(1, r),
                    _ => 0,
                };
                if (pattern == 8) v = Noise(x / 8, y / 8);
                byte b = (byte)(Math.Clamp(v, 0, 1) * 255);
                int i = (y * w + x) * 4;
                c.Pixels[i] = c.Pixels[i + 1] = c.Pixels[i + 2] = b;
                c.Pixels[i + 3] = 255;
            }
    }

    /// <summary>A fixed pseudo-random value in 0..1 for a cell (no random source: the picture is the same every run).</summary>
    private static float Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static void DrawPortraitAtlas(StandInCanvas c, PortraitAtlasRow p)
    {
        var white = new Rgba(250, 250, 250);
        int id = p.IsEventAtlas ? 0 : int.Parse(p.Name.AsSpan(1, 2), CultureInfo.InvariantCulture);
        var col = p.IsEventAtlas ? HashColour(p.Name, 0.5f, 0.6f) : StandInCaptions.CharacterColour(id);
        int bw = p.BodyWidth, bh = p.BodyHeight;
        if (p.IsEventAtlas)
        {
            c.GradientRect(0, 0, bw, bh, col, col.Scale(0.35f));
            c.DrawTextInBox(p.ParentName, 0, bh - 160, bw, 100, white, 72);
        }
        else
        {
            var e0 = p.Expressions[0];
            int headW = e0.W, headH = e0.H;
            int cx = e0.AnchorX + headW / 2;
            DrawFigure(c, cx, e0.AnchorY, headW, headH, bh, col);
            // The name on the chest, not along the bottom edge: the phase counter and the windows sit down there.
            int tx = Math.Max(0, cx - headW / 2), tw = Math.Min(bw - tx, headW), ty = e0.AnchorY + headH + (bh - e0.AnchorY - headH) * 2 / 5;
            c.DrawTextInBox(StandInCaptions.CharacterNames[id], tx, ty, tw, 80, col.Scale(0.8f).Contrast, 56);
            c.DrawTextInBox($"{p.Name}  body", tx, ty + 80, tw, 44, col.Scale(0.8f).Contrast, 28);
        }
        // The face anchor boxes, where the expressions are laid over the body, and the face centre line: marks for
        // the developer, drawn only with the captions.
        if (!c.WritesText) goto faces;
        var anchors = new HashSet<(int, int, int, int)>();
        foreach (var e in p.Expressions) anchors.Add((e.AnchorX, e.AnchorY, e.W, e.H));
        foreach (var (ax, ay, aw, ah) in anchors)
        {
            c.StrokeRect(ax, ay, aw, ah, 3, new Rgba(255, 255, 0));
            c.FillRect(ax + aw / 2 - 1, ay + 4, 2, ah - 8, new Rgba(255, 255, 0, 160));
        }
        if (p.FaceCenter != 0)
        {
            int fx = bw / 2 + p.FaceCenter;
            c.FillRect(fx - 1, 0, 3, bh, new Rgba(0, 255, 255, 200));
        }
    faces:
        for (int k = 0; k < p.Expressions.Length; k++)
        {
            var e = p.Expressions[k];
            var face = col.Scale(1.2f);
            c.FillRect(e.X, e.Y, e.W, e.H, new Rgba(0, 0, 0, 0));
            c.FillEllipse(e.X + 2, e.Y + 2, e.W - 4, e.H - 4, face);
            int eyeY = e.Y + e.H * 2 / 5, eyeW = Math.Max(4, e.W / 10);
            c.FillEllipse(e.X + e.W * 3 / 10 - eyeW / 2, eyeY, eyeW, eyeW, new Rgba(30, 30, 40));
            c.FillEllipse(e.X + e.W * 7 / 10 - eyeW / 2, eyeY, eyeW, eyeW, new Rgba(30, 30, 40));
            int mouthW = e.W / 3 + (k % 3) * e.W / 10, mouthH = Math.Max(3, (k % 4 + 1) * e.H / 40);
            c.FillRect(e.X + (e.W - mouthW) / 2, e.Y + e.H * 7 / 10, mouthW, mouthH, new Rgba(120, 30, 40));
            if (c.WritesText) c.StrokeRect(e.X, e.Y, e.W, e.H, 2, new Rgba(255, 255, 0));
            c.DrawTextInBox((k + 1).ToString(CultureInfo.InvariantCulture), e.X, e.Y + e.H / 10, e.W / 3, e.H / 3, new Rgba(20, 20, 30), 48);
            c.DrawTextInBox(p.ChildName(k), e.X, e.Y + e.H * 4 / 5, e.W, e.H / 5, new Rgba(20, 20, 30), 24);
        }
    }

    private static void DrawInterfaceAtlas(StandInCanvas c, AtlasLayout layout)
    {
        foreach (var r in layout.Rects)
        {
            // In the set-up atlas one rectangle is a little wider in one language: draw the widest.
            var rect = layout.Name == "entry" && r.Sprite == "cursor_sex2" ? r with { W = 145 } : r;
            var (caption, kind, colour) = StandInCaptions.ForSprite(layout.Name, rect.Sprite);
            DrawSprite(c, layout.Name, rect, caption, kind, colour);
        }
    }

    private static void DrawSprite(StandInCanvas c, string atlas, AtlasRect r, string caption, StandInKind kind, Rgba colour)
    {
        int x = r.X, y = r.Y, w = r.W, h = r.H;
        var white = new Rgba(250, 250, 250);
        int border = Math.Clamp(Math.Min(w, h) / 20, 1, 4);
        switch (kind)
        {
            case StandInKind.Cursor:
                c.StrokeRect(x, y, w, h, Math.Max(2, border), colour);
                if (h >= 40 && w >= 80 && caption.Length > 0) c.DrawTextInBox(caption, x, y, w / 2, h / 2, colour, 18, alignLeft: true);
                break;
            case StandInKind.Line:
                c.FillRect(x, y, w, h, colour);
                break;
            case StandInKind.Digit:
                c.FillRect(x, y, w, h, new Rgba(0, 0, 0, 90));
                c.DrawTextInBox(caption, x, y, w, h, colour, 200);
                break;
            case StandInKind.Swatch:
                c.FillRect(x, y, w, h, colour);
                c.StrokeRect(x, y, w, h, border, colour.Scale(0.5f));
                c.DrawTextInBox(caption, x, y + h * 2 / 3, w, h / 3, colour.Contrast, 20);
                break;
            case StandInKind.Icon:
                c.FillEllipse(x, y, w, h, colour);
                c.DrawTextInBox(caption, x, y, w, h, colour.Contrast, 26);
                break;
            case StandInKind.Plate:
                c.GradientRect(x, y, w, h, colour, colour.Scale(0.75f));
                c.StrokeRect(x, y, w, h, border, colour.Scale(0.45f));
                // The screens write the person's name over the plate: its own caption stays small in the top corner.
                PlateCaption(c, caption, x, y, w, h, colour.Contrast);
                break;
            case StandInKind.Backing:
                // A plate the screen writes a name or a role over: its own caption stays small in a corner.
                c.FillRect(x, y, w, h, colour);
                c.StrokeRect(x, y, w, h, border, colour.Scale(1.6f));
                c.DrawTextInBox(caption, x + 2, y + 1, Math.Max(4, w / 2), Math.Max(4, Math.Min(h / 2, 24)), new Rgba(150, 160, 200), 14, alignLeft: true);
                break;
            case StandInKind.Button:
                c.GradientRect(x, y, w, h, colour.Scale(1.25f), colour.Scale(0.8f));
                c.StrokeRect(x, y, w, h, border, colour.Scale(1.7f));
                c.DrawTextInBox(caption, x, y, w, h, white, 40);
                break;
            case StandInKind.Thumb:
                c.GradientRect(x, y, w, h, colour, colour.Scale(0.4f));
                c.StrokeRect(x, y, w, h, border, white);
                c.DrawTextInBox(caption, x, y, w, h, white, 32);
                break;
            case StandInKind.Background:
                c.GradientRect(x, y, w, h, colour.Scale(1.4f), colour.Scale(0.4f));
                c.DrawTextInBox(caption, x, y + h / 3, w, h / 3, new Rgba(220, 230, 255), 72);
                break;
            case StandInKind.Panel:
                c.FillRect(x, y, w, h, colour);
                c.StrokeRect(x, y, w, h, Math.Max(2, border), new Rgba(120, 160, 220));
                if (!DrawPanelCaptions(c, atlas, r))
                {
                    // Windows hold the text of the screen over them: their caption is a small label in the corner.
                    c.DrawTextInBox(caption, x + 4, y + 2, Math.Max(4, w / 2), Math.Max(4, Math.Min(h / 3, 28)), new Rgba(110, 135, 180), 16, alignLeft: true);
                }
                break;
            default:
                c.FillRect(x, y, w, h, colour);
                c.StrokeRect(x, y, w, h, border, colour.Scale(1.6f));
                c.DrawTextInBox(caption, x, y, w, h, white, 32);
                break;
        }
    }

    /// <summary>A name plate's own caption: small, in the right half of its top edge, clear of the name written over it.</summary>
    private static void PlateCaption(StandInCanvas c, string caption, int x, int y, int w, int h, Rgba colour)
        => c.DrawTextInBox(caption, x + w / 2, y, w / 2, Math.Max(4, Math.Min(h / 3, 26)), colour, 16);

    /// <summary>Panels whose picture carries the captions of the screen built over them.</summary>
    private static bool DrawPanelCaptions(StandInCanvas c, string atlas, AtlasRect r)
    {
        var label = new Rgba(220, 230, 255);
        // Converts a position of the 960 by 540 frame, for a panel placed at (px, py), into atlas pixels.
        (int X, int Y) At(float fx, float fy, float px, float py) => (r.X + (int)((fx - px) * 4 / 3), r.Y + (int)((fy - py) * 4 / 3));
        void Text(string t, (int X, int Y) p, int w, int h, int size = 30, bool left = true) => c.DrawTextInBox(t, p.X, p.Y, w, h, label, size, left);

        switch (r.Sprite)
        {
            case "option_bg":
                Text("Options", (r.X + 10, r.Y + 6), 400, 56, 40);
                Text("Music volume", At(80, 168, 53, 27), 400, 44);
                Text("Sound effect volume", At(80, 258, 53, 27), 400, 44);
                Text("Message speed", At(80, 381, 53, 27), 400, 44);
                Text("Skip stops at events", At(575, 226, 53, 27), 400, 40, 26);
                Text("Skip stops in discussion", At(575, 316, 53, 27), 400, 40, 26);
                foreach (float rowY in new[] { 262.65f, 352.5f })
                {
                    Text("On", At(579.75f, rowY, 53, 27), 110, 32, 26, false);
                    Text("Off", At(710.25f, rowY, 53, 27), 110, 32, 26, false);
                }
                Text("slow", At(150, 438, 53, 27), 120, 32, 22);
                Text("fast", At(450, 438, 53, 27), 120, 32, 22);
                return true;
            case "keycon_bg":
                Text("Key configuration", (r.X + 40, r.Y + 40), 800, 80, 56);
                string[] left = ["Submit", "Speak", "Cancel", "Data"];
                string[] right = ["Backlog", "Status view", "Setting view"];
                for (int i = 0; i < left.Length; i++) Text(left[i], At(140, 190 + 53.25f * i, 0, 0), 260, 56, 32);
                for (int i = 0; i < right.Length; i++) Text(right[i], At(520, 190 + 53.25f * i, 0, 0), 260, 56, 32);
                Text("Restore defaults", At(370, 430, 0, 0), 300, 60, 28);
                Text("Save and return", At(604, 430, 0, 0), 300, 60, 28);
                return true;
            case "menu_window" when atlas is "menu" or "myroom" or "paramChange":
                Text("Name", At(100, 140, 66, 26), 150, 44);
                Text("Loop", At(400, 140, 66, 26), 150, 44);
                Text("Lv", At(300, 66, 66, 26), 120, 40);
                Text("Exp", At(300, 92, 66, 26), 120, 40);
                string[] abilities = ["Charisma", "Sense", "Logic", "Charm", "Perform", "Stealth"];
                for (int i = 0; i < 6; i++) Text(abilities[i], At(96, 236 + 44.25f * i, 66, 26), 150, 44, 28);
                return true;
            case "setup_window":
                Text("Loop set-up", (r.X + 12, r.Y + 8), 500, 50, 36);
                Text("People", At(100, 56, 92, 27), 200, 40);
                Text("Kelmir", At(100, 100, 92, 27), 200, 40);
                Text("Optional roles", At(100, 150, 92, 27), 260, 40);
                // The present and absent headings over the slots are the screen's own text.
                Text("Your role", At(100, 450, 92, 27), 260, 40);
                return true;
            case "load_window":
                Text("Load a snapshot", (r.X + 12, r.Y + 8), 600, 56, 40);
                return true;
        }
        return false;
    }
}

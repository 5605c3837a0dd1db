using System.Collections;
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Core;

using Loopship.Config;

/// <summary>
/// Resources: pictures and sounds by asset name in label groups, reference-counted registrations by configuration
/// key, the load phases, fonts, materials and the copy and effect-fade slot pools. Nothing here throws for a missing
/// asset: a picture the pack lacks comes from the asset source's stand-in hook, and failing that (or for a key no
/// table knows) is the one shared stand-in picture; a missing sound is silence. The first miss of each name is
/// written once to the development log.
/// </summary>
public partial class ResourceManager
{
    /// <summary>A registered texture; shared by reference with the sprites that draw it.</summary>
    public sealed class ResTextureList
    {
        /// <summary>Registrations minus unregistrations (never below 0: a release nothing took is ignored).</summary>
        public int count;
        public bool isFixed;
        public int slot;
        public GraphicsContext.TextureUserInfo userInfo;
        public GameTexture? texture;
    }

    /// <summary>A registered sound.</summary>
    public struct ResVoice
    {
        public int count;
        public bool isFixed;
        /// <summary>The sound key's asset name in the configuration.</summary>
        public string id;
    }

    /// <summary>One slot of the copy pool: the layer a cross-fade copy is drawn through.</summary>
    public sealed class CopySlot
    {
        public bool enabled;
        public int sortOrder;
        /// <summary>Group alpha of the slot; multiplies the copy drawn through it.</summary>
        public float alpha = 1f;
    }

    /// <summary>One slot of the effect-fade pool.</summary>
    public sealed class EffectSlot
    {
        public bool enabled;
        public int sortOrder = -1;
    }

    public const string StandInTextureName = "__standin";
    public const int StandInWidth = 1280;
    public const int StandInHeight = 720;
    public const int CopySlotCount = 2;
    public const int EffectSlotCount = 2;
    public const int RuleTextureCount = 8;

    /// <summary>Standard blue screen, 0x006882FF.</summary>
    public uint defColor_blueScr = 6849279;

    public Config? m_config;
    public GraphicsContext? m_graphicsContext;
    public readonly GameFont[] m_font =
    {
        new("default", 47f, 47), new("default", 47f, 47), new("default", 47f, 47),
    };
    public GameFont m_defaultFont;
    public Util.SizeInt2D m_displaySize = new(960, 540);
    public bool isLoading;

    public readonly Material uiDefaultMat = new("uiDefault");
    public readonly Material uiCharaDefaultMat = new("uiCharaDefault", appliesColor: false);
    public readonly Material colorScreenMat = new("colorScreen");
    public readonly Material resultBugFadeMat = new("resultBugFade");
    /// <summary>0 background, 1 portraits, 2 copy slot 0, 3 and 4 effect slots 0 and 1, 6 copy slot 1.</summary>
    public readonly Material[] fadeMaterial;
    /// <summary>Rule pictures of the patterned fades by number (entry 0 unused).</summary>
    public readonly string[] ruleTexture;

    public readonly CopySlot[] copySlots = { new(), new() };
    public readonly EffectSlot[] effectSlots = { new(), new() };

    public readonly Dictionary<string, ResTextureList> m_textureMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ResVoice> m_voiceDataMap = new(StringComparer.Ordinal);

    /// <summary>Asset name → sound, null while not yet read (or when the pack has none); <see cref="SoundData.InPack"/> for a
    /// sound the pack has a file for.</summary>
    public readonly Dictionary<string, SoundData?> bgmDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SoundData?> voiceDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> preTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> titleTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> helpTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> systemTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> charaTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> bgTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> eventCTexDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameTexture?> eventMTexDic = new(StringComparer.Ordinal);

    private readonly Dictionary<string, GameTexture?>[] _searchOrder;
    private readonly HashSet<string> _loadedSounds = new(StringComparer.Ordinal);
    private GameTexture? _standIn;
    private Scene? _scene;

    public ResourceManager()
    {
        m_defaultFont = m_font[0];
        fadeMaterial = new Material[7];
        for (int i = 0; i < fadeMaterial.Length; i++) fadeMaterial[i] = new Material("fade" + i);
        ruleTexture = new string[RuleTextureCount];
        for (int i = 0; i < RuleTextureCount; i++) ruleTexture[i] = "rule" + i;
        _searchOrder = new[] { preTexDic, titleTexDic, helpTexDic, systemTexDic, bgTexDic, charaTexDic, eventCTexDic, eventMTexDic };
    }

    /// <summary>The retained scene every screen's canvas lives in. The application sets it before any screen opens.</summary>
    public Scene Scene
    {
        get => _scene ??= new Scene();
        set
        {
            _scene = value ?? throw new ArgumentNullException(nameof(value));
            RegisterSharedPictures();
        }
    }

    /// <summary>
    /// Pictures and sounds by asset name; none (every picture the shared stand-in, every sound silent) until set.
    /// Setting a source plugs the asset tables' stand-in generator into it for every name the pack lacks (hooks the
    /// source already has are kept).
    /// </summary>
    public IAssetSource? AssetSource
    {
        get => _assetSource;
        set
        {
            _assetSource = value;
            if (value is not null) InstallStandIns(value);
        }
    }

    private IAssetSource? _assetSource;

    /// <summary>Text widths for the text areas: the scene's measurement.</summary>
    public ITextMeasurer TextMeasurer => Scene.TextMeasurer;

    // ---- start-up and shutdown ----

    public int Initialize(Config config, GraphicsContext graphicsContext, Util.SizeInt2D displaySize)
    {
        m_config = config;
        m_graphicsContext = graphicsContext;
        m_displaySize = displaySize;
        graphicsContext.m_resourceManager = this;
        defColor_blueScr = 6849279;
        LoadFontFile();
        return 1;
    }

    public int LoadFontFile()
    {
        isLoading = true;
        SetFontFile();
        isLoading = false;
        return 1;
    }

    public void SetFontFile() => m_defaultFont = m_font[(uint)Setting.language < 3u ? Setting.language : 1];

    public int MyFinalize() => 1;
    public void SetAndClearCache() { }
    public void UpdateDP() { }

    // ---- label groups ----

    private static string LanguageSuffix => Setting.language switch { 0 => "_JP", 2 => "_ZH", _ => "_EN" };

    /// <summary>The first asset task: the music, then the pictures of "PreCommon". One label a frame.</summary>
    public IEnumerator FirstAssetLoader()
    {
        DevLog.Write("First Loader Start");
        DevLog.Write("First Loader Start 1");
        yield return null;
        FillSoundGroup(bgmDic, music: true);
        DevLog.Write("First Loader Start 2");
        yield return null;
        FillTextureGroup(preTexDic, "pre");
        DevLog.Write("First Loader End.");
    }

    /// <summary>The second asset task: effects, then the picture groups in table order, one label a frame.</summary>
    public IEnumerator SecondAssetLoader()
    {
        DevLog.Write("Second Loader Start");
        string suffix = LanguageSuffix;
        DevLog.Write("labels Title" + suffix + " System" + suffix + " Help" + suffix + " Pre" + suffix);
        yield return null;
        FillSoundGroup(voiceDic, music: false);
        yield return null;
        FillTextureGroup(titleTexDic, "title");
        yield return null;
        FillTextureGroup(helpTexDic, "help");
        yield return null;
        FillTextureGroup(systemTexDic, "system", "sytem");
        yield return null;
        FillTextureGroup(preTexDic, "pre");
        yield return null;
        FillTextureGroup(charaTexDic, "chara");
        yield return null;
        FillTextureGroup(bgTexDic, "bg");
        yield return null;
        FillTextureGroup(eventCTexDic, "event_c");
        yield return null;
        FillTextureGroup(eventMTexDic, "event_m");
        DevLog.Write("Second Loader End.");
    }

    /// <summary>
    /// Puts every picture of the configured directories into a group by asset name (the file part of the path),
    /// with the interface, language and console variants the name lookup asks for. Pixels are read on first use.
    /// </summary>
    private void FillTextureGroup(Dictionary<string, GameTexture?> dic, params string[] directories)
    {
        if (m_config is null) return;
        foreach (var (_, path) in m_config.m_texturePathMap)
        {
            int slash = path.IndexOf('/');
            if (slash < 0) continue;
            var dir = path.AsSpan(0, slash);
            bool match = false;
            foreach (var d in directories) if (dir.SequenceEqual(d)) { match = true; break; }
            if (!match) continue;
            string file = path[(slash + 1)..];
            dic.TryAdd(file, null);
            if (Array.IndexOf(InterfaceVariantNames, file) >= 0)
            {
                dic.TryAdd(file + "_KB", null);
                dic.TryAdd(file + "_GP", null);
                dic.TryAdd(file + "_MB", null);
            }
            else if (IsDataCharaName(file))
            {
                dic.TryAdd(file + "_JP", null);
                dic.TryAdd(file + "_EN", null);
            }
            else if (file == "menu_option") dic.TryAdd(file + "_console", null);
        }
    }

    private void FillSoundGroup(Dictionary<string, SoundData?> dic, bool music)
    {
        if (m_config is null) return;
        foreach (var (key, asset) in m_config.m_soundPathMap)
            if (m_config.IsMusicKey(key) == music) dic.TryAdd(asset, null);
    }

    // ---- textures ----

    private static readonly string[] InterfaceVariantNames = BuildInterfaceVariantNames();

    private static string[] BuildInterfaceVariantNames()
    {
        var l = new List<string>
        {
            "titleAll", "entry", "vote", "setup", "paramChange", "gallery", "data_all", "menu_keyconfig",
            "action_cursor", "interface", "help_cont01_05", "help_cont01_09",
        };
        for (int i = 1; i <= 12; i++) l.Add($"help_cont02_{i:D2}");
        l.AddRange(new[] { "help_cont03_01", "help_cont03_02", "help_cont04_08", "help_cont05_07", "help_cont05_08", "help" });
        return l.ToArray();
    }

    /// <summary>The 28 keys whose pictures follow the input device.</summary>
    private static readonly string[] UiTextureKeys = BuildUiTextureKeys();

    private static string[] BuildUiTextureKeys()
    {
        var l = new List<string>
        {
            "titleAll", "vote", "setup", "paramChange", "gallery", "interface", "help", "data_all", "menu_keyconfig",
            "help_cont01_05", "help_cont01_09",
        };
        for (int i = 1; i <= 12; i++) l.Add($"help_cont02_{i:D2}");
        l.AddRange(new[] { "help_cont03_01", "help_cont03_02", "help_cont04_08", "help_cont05_07", "help_cont05_08" });
        return l.ToArray();
    }

    private static bool IsDataCharaName(string name)
    {
        if (!name.StartsWith("data_chara_", StringComparison.Ordinal)) return false;
        return int.TryParse(name.AsSpan(11), System.Globalization.NumberStyles.None, null, out int n)
            && n >= 1 && n <= 14 && name.Length == 11 + (n >= 10 ? 2 : 1);
    }

    /// <summary>Every asset name variant <see cref="GetResourceTextureName"/> may give for a picture in a language, over
    /// the editions and input devices.</summary>
    public static IEnumerable<string> ResourceTextureNames(string resourceName, int language)
    {
        if (Array.IndexOf(InterfaceVariantNames, resourceName) >= 0)
        {
            yield return resourceName + "_MB";
            yield return resourceName + "_KB";
            yield return resourceName + "_GP";
        }
        else if (IsDataCharaName(resourceName)) yield return resourceName + (language == 0 ? "_JP" : "_EN");
        else if (resourceName == "menu_option") yield return resourceName + "_console";
        else yield return resourceName;
    }

    /// <summary>The asset name variant under which a picture is looked up.</summary>
    public string GetResourceTextureName(string resourceName)
    {
        if (Array.IndexOf(InterfaceVariantNames, resourceName) >= 0)
        {
            string ret;
            if (!Util.IsGooglePlayGamesPC()) ret = resourceName + "_MB";
            else ret = resourceName + (UiModeSource() == 0 ? "_KB" : "_GP");
            DevLog.Write("retStr :" + ret);
            return ret;
        }
        if (IsDataCharaName(resourceName)) return resourceName + (Setting.language == 0 ? "_JP" : "_EN");
        if (resourceName == "menu_option") return resourceName + "_console";
        return resourceName;
    }

    /// <summary>
    /// The picture of an asset name (its variant is looked up). A name no group holds gives the shared stand-in;
    /// a name the pack has no file for gives the asset source's stand-in, or the shared one.
    /// </summary>
    public GameTexture GetResourceTexture(string _resourceName)
    {
        string name = GetResourceTextureName(_resourceName);
        foreach (var dic in _searchOrder)
        {
            if (!dic.TryGetValue(name, out var tex)) continue;
            if (tex is null)
            {
                tex = ReadPicture(name);
                dic[name] = tex;
            }
            return tex;
        }
        DevLog.WriteOnce("texture:" + name, "missing picture (no asset group holds it): " + name);
        return SharedStandIn;
    }

    private static readonly string[] s_deviceSuffixes = { "_KB", "_GP", "_MB", "_console" };

    private static readonly string[] s_languageSuffixes = { "_JP", "_EN", "_ZH" };

    /// <summary>
    /// The file name of the pack that holds an asset name's picture in the running language: the name with the
    /// language suffix, the name itself, then (for an input-device variant) the same two without the device suffix,
    /// so that one picture per language serves every input device, then a name asked in a language without that
    /// suffix (one picture for every language). The name itself when the pack has none of them
    /// (the stand-in hook then answers for it).
    /// </summary>
    public string PackTextureName(string assetName) => PackTextureName(assetName, Setting.language);

    /// <summary>The pack's file name for an asset name in a language (0 Japanese, 1 English, 2 Chinese).</summary>
    public string PackTextureName(string assetName, int language)
    {
        if (AssetSource is not FileAssetSource { ImageDecoder: not null } files) return assetName;
        string lang = language switch { 0 => "_JP", 2 => "_ZH", _ => "_EN" };
        if (files.HasTextureFile(assetName + lang)) return assetName + lang;
        if (files.HasTextureFile(assetName)) return assetName;
        foreach (var d in s_deviceSuffixes)
        {
            if (!assetName.EndsWith(d, StringComparison.Ordinal)) continue;
            string bare = assetName[..^d.Length];
            if (files.HasTextureFile(bare + lang)) return bare + lang;
            if (files.HasTextureFile(bare)) return bare;
        }
        // A name asked in a language ("data_chara_3_EN") whose one picture serves every language.
        foreach (var l in s_languageSuffixes)
            if (assetName.EndsWith(l, StringComparison.Ordinal) && files.HasTextureFile(assetName[..^l.Length])) return assetName[..^l.Length];
        return assetName;
    }

    private GameTexture ReadPicture(string asked)
    {
        string assetName = PackTextureName(asked);
        // A picture whose size the source can tell is read (or made) only when it is first drawn: many pictures a
        // load phase registers are never shown, and reading them all at once holds up the start-up and keeps their
        // pixels for nothing. One that cannot be read then is drawn as the shared stand-in.
        if (AssetSource is { } source && source.TryGetTextureSize(assetName, out int width, out int height))
        {
            Scene.Textures.RegisterLazy(assetName, () => Read(source, assetName) ?? SharedStandIn.Image);
            return new GameTexture(assetName, width, height, null, isStandIn: false);
        }
        var image = AssetSource is { } src ? Read(src, assetName) : null;
        if (image is null) return SharedStandIn;
        // The scene's registry holds the pixels until a backend has made its texture of them; the entry keeps only
        // the name and the size, so that the picture is not kept a second time.
        var tex = new GameTexture(assetName, image.Width, image.Height, null, isStandIn: false);
        Scene.Textures.Register(assetName, image);
        return tex;
    }

    private static ImageData? Read(IAssetSource source, string assetName)
    {
        ImageData? image = null;
        try
        {
            image = source.LoadTexture(assetName);
        }
        catch (Exception e)
        {
            DevLog.WriteOnce("texture:" + assetName, "picture could not be read: " + assetName + ": " + e.Message);
        }
        if (image is null) DevLog.WriteOnce("texture:" + assetName, "missing picture: " + assetName);
        return image;
    }

    /// <summary>The one picture every miss shares: 1280 by 720, dark grey with a faint grid.</summary>
    public GameTexture SharedStandIn
    {
        get
        {
            if (_standIn is not null) return _standIn;
            var px = new byte[StandInWidth * StandInHeight * 4];
            for (int y = 0; y < StandInHeight; y++)
            {
                for (int x = 0; x < StandInWidth; x++)
                {
                    int i = (y * StandInWidth + x) * 4;
                    byte v = (x % 80 == 0 || y % 80 == 0) ? (byte)0x58 : (byte)0x40;
                    px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 0xFF;
                }
            }
            var img = new ImageData(StandInWidth, StandInHeight, px);
            _standIn = new GameTexture(StandInTextureName, StandInWidth, StandInHeight, img, isStandIn: true);
            Scene.Textures.Register(StandInTextureName, img);
            return _standIn;
        }
    }

    private void RegisterSharedPictures()
    {
        if (_standIn?.Image is { } s) _scene!.Textures.Register(StandInTextureName, s);
        for (int i = 1; i < RuleTextureCount; i++) _scene!.Textures.Register(ruleTexture[i], MakeRulePicture(i));
    }

    /// <summary>
    /// A rule picture for the patterned fades: a grey ramp whose value is the moment (0 first, 1 last) a pixel turns.
    /// 1 left to right, 2 top to bottom, 3 from the centre out, 4 diagonal, 5 blinds, 6 right to left, 7 checker,
    /// 8 scattered blocks (the same scatter every time). The texture table's pattern pictures "1" to "8" are these.
    /// </summary>
    internal static ImageData MakeRulePicture(int n)
    {
        const int W = 160, H = 90;
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                float u = x / (float)(W - 1), v = y / (float)(H - 1);
                float t = n switch
                {
                    1 => u,
                    2 => v,
                    3 => Math.Min(1f, MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) / 0.7072f),
                    4 => (u + v) * 0.5f,
                    5 => (y % 15) / 14f,
                    6 => 1f - u,
                    8 => Scatter(x / 10, y / 10),
                    _ => ((x / 20 + y / 15) % 2 == 0 ? 0.25f : 0.75f) + (u - 0.5f) * 0.2f,
                };
                byte b = (byte)Math.Clamp((int)MathF.Round(t * 255f), 0, 255);
                int i = (y * W + x) * 4;
                px[i] = b; px[i + 1] = b; px[i + 2] = b; px[i + 3] = 0xFF;
            }
        }
        return new ImageData(W, H, px);
    }

    /// <summary>A block's moment in the scattered pattern: a hash of its column and row, spread over 0 to 1.</summary>
    private static float Scatter(int col, int row)
    {
        uint k = (uint)(col * 73856093) ^ (uint)(row * 19349663);
        k ^= k >> 13;
        k *= 0x5bd1e995;
        k ^= k >> 15;
        return (k & 0xFF) / 255f;
    }

    /// <summary>Registers one reference of the texture with configuration key <paramref name="resourceName"/>.</summary>
    public int LoadTexture(string resourceName, bool isFixed = false)
    {
        if (string.IsNullOrEmpty(resourceName)) return 1;
        if (_unusedToday.Count > 0) ReleaseIfDayOver();
        if (m_textureMap.TryGetValue(resourceName, out var have))
        {
            have.count++;
            ReadAhead(have.texture);
            return 1;
        }
        var entry = new ResTextureList { count = 1, isFixed = isFixed, slot = 0 };
        DevLog.Write("Load Texture: " + resourceName);
        GameTexture tex;
        if (m_config is not null && m_config.m_texturePathMap.TryGetValue(resourceName, out var path) && path.IndexOf('/') >= 0)
        {
            tex = GetResourceTexture(path[(path.IndexOf('/') + 1)..]);
        }
        else
        {
            DevLog.WriteOnce("texture:" + resourceName, "texture key not in the configuration: " + resourceName);
            tex = SharedStandIn;
        }
        entry.texture = tex;
        entry.userInfo.size = new Vector2(tex.Width, tex.Height);
        entry.userInfo.isMadeInGame = false;
        m_textureMap[resourceName] = entry;
        ReadAhead(tex);
        return 1;
    }

    // Set while a load phase registers pictures that are read when first drawn.
    private int _readLater;

    // A screen (or a load phase: the portraits of the day) asks for its pictures frames before it
    // draws them: the source may read a picture not read yet meanwhile, so that its first draw does not wait for
    // the file to be decoded.
    private void ReadAhead(GameTexture? tex)
    {
        if (_readLater > 0 || tex is null || tex.IsStandIn || _scene is null || AssetSource is not { } source) return;
        if (_scene.Textures.IsUnmade(tex.Name)) source.ReadAhead(tex.Name);
    }

    /// <summary>
    /// Counts a registration down; an unregistered key, or one whose count is already 0, is ignored (the second logged
    /// once). The entry stays, but once no registered key with
    /// a count above 0 uses its picture, the picture's memory is given back when the day is over (the scene's
    /// registry and the backend let it go; <see cref="UnloadAllData"/> gives it back at once); registering it again
    /// within the day keeps it, and drawing it or registering the key after it was given back brings the same
    /// picture back.
    /// </summary>
    public int UnloadTexture(string resourceName, bool force = false)
    {
        if (_unusedToday.Count > 0) ReleaseIfDayOver();
        if (resourceName is not null && m_textureMap.TryGetValue(resourceName, out var e))
        {
            // A release nothing took changes nothing: a count below zero would leave a later load at zero while in use.
            if (e.count <= 0)
            {
                DevLog.WriteOnce("unload:" + resourceName, "texture released more often than loaded: " + resourceName);
                return 1;
            }
            e.count--;
            if (e.count <= 0) ReleaseAtDayEnd(e.texture);
        }
        return 1;
    }

    /// <summary>The day the game is on, as a number that changes with it (the game's link by default).</summary>
    public Func<long> DayMark { get; set; } = static () => GameLink.Current.DayMark;

    // Pictures no registration needed any more on the day they were let go. They are given back once the day is
    // over (or the game is left), unless registered again by then: a screen that comes back within the day finds
    // its pictures made and does not read or draw them again.
    private readonly List<GameTexture> _unusedToday = new();
    private long _unusedDay;

    private void ReleaseAtDayEnd(GameTexture? tex)
    {
        if (tex is null || tex.IsStandIn || _scene is null || StillUsed(tex)) return;
        if (_unusedToday.Count == 0) _unusedDay = DayMark();
        if (!_unusedToday.Contains(tex)) _unusedToday.Add(tex);
    }

    /// <summary>Gives back the pictures let go on an earlier day that nothing registered since.</summary>
    private void ReleaseIfDayOver()
    {
        long day = DayMark();
        if (day == _unusedDay) return;
        _unusedDay = day;
        ReleaseUnusedPictures();
    }

    /// <summary>Gives back at once the pictures let go today that nothing registered since (as the day's end does).</summary>
    public void ReleaseUnusedPictures()
    {
        foreach (var tex in _unusedToday) ReleasePictureIfUnused(tex);
        _unusedToday.Clear();
    }

    private bool StillUsed(GameTexture tex)
    {
        foreach (var other in m_textureMap.Values)
            if (other.count > 0 && ReferenceEquals(other.texture, tex)) return true;
        return false;
    }

    private void ReleasePictureIfUnused(GameTexture? tex)
    {
        if (tex is null || tex.IsStandIn || _scene is null || StillUsed(tex)) return;
        _scene.Textures.Release(tex.Name);
        AssetSource?.ReleaseTexture(tex.Name);
        // The next registration reads the picture again. The group holds it under the name asked for, which may
        // differ from the pack's file name (a language or device variant).
        foreach (var dic in _searchOrder)
        {
            if (dic.TryGetValue(tex.Name, out var held) && ReferenceEquals(held, tex)) { dic[tex.Name] = null; continue; }
            string? key = null;
            foreach (var (k, v) in dic)
                if (ReferenceEquals(v, tex)) { key = k; break; }
            if (key is not null) dic[key] = null;
        }
    }

    /// <summary>Registers a picture made elsewhere (an existing key only counts up).</summary>
    public int SetTexture(string resourceName, GameTexture texture, bool isFixed)
    {
        if (m_textureMap.TryGetValue(resourceName, out var e))
        {
            e.count++;
            return 1;
        }
        m_textureMap[resourceName] = new ResTextureList { count = 1, isFixed = isFixed, slot = 0, texture = texture };
        return 1;
    }

    public ResTextureList? GetTexture(string resourceName)
        => resourceName is not null && m_textureMap.TryGetValue(resourceName, out var e) ? e : null;

    /// <summary>Re-fetches the interface pictures for the current input device.</summary>
    public void ChangeUITexture()
    {
        foreach (var key in UiTextureKeys)
            if (m_textureMap.TryGetValue(key, out var e)) e.texture = GetResourceTexture(key);
    }

    public int GetTextureNum()
    {
        int n = m_textureMap.Count;
        if (m_config is not null) n -= m_config.m_loadPhaseAll.textures.Count + m_config.m_loadPhase2.textures.Count;
        return n;
    }

    // ---- sounds ----

    public int LoadVoiceData(string resourceName, bool isFixed = false)
    {
        if (string.IsNullOrEmpty(resourceName)) return 1;
        if (m_voiceDataMap.TryGetValue(resourceName, out var v))
        {
            v.count++;
            m_voiceDataMap[resourceName] = v;
            return 1;
        }
        string id = "";
        if (m_config is null || !m_config.m_soundPathMap.TryGetValue(resourceName, out id!))
        {
            DevLog.WriteOnce("sound:" + resourceName, "sound key not in the configuration: " + resourceName);
            id = "";
        }
        m_voiceDataMap[resourceName] = new ResVoice { count = 1, isFixed = isFixed, id = id };
        return 1;
    }

    public int UnloadVoiceData(string resourceName, bool force = false)
    {
        if (resourceName is not null && m_voiceDataMap.TryGetValue(resourceName, out var v))
        {
            if (v.count <= 0)
            {
                DevLog.WriteOnce("unload:" + resourceName, "sound released more often than loaded: " + resourceName);
                return 1;
            }
            v.count--;
            m_voiceDataMap[resourceName] = v;
        }
        return 1;
    }

    /// <summary>True when the key is not registered.</summary>
    public bool CheckVoiceData(string resourceName) => !m_voiceDataMap.ContainsKey(resourceName);

    /// <summary>The music of an asset name, or null (silence).</summary>
    public SoundData? GetBGMData(string resourceName) => GetSound(bgmDic, resourceName);

    /// <summary>The sound effect of an asset name, or null (silence).</summary>
    public SoundData? GetVoiceData(string resourceName) => GetSound(voiceDic, resourceName);

    private SoundData? GetSound(Dictionary<string, SoundData?> dic, string name)
    {
        if (name is null) return null;
        if (!dic.TryGetValue(name, out var clip))
        {
            DevLog.WriteOnce("sound:" + name, "missing sound (no asset group holds it): " + name);
            return null;
        }
        if (clip is null && _loadedSounds.Add(name))
        {
            try
            {
                // A sound with a file in the pack is played from that file by the audio backend: knowing it is there is
                // all this needs (reading it would decode every track and effect once a session for nothing).
                clip = AssetSource is { } source && source.HasSoundFile(name) ? SoundData.InPack : AssetSource?.LoadSound(name);
            }
            catch (Exception e)
            {
                DevLog.WriteOnce("sound:" + name, "sound could not be read: " + name + ": " + e.Message);
            }
            if (clip is null) DevLog.WriteOnce("sound:" + name, "missing sound: " + name);
            dic[name] = clip;
        }
        return clip;
    }

    public int GetVoiceNum()
    {
        int n = m_voiceDataMap.Count;
        if (m_config is not null) n -= m_config.m_loadPhaseAll.sounds.Count;
        return n;
    }

    // ---- phases ----

    public int LoadAllSceneData() { if (m_config is not null) LoadPhase(m_config.m_loadPhaseAll); return 1; }
    public int UnloadAllSceneData() { if (m_config is not null) UnloadPhase(m_config.m_loadPhaseAll); return 1; }

    public int LoadMenuSceneData(int type)
    {
        // The interface pictures are first drawn by the screens after the title, a good while later: read ahead, they
        // would sit decoded beside the title all the time it is shown.
        if (m_config is not null) LoadPhase(m_config.m_loadPhase1, readAhead: false);
        LoadTexture("title" + type.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        LoadTexture(type < 2 ? "title_exit" : "title_exit2", false);
        return 1;
    }

    public int UnloadMenuSceneData()
    {
        if (m_config is not null) UnloadPhase(m_config.m_loadPhase1);
        foreach (var n in new[] { "title0", "title1", "title2", "title3", "title_exit", "title_exit2" }) UnloadTexture(n, false);
        return 1;
    }

    public int LoadGameSceneData() { if (m_config is not null) LoadPhase(m_config.m_loadPhase2); return 1; }
    public int UnloadGameSceneData() { if (m_config is not null) UnloadPhase(m_config.m_loadPhase2); return 1; }

    /// <summary>
    /// Registers the phase's pictures and sounds; with <paramref name="readAhead"/> false its pictures are not read
    /// ahead (see <see cref="IAssetSource.ReadAhead"/>) but when first drawn.
    /// </summary>
    public void LoadPhase(LoadPhase phase, bool readAhead = true)
    {
        if (!readAhead) _readLater++;
        try
        {
            foreach (var t in phase.textures) LoadTexture(t, false);
        }
        finally
        {
            if (!readAhead) _readLater--;
        }
        foreach (var s in phase.sounds) LoadVoiceData(s, false);
    }

    public void UnloadPhase(LoadPhase phase)
    {
        foreach (var s in phase.sounds) UnloadVoiceData(s, false);
        foreach (var t in phase.textures) UnloadTexture(t, false);
    }

    /// <summary>Counts every texture still in use down once; sounds keep their counts.</summary>
    public int UnloadAllData(bool force, bool unloadTexFiles)
    {
        foreach (var (key, e) in m_textureMap.ToArray())
            if (e.count > 0) UnloadTexture(key, force);
        // Leaving the game (or loading another) ends the day for the pictures at once.
        ReleaseUnusedPictures();
        return 1;
    }

    // ---- copy and effect-fade pools ----

    /// <summary>The copy slot the next cross-fade takes: 1 while slot 0 is in use, else 0.</summary>
    public int GetFadeScreenEnableId() => copySlots[0].enabled ? 1 : 0;

    public void SetFadeScreenEnable(int _id, int _depth)
    {
        if ((uint)_id >= CopySlotCount) return;
        var s = copySlots[_id];
        s.sortOrder = _depth;
        s.alpha = 1f;
        s.enabled = true;
        CopySlotMaterial(_id).ResetFade();
    }

    public void SetFadeScreenDisable(int _id)
    {
        if ((uint)_id >= CopySlotCount) return;
        copySlots[_id].enabled = false;
    }

    /// <summary>The fade material of a copy slot: number 2 for slot 0, 6 otherwise.</summary>
    public Material CopySlotMaterial(int _id) => fadeMaterial[_id == 0 ? 2 : 6];

    /// <summary>The first free effect-fade slot; <see cref="EffectSlotCount"/> (2) when none is free.</summary>
    public int GetEffectFadeScreenEnableId()
    {
        for (int i = 0; i < EffectSlotCount; i++) if (!effectSlots[i].enabled) return i;
        return EffectSlotCount;
    }

    public void SetEffectScreenEnable(int _id, bool _enable, int _sortingOrder)
    {
        if ((uint)_id >= EffectSlotCount) return;
        effectSlots[_id].enabled = _enable;
        effectSlots[_id].sortOrder = _sortingOrder;
    }

    /// <summary>The material of an effect-fade slot (fade material entry slot + 3); null for a slot outside the pool.</summary>
    public Material? GetEfffectScreenMaterial(int _id) => (uint)_id < EffectSlotCount ? fadeMaterial[_id + 3] : null;
}

public partial class ResourceManager
{
    /// <summary>
    /// Plugs the asset tables' stand-in generator into an asset source: every texture and sound key the pack has no
    /// file for gets its labelled stand-in picture or tone. Hooks already set are kept.
    /// </summary>
    public static void InstallStandIns(IAssetSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.TextureStandIn ??= static key => StandInGenerator.TryMakeTexture(key, out var img) ? img : null;
        source.SoundStandIn ??= static key => StandInGenerator.TryMakeSound(key, out var snd) ? snd : null;
        if (source is FileAssetSource files)
        {
            files.TextureStandInRelease ??= StandInGenerator.ReleaseTexture;
            files.TextureStandInSize ??= StandInGenerator.GetTextureSize;
        }
    }
}

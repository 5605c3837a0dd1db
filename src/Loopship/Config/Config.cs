using System.Numerics;
using Loopship.Core;

namespace Loopship.Config;

/// <summary>
/// The fixed asset tables of the game: texture paths, sound assets, sprite atlases, load phases, the experience cost
/// of each level and the gallery events. Compiled in, filled once at start-up, read during play, emptied at shutdown.
/// All maps are keyed by exact, case-sensitive strings; after filling, every lookup is one hashed lookup and
/// allocates nothing.
/// </summary>
/// <remarks>
/// Code in another <c>Loopship.*</c> namespace that names this type should import it with a <c>using Loopship.Config;</c>
/// placed after its file-scoped namespace line (or write <c>Loopship.Config.Config</c>), because the namespace
/// <c>Loopship.Config</c> is found before imported types.
/// </remarks>
public sealed class Config
{
    /// <summary>Texture name → path: a directory, "/" and a file name.</summary>
    public readonly Dictionary<string, string> m_texturePathMap = new(StringComparer.Ordinal);
    /// <summary>Created empty and emptied at shutdown; nothing fills or reads it.</summary>
    public readonly Dictionary<string, string> m_textTable = new(StringComparer.Ordinal);
    /// <summary>Atlas name → sprite name → rectangle: 34 character atlases and 41 interface atlases.</summary>
    public readonly Dictionary<string, Dictionary<string, PackedTexture>> m_packedMap = new(StringComparer.Ordinal);
    /// <summary>Sound key → sound asset name.</summary>
    public readonly Dictionary<string, string> m_soundPathMap = new(StringComparer.Ordinal);
    /// <summary>Loaded at start-up and never unloaded.</summary>
    public readonly LoadPhase m_loadPhaseAll = new();
    /// <summary>The title side.</summary>
    public readonly LoadPhase m_loadPhase1 = new();
    /// <summary>The game.</summary>
    public readonly LoadPhase m_loadPhase2 = new();
    /// <summary>Never filled; nothing reads it.</summary>
    public readonly LoadPhase m_loadPhasePre = new();
    /// <summary>Experience cost of the rise from level n to n + 1, 300 entries after <see cref="Initialize"/>.</summary>
    public readonly List<int> m_needExp = [];
    /// <summary>The gallery events in id order.</summary>
    public readonly List<MemEventData> m_eventData = [];

    /// <summary>Texture name → the file part of its path, the asset name the picture is found by.</summary>
    private readonly Dictionary<string, string> m_textureFileMap = new(StringComparer.Ordinal);
    /// <summary>File part → texture name, so a path or a file name finds its texture.</summary>
    private readonly Dictionary<string, string> m_textureByFile = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_musicKeys = new(StringComparer.Ordinal);

    /// <summary>The atlas holding an event picture with face variants.</summary>
    public const string EventAtlasName = "ivep04_03_01p";
    /// <summary>The parent rectangle of the event atlas.</summary>
    public const string EventAtlasParent = "ivep04_03_01";
    /// <summary>Number of character atlases that <see cref="Initialize"/> adds.</summary>
    public const int CharacterAtlasCount = 34;
    /// <summary>Number of interface atlases that <see cref="SetTexturePackData()"/> adds.</summary>
    public const int InterfaceAtlasCount = 41;

    /// <summary>The language (0 Japanese, 1 English, 2 Chinese) the interface atlases were last built for.</summary>
    public int Language { get; private set; }

    /// <summary>True once <see cref="Initialize"/> has filled the tables (and until <see cref="Clear"/>).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Fills the experience table, the load phases, the 34 character atlases, the texture table, the gallery and
    /// the sound table, in that order; always 1. Calling it again rebuilds the same tables.
    /// </summary>
    public int Initialize()
    {
        m_needExp.Clear();
        m_needExp.AddRange(ConfigData.BuildExperience());

        FillPhase(m_loadPhase1, ["title", "system", "chara"], ["titleAll", "interface", "action_cursor"], [], 0);
        var game = new List<string>(14);
        for (int i = 1; i <= 14; i++) game.Add($"p{i:D2}");
        FillPhase(m_loadPhase2, ["bg", "help", "event_m", "event_c"], game, [], 0);
        FillPhase(m_loadPhaseAll, ["pre"], ["effect", "1", "2", "3", "4", "5", "6", "7", "8"], ConfigData.AlwaysPhaseSounds(), 8388608);

        foreach (var row in ConfigData.PortraitAtlases) m_packedMap.Remove(row.Name);
        foreach (var row in ConfigData.PortraitAtlases) m_packedMap.Add(row.Name, BuildPortraitAtlas(row));

        m_texturePathMap.Clear();
        foreach (var (dir, names) in ConfigData.TextureDirectories)
            foreach (var n in names) m_texturePathMap[n] = dir + "/" + n;
        foreach (var (name, path) in ConfigData.TexturePathExceptions) m_texturePathMap[name] = path;
        RebuildFileMaps();

        m_eventData.Clear();
        m_eventData.AddRange(ConfigData.BuildGallery());

        m_soundPathMap.Clear();
        m_musicKeys.Clear();
        foreach (var (k, a) in ConfigData.Music) { m_soundPathMap[k] = a; m_musicKeys.Add(k); }
        foreach (var k in ConfigData.EffectsWithPrefix) m_soundPathMap[k] = "K_" + k;
        for (int i = 1; i <= 25; i++) m_soundPathMap[$"se_jin_{i:D2}"] = $"K_jin_{i:D2}";
        foreach (var n in ConfigData.NumberedEffects) m_soundPathMap["se_se_" + n] = "K_se_" + n;
        foreach (var k in ConfigData.SelfNamedEffects) m_soundPathMap[k] = k;
        foreach (var (k, a) in ConfigData.OtherEffects) m_soundPathMap[k] = a;

        IsInitialized = true;
        Validate();
        return 1;
    }

    /// <summary>Adds the 41 interface atlases for the current language (<see cref="Setting.language"/>, set from the
    /// options before start-up calls this). Calling it again replaces them.</summary>
    public void SetTexturePackData() => SetTexturePackData(Setting.language);

    /// <summary>Adds the 41 interface atlases with the language-dependent values of <paramref name="language"/>.</summary>
    public void SetTexturePackData(int language)
    {
        Language = language;
        foreach (var layout in InterfaceAtlasLayout.All) m_packedMap.Remove(layout.Name);
        var children = new Dictionary<(string, string), (string Name, float X, float Y)[]>();
        foreach (var c in ConfigData.InterfaceChildren) children.Add((c.Atlas, c.Parent), c.Children);

        foreach (var layout in InterfaceAtlasLayout.All)
        {
            var atlas = new Dictionary<string, PackedTexture>(layout.Rects.Count, StringComparer.Ordinal);
            foreach (var baseRect in layout.Rects)
            {
                var r = InterfaceAtlasLayout.ForLanguage(layout.Name, baseRect, language);
                var child = new OrderedDictionary<string, Vector2>(StringComparer.Ordinal);
                if (children.TryGetValue((layout.Name, r.Sprite), out var list))
                    foreach (var (n, x, y) in list) child.Add(n, new Vector2(x, y));
                atlas.Add(r.Sprite, new PackedTexture(new Vector2(r.X, r.Y), new Vector2(r.W, r.H), child, 0f));
            }
            m_packedMap.Add(layout.Name, atlas);
        }
        Validate();
    }

    /// <summary>Empties every atlas and rebuilds the table from the interface atlases alone.</summary>
    public void ResetTexturePackData() => ResetTexturePackData(Setting.language);

    /// <summary>As <see cref="ResetTexturePackData()"/>, for a given language.</summary>
    public void ResetTexturePackData(int language)
    {
        EmptyAtlases();
        SetTexturePackData(language);
    }

    /// <summary>
    /// Empties the tables at shutdown: the experience list, the texture, text and sound maps, every atlas (child
    /// maps first) and the atlas table, and the sound and texture lists of the three used phases. The gallery, the
    /// phases' directory lists and the unused phase stay. Safe to call at any time and more than once.
    /// </summary>
    public void Clear()
    {
        m_needExp.Clear();
        m_texturePathMap.Clear();
        m_textTable.Clear();
        m_soundPathMap.Clear();
        m_textureFileMap.Clear();
        m_textureByFile.Clear();
        m_musicKeys.Clear();
        EmptyAtlases();
        foreach (var phase in new[] { m_loadPhase1, m_loadPhase2, m_loadPhaseAll })
        {
            phase.sounds.Clear();
            phase.textures.Clear();
        }
        IsInitialized = false;
    }

    // ---- lookups (none of them throws or allocates)

    /// <summary>The file part of a path: everything after the last "/" (the whole string when there is none).</summary>
    public static ReadOnlySpan<char> FilePart(ReadOnlySpan<char> path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>The path of a texture name.</summary>
    public bool TryGetTexturePath(string name, out string path) => m_texturePathMap.TryGetValue(name, out path!);

    /// <summary>
    /// The asset name (file part of the path) by which the picture of a texture is found. Takes a texture name, or a
    /// path such as "sytem/menu_keyconfig" or a bare file name such as "window_discussion": only the file part counts.
    /// </summary>
    public bool TryGetTextureAssetName(string nameOrPath, out string assetName)
    {
        if (m_textureFileMap.TryGetValue(nameOrPath, out assetName!)) return true;
        if (TryResolveTextureName(nameOrPath, out var name)) return m_textureFileMap.TryGetValue(name, out assetName!);
        assetName = "";
        return false;
    }

    /// <summary>The texture name behind a texture name, a path or a file name.</summary>
    public bool TryResolveTextureName(string nameOrPath, out string name)
    {
        if (m_texturePathMap.ContainsKey(nameOrPath)) { name = nameOrPath; return true; }
        var lookup = m_textureByFile.GetAlternateLookup<ReadOnlySpan<char>>();
        var file = FilePart(nameOrPath);
        if (lookup.TryGetValue(file, out name!)) return true;
        var keys = m_texturePathMap.GetAlternateLookup<ReadOnlySpan<char>>();
        if (keys.TryGetValue(file, out _, out var key)) { name = key; return true; }
        name = "";
        return false;
    }

    /// <summary>The asset name of a sound key.</summary>
    public bool TryGetSoundAsset(string key, out string assetName) => m_soundPathMap.TryGetValue(key, out assetName!);

    /// <summary>True for the music keys ("bgm" and two digits), which play as loops.</summary>
    public bool IsMusicKey(string key) => m_musicKeys.Contains(key);

    /// <summary>The rectangle of a sprite in an atlas; false when the atlas or the sprite is missing.</summary>
    public bool TryGetPackedTexture(string atlas, string sprite, out PackedTexture rect)
    {
        if (m_packedMap.TryGetValue(atlas, out var map) && map.TryGetValue(sprite, out rect)) return true;
        rect = default;
        return false;
    }

    /// <summary>The experience cost at a level, or -1 outside the table.</summary>
    public int GetNeedExp(int level) => (uint)level < (uint)m_needExp.Count ? m_needExp[level] : -1;

    /// <summary>Number of rectangles over every atlas.</summary>
    public int RectangleCount(bool interfaceOnly = false)
    {
        int n = 0;
        foreach (var (name, map) in m_packedMap)
            if (!interfaceOnly || InterfaceAtlasLayout.TryGet(name, out _)) n += map.Count;
        return n;
    }

    // ---- filling

    private static void FillPhase(LoadPhase phase, IEnumerable<string> files, IEnumerable<string> textures, IEnumerable<string> sounds, int memory)
    {
        phase.textureFiles.Clear();
        phase.textureFiles.AddRange(files);
        phase.textures.Clear();
        phase.textures.AddRange(textures);
        phase.sounds.Clear();
        phase.sounds.AddRange(sounds);
        phase.soundMemory = memory;
    }

    private static Dictionary<string, PackedTexture> BuildPortraitAtlas(PortraitAtlasRow row)
    {
        var atlas = new Dictionary<string, PackedTexture>(row.Expressions.Length + 1, StringComparer.Ordinal);
        var bodyChildren = new OrderedDictionary<string, Vector2>(StringComparer.Ordinal);
        for (int i = 0; i < row.Expressions.Length; i++)
        {
            var e = row.Expressions[i];
            bodyChildren.Add(row.ChildName(i), new Vector2(e.AnchorX, e.AnchorY));
        }
        atlas.Add(row.ParentName, new PackedTexture(Vector2.Zero, new Vector2(row.BodyWidth, row.BodyHeight), bodyChildren, row.FaceCenter));
        for (int i = 0; i < row.Expressions.Length; i++)
        {
            var e = row.Expressions[i];
            atlas.Add(row.ChildName(i), new PackedTexture(new Vector2(e.X, e.Y), new Vector2(e.W, e.H), new OrderedDictionary<string, Vector2>(StringComparer.Ordinal), 0f));
        }
        return atlas;
    }

    private void RebuildFileMaps()
    {
        m_textureFileMap.Clear();
        m_textureByFile.Clear();
        foreach (var (name, path) in m_texturePathMap)
        {
            string file = FilePart(path).ToString();
            m_textureFileMap[name] = file;
            m_textureByFile.TryAdd(file, name);
        }
    }

    private void EmptyAtlases()
    {
        foreach (var atlas in m_packedMap.Values)
        {
            foreach (var entry in atlas.Values) entry.m_child.Clear();
            atlas.Clear();
        }
        m_packedMap.Clear();
    }

    /// <summary>Checks the invariants of the tables right after filling, so a data fault shows at start-up, never in play.</summary>
    private void Validate()
    {
        foreach (var (atlasName, atlas) in m_packedMap)
        {
            if (IsInitialized && !m_texturePathMap.ContainsKey(atlasName))
                throw new InvalidOperationException($"atlas '{atlasName}' has no texture");
            foreach (var (sprite, r) in atlas)
            {
                if (r.m_child is null) throw new InvalidOperationException($"{atlasName}/{sprite} has no child map");
                if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0)
                    throw new InvalidOperationException($"{atlasName}/{sprite} has an empty or negative rectangle");
                foreach (var child in r.m_child.Keys)
                    if (!atlas.ContainsKey(child)) throw new InvalidOperationException($"{atlasName}/{sprite} names a missing child '{child}'");
            }
        }
        if (!IsInitialized) return;
        foreach (var phase in new[] { m_loadPhase1, m_loadPhase2, m_loadPhaseAll })
        {
            foreach (var t in phase.textures)
                if (!m_texturePathMap.ContainsKey(t)) throw new InvalidOperationException($"load phase names unknown texture '{t}'");
            foreach (var s in phase.sounds)
                if (!m_soundPathMap.ContainsKey(s)) throw new InvalidOperationException($"load phase names unknown sound '{s}'");
        }
        foreach (var ev in m_eventData)
            foreach (var scene in ev.scenes)
                foreach (var img in scene.images)
                    if (!m_texturePathMap.ContainsKey(img.imgName)) throw new InvalidOperationException($"gallery names unknown texture '{img.imgName}'");
    }
}

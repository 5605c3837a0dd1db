using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>One picture the tool writes: its path under the repository and its PNG bytes.</summary>
public sealed record ArtFile(string RelativePath, byte[] Png);

/// <summary>
/// Renders every interface atlas from the theme and the words table into the asset pack's picture layout
/// (assets/textures/&lt;dir&gt;/&lt;name&gt;.png, with _JP, _EN and _ZH for an atlas that carries words). The same sources
/// give the same bytes.
/// </summary>
public static class ArtBuild
{
    public static readonly string[] LanguageSuffixes = ["_JP", "_EN", "_ZH"];

    public sealed class Result
    {
        public List<ArtFile> Files { get; } = [];
        public List<DrawnText> Texts { get; } = [];
        public List<DrawnFrame> Frames { get; } = [];
        public List<DrawnLeader> Leaders { get; } = [];
        public List<DrawnGap> CorridorGaps { get; } = [];
    }

    public static string OutputPath(string texturePath, int? language)
        => "assets/textures/" + texturePath + (language is int l ? LanguageSuffixes[l] : "") + ".png";

    public static Result Build(string root, Func<AtlasLayout, bool>? only = null)
    {
        var theme = Theme.Load(root);
        var labels = Labels.Load(root);
        using var latin = SKTypeface.FromFile(Path.Combine(root, "assets/fonts/DejaVuSans.ttf"))
            ?? throw new InvalidDataException("artgen: cannot read assets/fonts/DejaVuSans.ttf");
        using var cjk = SKTypeface.FromFile(Path.Combine(root, "assets/fonts/DroidSansFallbackFull.ttf"))
            ?? throw new InvalidDataException("artgen: cannot read assets/fonts/DroidSansFallbackFull.ttf");
        var art = new AtlasArt(theme, labels, latin, cjk, PlaceNames.Load(root));
        var result = new Result();
        foreach (var layout in InterfaceAtlasLayout.All)
        {
            if (only is not null && !only(layout)) continue;
            if (art.HasWords(layout))
                for (int lang = 0; lang < 3; lang++) result.Files.Add(Render(art, layout, lang, OutputPath(layout.Path, lang)));
            else result.Files.Add(Render(art, layout, 1, OutputPath(layout.Path, null)));
            if (Array.IndexOf(AtlasArt.KeyboardVariants, layout.Name) < 0) continue;
            // The keyboard edition's picture (the resource manager asks for it by the "_KB" name first).
            int from = art.Texts.Count;
            art.Keyboard = true;
            // The notebook's keyboard caps are drawn round the key names as each language places them.
            if (art.HasWords(layout) || layout.Name == "data_all")
                for (int lang = 0; lang < 3; lang++) result.Files.Add(Render(art, layout, lang, OutputPath(layout.Path + "_KB", lang)));
            else result.Files.Add(Render(art, layout, 1, OutputPath(layout.Path + "_KB", null)));
            art.Keyboard = false;
            for (int i = from; i < art.Texts.Count; i++) art.Texts[i] = art.Texts[i] with { Atlas = layout.Name + "_KB" };
        }
        if (only is null)
        {
            foreach (var (path, w, h) in AtlasArt.Singles)
            {
                using var bmp = art.DrawSingle(path, w, h);
                result.Files.Add(new ArtFile(OutputPath(path, null), Encode(bmp, path)));
            }
            foreach (var (path, w, h) in AtlasArt.WordedSingles)
                for (int lang = 0; lang < 3; lang++)
                {
                    using var bmp = art.DrawSingle(path, w, h, lang);
                    result.Files.Add(new ArtFile(OutputPath(path, lang), Encode(bmp, path)));
                }
        }
        if (only is null)
            foreach (var (path, bmp) in Places.Render().Concat(HelpArt.Render(latin)))
                using (bmp) result.Files.Add(new ArtFile(OutputPath(path, null), Encode(bmp, path)));
        if (only is null)
            foreach (var (name, bmp) in PortraitArt.Build().Concat(TalentArt.Build()).Concat(ChoiceArt.Build()).Concat(RulePictures.Render()))
                using (bmp) result.Files.Add(new ArtFile(OutputPath(TexturePath(name), null), Encode(bmp, name)));
        if (only is null)
        {
            // The event pictures are many and each stands alone: drawn and packed side by side, kept in their order.
            var offsets = EventArt.Offsets();
            EventArt.SetOf("ive000_0");
            result.Files.AddRange(EventArt.Paths().ToList().AsParallel().AsOrdered().Select(path =>
            {
                using var bmp = EventArt.Draw(path, offsets);
                EventArt.Posterize(bmp);
                return new ArtFile(OutputPath(path, null), Encode(bmp, path));
            }).ToList());
        }
        result.Texts.AddRange(art.Texts);
        result.Frames.AddRange(art.Frames);
        result.Leaders.AddRange(art.Leaders);
        result.CorridorGaps.AddRange(art.CorridorGaps);
        return result;
    }

    private static Loopship.Config.Config? s_tables;

    /// <summary>A texture name's picture path ("chara/p01"), from the game's texture table.</summary>
    public static string TexturePath(string name)
    {
        if (s_tables is null)
        {
            var t = new Loopship.Config.Config();
            t.Initialize();
            s_tables = t;
        }
        return s_tables.TryGetTexturePath(name, out var path) ? path : throw new InvalidDataException("artgen: no texture named " + name);
    }

    private static ArtFile Render(AtlasArt art, AtlasLayout layout, int lang, string path)
    {
        using var bmp = art.Draw(layout, lang);
        return new ArtFile(path, Encode(bmp, path));
    }

    private static byte[] Encode(SKBitmap bmp, string path)
    {
        using var pixmap = bmp.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("artgen: cannot encode " + path);
        return data.ToArray();
    }

    /// <summary>
    /// Files the tool would own (an interface atlas's picture, with or without a language suffix) that the last build
    /// did not make: left over when an atlas gained or lost its words, and found before the new ones.
    /// </summary>
    public static IEnumerable<string> StaleFiles(string root, Result result)
    {
        var made = new HashSet<string>(result.Files.Select(f => f.RelativePath), StringComparer.Ordinal);
        foreach (var owned in InterfaceAtlasLayout.All.Select(l => l.Path).Concat(AtlasArt.Singles.Select(p => p.Path)).Concat(Places.Paths)
            .Concat(HelpArt.Paths())
            .Concat(PortraitArt.Names().Concat(TalentArt.Names()).Concat(ChoiceArt.Names).Concat(RulePictures.Names).Select(TexturePath)).Concat(EventArt.Paths()))
            foreach (var path in new[] { OutputPath(owned, null), OutputPath(owned, 0), OutputPath(owned, 1), OutputPath(owned, 2) })
                if (!made.Contains(path) && File.Exists(Path.Combine(root, path))) yield return path;
    }

    /// <summary>The repository root: the first directory upward holding Loopship.slnx.</summary>
    public static string FindRepoRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Loopship.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Loopship.slnx above " + start);
    }
}

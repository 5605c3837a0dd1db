using Loopship.ArtGen;
using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Integration;

/// <summary>
/// Where the interface pictures carry words of their own (a panel's "Lv" and "Exp", a list's captions): the glyph
/// box of each, in atlas pixels, by atlas and language, as tools/Loopship.ArtGen draws them. Drawn once for every
/// run that asks.
/// </summary>
internal static class PictureWords
{
    public sealed record Word(string Sprite, string Text, RectF Box);

    private static readonly Lazy<Dictionary<(string Atlas, int Language), Word[]>> s_words = new(Build);

    /// <summary>The words drawn into the picture of a texture name in a language (0 Japanese, 1 English, 2 Chinese): the
    /// device edition's own picture ("gallery_KB") when there is one, else its atlas's.</summary>
    public static IReadOnlyList<Word> Of(string texture, int language)
    {
        string atlas = PackPictures.Bare(texture);
        if (texture.EndsWith("_KB", StringComparison.Ordinal) && Array.IndexOf(AtlasArt.KeyboardVariants, atlas) >= 0) atlas = texture;
        return s_words.Value.TryGetValue((atlas, language), out var w) ? w : [];
    }

    private static Dictionary<(string, int), Word[]> Build()
    {
        var root = Path.GetFullPath(Path.Combine(AssetPaths.FindAssetsDirectory()!, ".."));
        var texts = ArtBuild.Build(root, only: _ => true).Texts;
        return texts.GroupBy(t => (t.Atlas, t.Language)).ToDictionary(g => g.Key, g => g
            .Where(t => !string.IsNullOrWhiteSpace(t.Text) && t.Bounds.Width > 1f && t.Bounds.Height > 1f)
            .Select(t => new Word(t.Sprite, t.Text, new RectF(t.Bounds.Left, t.Bounds.Top, t.Bounds.Width, t.Bounds.Height)))
            .ToArray());
    }
}

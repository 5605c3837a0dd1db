using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public class FontCoverageTests
{
    private static string Font(string name) => Path.Combine(AssetPaths.FindAssetsDirectory()!, "fonts", name);

    [Fact]
    public void TheMergedSetCoversLatinKanaAndCjkWithLatinFromDejaVu()
    {
        var latin = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DejaVuSans.ttf")));
        var cjk = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DroidSansFallbackFull.ttf")));
        foreach (char c in "AZaz09!?") Assert.Contains((int)c, latin);
        foreach (char c in "あアー漢字船") Assert.Contains((int)c, cjk);
        Assert.DoesNotContain((int)'A', cjk); // the fallback has no Latin: DejaVu must come first
        Assert.DoesNotContain(0x6F22, latin);
    }

    [Fact]
    public void EveryCharacterOfTheTextTablesHasAGlyph()
    {
        var dir = Path.Combine(AssetPaths.FindAssetsDirectory()!, "text");
        var latin = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DejaVuSans.ttf")));
        var cjk = FontCoverage.ReadCodepoints(File.ReadAllBytes(Font("DroidSansFallbackFull.ttf")));
        var missing = new SortedSet<string>();
        foreach (var f in Directory.GetFiles(dir, "*.json"))
            foreach (var r in File.ReadAllText(f).EnumerateRunes())
                if (r.Value >= 32 && !latin.Contains(r.Value) && !cjk.Contains(r.Value)) missing.Add($"U+{r.Value:X4} in {Path.GetFileName(f)}");
        Assert.Empty(missing);
    }

    [Fact]
    public void AFileThatIsNoFontIsRefused()
    {
        Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(new byte[] { 1, 2, 3 }));
        Assert.Throws<InvalidDataException>(() => FontCoverage.ReadCodepoints(new byte[64]));
    }
}

using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Tests.Config;

/// <summary>
/// Every texture name of the table has a picture of its own in the pack, in every language and edition the game asks
/// for it: none falls back to a generated stand-in. A picture lost (or a name added without one) is named here.
/// </summary>
public sealed class PictureSourceTests
{
    /// <summary>Texture names that, in at least one language or edition, find neither their language's file nor their own
    /// under any name the game asks for.</summary>
    public static SortedSet<string> FallingBack(string assets)
    {
        var rm = new ResourceManager
        {
            AssetSource = new FileAssetSource(assets) { ImageDecoder = _ => new ImageData(1, 1, new byte[4]) },
        };
        var files = (FileAssetSource)rm.AssetSource;
        var config = new Loopship.Config.Config();
        config.Initialize();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, names) in ConfigData.TextureDirectories)
            foreach (var name in names)
            {
                string file = config.TryGetTexturePath(name, out var path) ? Loopship.Config.Config.FilePart(path).ToString() : name;
                for (int lang = 0; lang < 3; lang++)
                    foreach (var asked in ResourceManager.ResourceTextureNames(file, lang))
                        if (!files.HasTextureFile(rm.PackTextureName(asked, lang))) missing.Add(name);
            }
        return missing;
    }

    [Fact]
    public void NoPictureOfTheTableFallsBackToAStandIn()
    {
        var falling = FallingBack(Path.Combine(InterfaceArtFixture.Root, "assets"));
        Assert.True(falling.Count == 0, "fall back to a stand-in: " + string.Join(", ", falling));
    }

    /// <summary>Every portrait atlas, the single portrait and the notebook portraits, asked as the resource manager
    /// names them (the notebook's with its language suffix), have a picture in every language.</summary>
    [Fact]
    public void NoPortraitFallsBackToAStandIn()
    {
        var rm = new ResourceManager
        {
            AssetSource = new FileAssetSource(Path.Combine(InterfaceArtFixture.Root, "assets")) { ImageDecoder = _ => new ImageData(1, 1, new byte[4]) },
        };
        var files = (FileAssetSource)rm.AssetSource;
        var missing = new List<string>();
        foreach (var name in Loopship.ArtGen.PortraitArt.Names())
            for (int lang = 0; lang < 3; lang++)
            {
                string asked = name.StartsWith("data_chara_", StringComparison.Ordinal) ? name + (lang == 0 ? "_JP" : "_EN") : name;
                if (!files.HasTextureFile(rm.PackTextureName(asked, lang))) missing.Add($"{asked} ({lang})");
            }
        Assert.True(missing.Count == 0, "portraits without a picture: " + string.Join(", ", missing));
    }

    [Fact]
    public void APictureInOneLanguageOnlyStillFallsBackInTheOthers()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-sources-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "textures", "bg"));
            File.WriteAllBytes(Path.Combine(dir, "textures", "bg", "lobby.png"), [0]);
            File.WriteAllBytes(Path.Combine(dir, "textures", "bg", "gym_EN.png"), [0]);
            var falling = FallingBack(dir);
            Assert.DoesNotContain("lobby", falling);
            Assert.Contains("gym", falling);
            Assert.Contains("discuss", falling);
            // A page the keyboard, gamepad and touch editions ask for by their own names: one edition's picture is not enough.
            File.WriteAllBytes(Path.Combine(dir, "textures", "bg", "help_cont02_02_KB_EN.png"), [0]);
            File.WriteAllBytes(Path.Combine(dir, "textures", "bg", "help_cont02_03.png"), [0]);
            falling = FallingBack(dir);
            Assert.Contains("help_cont02_02", falling);
            Assert.DoesNotContain("help_cont02_03", falling);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/*
 * Checks the generator that makes textures and sounds in code from their keys, along with its
 * fonts and contact sheets. Config supplies the maps of keys and sprite rectangles, and the tests
 * compare them with what StandInGenerator resolves, measures and draws. Finished pictures and
 * sounds are kept in static caches, so many tests ask for the same object twice and compare
 * references. The second class clears the picture cache and changes its budget, which is why it
 * belongs to the collection for global state.
 */
using Loopship.Config;
using Loopship.Core.Platform;
using Cfg = Loopship.Config.Config;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Config;

public class StandInTests
{
    /// <summary>
    /// A fresh Config with its maps filled for language 1. Both calls must come before a map is
    /// read.
    /// </summary>
    private static Cfg Started()
    {
        var c = new Cfg();
        c.Initialize();
        c.SetTexturePackData(1);
        return c;
    }

    [Fact]
    public void Every_rectangle_lies_inside_its_generated_picture()
    {
        var c = Started();
        foreach (var (atlas, map) in c.m_packedMap)
        {
            var (w, h) = StandInGenerator.GetTextureSize(atlas);
            // An unknown name gives a size of 0 by 0, so this catches an atlas the generator does
            // not know before its sprites are blamed.
            Assert.True(w > 0 && h > 0, atlas);
            // Right and bottom edges are exclusive: a sprite may end exactly at the picture's
            // width or height.
            foreach (var (sprite, r) in map)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{atlas}/{sprite} outside {w}x{h}");
        }
        // The size is asked for without a language, so the one "entry" picture must hold the
        // rectangles of the other languages too.
        foreach (var lang in new[] { 0, 2 })
        {
            var other = new Cfg();
            other.Initialize();
            other.SetTexturePackData(lang);
            var (w, h) = StandInGenerator.GetTextureSize("entry");
            foreach (var r in other.m_packedMap["entry"].Values) Assert.True(r.X + r.Width <= w && r.Y + r.Height <= h);
        }
    }

    [Theory]
    [InlineData("interface")] [InlineData("p06")] [InlineData("ivep04_03_01p")] [InlineData("entry")] [InlineData("menu_keyconfig")]
    public void Drawn_atlas_has_the_size_that_was_promised(string atlas)
    {
        var img = StandInGenerator.MakeTexture(atlas);
        Assert.Equal(StandInGenerator.GetTextureSize(atlas), (img.Width, img.Height));
        // Pixels are four bytes with alpha last, so this asks for at least one that is not fully
        // transparent.
        Assert.Contains(img.Rgba.Where((_, i) => i % 4 == 3), a => a != 0);
    }

    [Fact]
    public void Every_texture_key_resolves_and_is_drawn_once()
    {
        var c = Started();
        foreach (var name in c.m_texturePathMap.Keys)
        {
            Assert.NotNull(StandInGenerator.ResolveTextureName(name));
            var (w, h) = StandInGenerator.GetTextureSize(name);
            Assert.True(w is > 0 and <= 4096 && h is > 0 and <= 4096, $"{name} {w}x{h}");
        }
        var a = StandInGenerator.MakeTexture("lobby");
        // The same reference, not just equal pixels, shows that the second call did not draw
        // again.
        Assert.Same(a, StandInGenerator.MakeTexture("lobby"));
        Assert.Equal(1280, a.Width);
        Assert.True(StandInGenerator.TryGetCachedTexture("lobby", out var cached));
        Assert.Same(a, cached);
    }

    [Theory]
    [InlineData("sytem/menu_keyconfig", "menu_keyconfig")]
    [InlineData("menu_keyconfig_KB", "menu_keyconfig")]
    [InlineData("interface_GP", "interface")]
    [InlineData("data_chara_3_EN", "data_chara_3")]
    [InlineData("menu_option_console", "menu_option")]
    [InlineData("window_discussion", "discuss")]
    [InlineData("pre/fade", "1")]
    public void Keys_in_other_forms_find_their_texture(string key, string name)
    {
        Assert.Equal(name, StandInGenerator.ResolveTextureName(key));
        // Both forms must lead to one cached picture, or each spelling would cost its own drawing
        // and memory. Only the ending goes: data_chara_3_EN keeps its 3.
        Assert.Same(StandInGenerator.MakeTexture(name), StandInGenerator.MakeTexture(key));
    }

    [Theory]
    [InlineData("nosuch")] [InlineData("")] [InlineData("EVAROOM")] [InlineData("/")]
    public void Unknown_texture_gives_the_shared_stand_in(string key)
    {
        // The Try form reports false yet still hands out a picture, so callers that ignore the
        // result have something to draw. The size of 0 by 0 tells an unknown key from a real one.
        Assert.False(StandInGenerator.TryMakeTexture(key, out var img));
        Assert.Same(StandInGenerator.MissingTexture, img);
        Assert.Same(StandInGenerator.MissingTexture, StandInGenerator.MakeTexture(key));
        Assert.Equal((0, 0), StandInGenerator.GetTextureSize(key));
    }

    [Fact]
    public void Every_sound_key_and_asset_name_gives_a_sound()
    {
        var c = Started();
        foreach (var (key, asset) in c.m_soundPathMap)
        {
            var s = StandInGenerator.MakeSound(key);
            // Whether a sound loops must follow from its key being music, and the allowed length
            // below depends on it.
            Assert.Equal(c.IsMusicKey(key), s.Loop);
            Assert.True(s.Samples.Length > 0);
            Assert.Contains(s.Samples, v => v != 0);
            if (s.Loop) Assert.InRange(s.Seconds, 2, 12); else Assert.InRange(s.Seconds, 0.03, 0.5);
            Assert.Same(s, StandInGenerator.MakeSound(key));
            // Key and asset name lead to the same object, so keys that share an asset must share
            // one sound.
            Assert.Same(s, StandInGenerator.MakeSound(asset));
        }
    }

    [Fact]
    public void Music_is_quiet_and_effects_differ_by_key()
    {
        var m = StandInGenerator.MakeSound("bgm08");
        // Widened to int first, because Math.Abs throws on the lowest short. The limit is 32767 /
        // 4 = 8191.
        Assert.True(m.Samples.Max(v => Math.Abs((int)v)) < short.MaxValue / 4);
        var a = StandInGenerator.MakeSound("se_select").Samples;
        var b = StandInGenerator.MakeSound("se_cancel").Samples;
        Assert.False(a.AsSpan().SequenceEqual(b));
        var keys = StandInGenerator.SoundKeys.Where(k => k.StartsWith("se_")).ToArray();
        // Arrays compare by reference, so the samples are turned into text to let Distinct compare
        // their content.
        var distinct = keys.Select(k => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(StandInGenerator.MakeSound(k).Samples.AsSpan()).ToArray())).Distinct().Count();
        // A few effects may sound alike: of 50 keys, more than 45 must differ.
        Assert.True(distinct > keys.Length * 9 / 10, $"{distinct} of {keys.Length}");
    }

    [Fact]
    public void Unknown_keys_are_logged_once()
    {
        // A new name each run, since a key already reported in this process would not be logged
        // again.
        string key = "nosuch_" + Guid.NewGuid().ToString("N");
        var lines = new List<string>();
        using (var devLog = new DevLogCapture())
        {
            StandInGenerator.MakeTexture(key);
            StandInGenerator.MakeTexture(key);
            StandInGenerator.MakeSound(key);
            StandInGenerator.MakeSound(key);
            // Copied under the lock because other threads may be logging meanwhile.
            lock (devLog.Lines) lines.AddRange(devLog.Lines);
        }
        // One line for the texture and one for the sound, though each was asked for twice.
        // Counting by key leaves out other tests' lines.
        lock (lines) Assert.Equal(2, lines.Count(l => l.Contains(key)));
    }

    [Fact]
    public void Prepare_draws_within_a_budget_and_reports_what_is_ready()
    {
        string[] keys = ["cargo", "gym", "lab", "nosuch_prepare"];
        // Even with no time at all, at least one key must get done, so repeated calls always move
        // on. More may be ready if another test has drawn them.
        int first = StandInGenerator.PrepareTextures(keys, TimeSpan.Zero);
        Assert.InRange(first, 1, keys.Length);
        int all = StandInGenerator.PrepareTextures(keys, TimeSpan.FromMinutes(1));
        // The unknown key counts as ready too; otherwise a caller waiting for the full number
        // would never finish.
        Assert.Equal(keys.Length, all);
        Assert.True(StandInGenerator.TryGetCachedTexture("gym", out _));
    }

    [Fact]
    public void Unknown_sound_is_silence()
    {
        Assert.False(StandInGenerator.TryMakeSound("se_nosuch", out var s));
        // As with textures, failure still gives an object that can be used, the one shared
        // silence.
        Assert.Same(StandInGenerator.Silence, s);
        Assert.All(s.Samples, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Without_fonts_text_is_boxes_and_nothing_throws()
    {
        var font = new StandInFont([null, [1, 2, 3, 4], new byte[64]]); // a missing font file, a cut one and one that is no font
        Assert.False(font.HasFonts);
        var canvas = new StandInCanvas(200, 60, font);
        canvas.DrawTextInBox("Decide 決定", 0, 0, 200, 60, new Rgba(255, 255, 255));
        // With no font to draw from, the text must still leave a mark.
        Assert.Contains(canvas.Pixels, b => b != 0);
    }

    // A damaged font file is left out before the rasteriser reads it (it trusts the file's offsets): cut short, cut
    // inside its table directory, or with a table pointing past the end. The whole file is taken.
    [Theory]
    [InlineData("whole", true)]
    [InlineData("header only", false)]
    [InlineData("directory cut", false)]
    [InlineData("first tables only", false)]
    [InlineData("table past the end", false)]
    [InlineData("not a font", false)]
    public void A_damaged_font_file_is_left_out(string damage, bool kept)
    {
        byte[] real = File.ReadAllBytes(Path.Combine(StandInFont.FindAssetsDirectory()!, "fonts", "DejaVuSans.ttf"));
        // A font file keeps its table count at byte 4, high byte first.
        int tables = real[4] << 8 | real[5];
        // The directory is a 12-byte header and 16 bytes a table. With 20 tables it ends at 332,
        // so the cut directory stops at 329, and "first tables only" keeps 64 bytes beyond the
        // end.
        byte[] data = damage switch
        {
            "whole" => real,
            "header only" => real[..12],
            "directory cut" => real[..(12 + 16 * tables - 3)],
            "first tables only" => real[..(12 + 16 * tables + 64)],
            "table past the end" => WithLength(real, 0, int.MaxValue),
            _ => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
        };
        Assert.Equal(kept, StandInFont.IsFontFile(data));
        Assert.Equal(kept, new StandInFont([data]).HasFonts);
    }

    /// <summary>
    /// Overwrites one table's length, the last four bytes of its 16-byte record, high byte first:
    /// for table 0 that is bytes 24 to 27. It works on a copy, so the caller's font is unchanged.
    /// </summary>
    private static byte[] WithLength(byte[] font, int table, int length)
    {
        byte[] copy = (byte[])font.Clone();
        int at = 12 + 16 * table + 12;
        copy[at] = (byte)(length >> 24); copy[at + 1] = (byte)(length >> 16); copy[at + 2] = (byte)(length >> 8); copy[at + 3] = (byte)length;
        return copy;
    }

    [Fact]
    public void Fonts_are_found_from_the_program_folder()
    {
        Assert.NotNull(StandInFont.FindAssetsDirectory());
        Assert.True(StandInGenerator.HasFonts);
        // Given no folder, Load must still come back with fonts that can measure both Latin and
        // Han text.
        var font = StandInFont.Load((string?)null);
        Assert.True(font.Measure("Decide", 32) > 40);
        Assert.True(font.Measure("決定", 32) > 30);
    }

    [Fact]
    public void Contact_sheet_is_written()
    {
        // Setting the folder variable keeps the sheets for viewing; without it they go to a new
        // temporary folder that is deleted at the end.
        string dir = Environment.GetEnvironmentVariable("LOOPSHIP_CONTACT_SHEET_DIR")
                     ?? Path.Combine(Path.GetTempPath(), "loopship-contact-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An unset or unreadable number falls back to 4.
            int shrink = int.TryParse(Environment.GetEnvironmentVariable("LOOPSHIP_CONTACT_SHEET_SHRINK"), out var k) ? k : 4;
            var only = Environment.GetEnvironmentVariable("LOOPSHIP_CONTACT_SHEET_ONLY");
            // Unset draws the atlases, "pictures" the pictures, and anything else is a list of
            // keys such as lobby,gym. Spaces are not trimmed, so there must be none after the
            // commas.
            var files = only is null
                ? ContactSheet.WriteAtlases(dir, shrink, sheetWidth: 2048, sheetHeight: 2048)
                : only == "pictures" ? ContactSheet.WritePictures(dir, shrink, 2048, 2048)
                : ContactSheet.Write(dir, "only", only.Split(','), shrink, 2048, 2048);
            Assert.NotEmpty(files);
            foreach (var f in files)
            {
                var head = File.ReadAllBytes(f).Take(8).ToArray();
                // The eight bytes that open every PNG file.
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("LOOPSHIP_CONTACT_SHEET_DIR") is null) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("interface")]
    [InlineData("p01")]
    [InlineData("lobby")]
    [InlineData("ive00_2")]
    public void A_picture_let_go_is_drawn_again_byte_for_byte(string key)
    {
        var first = StandInGenerator.MakeTexture(key);
        // Copied before the release, so the comparison does not hang on what becomes of the first
        // picture's buffer.
        byte[] pixels = first.Rgba.ToArray();
        StandInGenerator.ReleaseTexture(key);

        var again = StandInGenerator.MakeTexture(key);

        // A different object proves the picture was really let go; without this the byte
        // comparison could pass on the cached one.
        Assert.NotSame(first, again);
        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
        Assert.True(pixels.AsSpan().SequenceEqual(again.Rgba), key + " was drawn differently the second time");
    }
}

/// <summary>The picture cache's bound and the contact sheets' memory (they change the shared cache, so they run alone).</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public class StandInMemoryTests
{
    [Fact]
    public void The_picture_cache_keeps_no_more_than_its_budget_and_drops_the_least_used_first()
    {
        // The budget is static, so it is put back in the finally block even when a check fails.
        long budget = StandInGenerator.CacheBudgetBytes;
        try
        {
            StandInGenerator.ClearCache();
            // Background pictures, all of one size: room for two.
            var (w, h) = StandInGenerator.GetTextureSize("lab");
            // The budget below is counted in pictures, which only works if they are the same size.
            foreach (var key in new[] { "lobby", "gym", "cargo", "corridor" }) Assert.Equal((w, h), StandInGenerator.GetTextureSize(key));
            // Four bytes a pixel, two pictures; 2L keeps the product in long.
            StandInGenerator.CacheBudgetBytes = 2L * w * h * 4;
            foreach (var key in new[] { "lobby", "gym", "lab", "cargo" }) StandInGenerator.MakeTexture(key);
            // After the four drawings lab and cargo remain. Asking for lab again makes cargo the
            // least recently used, so corridor pushes cargo out; by order of drawing alone, lab
            // would have gone.
            StandInGenerator.MakeTexture("lab");
            StandInGenerator.MakeTexture("corridor");

            Assert.True(StandInGenerator.CachedBytes <= StandInGenerator.CacheBudgetBytes);
            Assert.True(StandInGenerator.TryGetCachedTexture("corridor", out _));
            Assert.True(StandInGenerator.TryGetCachedTexture("lab", out _));
            Assert.False(StandInGenerator.TryGetCachedTexture("lobby", out _));
            Assert.False(StandInGenerator.TryGetCachedTexture("cargo", out _));
        }
        finally
        {
            StandInGenerator.CacheBudgetBytes = budget;
        }
    }

    [Fact]
    public void Contact_sheets_let_each_picture_go_once_it_is_on_its_sheet()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-sheets-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Emptied first, or pictures left by earlier tests would spoil the count of 0 bytes at
            // the end.
            StandInGenerator.ClearCache();
            string[] keys = ["lobby", "gym", "p01", "interface"];
            var files = ContactSheet.Write(dir, "test", keys, shrink: 4, sheetWidth: 1024, sheetHeight: 1024);

            Assert.NotEmpty(files);
            Assert.All(files, f => Assert.True(new FileInfo(f).Length > 0));
            // Each key is checked by name, so a failure tells which picture was kept; the byte
            // count then covers whatever else the sheets may have drawn.
            Assert.All(keys, k => Assert.False(StandInGenerator.TryGetCachedTexture(k, out _), k + " is still cached"));
            Assert.Equal(0, StandInGenerator.CachedBytes);
        }
        finally
        {
            // The folder may not exist if writing failed early, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

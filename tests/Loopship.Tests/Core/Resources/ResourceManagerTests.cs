using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// Name_variants writes the static Setting.isPlatformMobile, so these tests must not run in
/// parallel with others that use the same global state; xUnit runs the tests of one collection one
/// after another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResourceManagerTests
{
    /// <summary>
    /// An asset source held in memory. Tests fill Have and SoundFiles to say what the pack
    /// contains, and read Asked, SoundsRead and Released to see what the manager requested or gave
    /// back.
    /// </summary>
    private sealed class PackSource : IAssetSource
    {
        public readonly List<string> Asked = new();
        public readonly HashSet<string> Have = new(StringComparer.Ordinal);
        /// <summary>
        /// The request is recorded before the lookup, so Asked also counts pictures the pack lacks.
        /// A picture in Have is 4 by 2 pixels at four bytes each, which makes the 32 bytes; any
        /// other name goes to the hook, or gives null when no hook is set.
        /// </summary>
        public ImageData? LoadTexture(string name)
        {
            Asked.Add(name);
            if (Have.Contains(name)) return new ImageData(4, 2, new byte[32]);
            return TextureStandIn?.Invoke(name);
        }
        public readonly HashSet<string> SoundFiles = new(StringComparer.Ordinal);
        public readonly List<string> SoundsRead = new();
        public SoundData? LoadSound(string name)
        {
            SoundsRead.Add(name);
            return SoundFiles.Contains(name) ? new SoundData(8000, 1, new short[80], loop: false) : SoundStandIn?.Invoke(name);
        }
        /// <summary>
        /// Answers only whether there is a file. The path is made up and nothing here opens it, so
        /// a test can tell a sound that is known from one that was read through LoadSound.
        /// </summary>
        public string? SoundFile(string name) => SoundFiles.Contains(name) ? "/pack/" + name + ".ogg" : null;
        public Func<string, ImageData?>? TextureStandIn { get; set; }
        public Func<string, SoundData?>? SoundStandIn { get; set; }
        public readonly List<string> Released = new();
        public void ReleaseTexture(string name) => Released.Add(name);
    }

    /// <summary>
    /// The rows sit on the edges of the rules: data_chara_14 still takes a language ending while
    /// data_chara_15 takes none, language 2 shares _EN with language 1, and mobile gives _MB
    /// although uiMode is 0. The last row shows that a name may pass through unchanged.
    /// </summary>
    public static TheoryData<bool, int, int, string, string> Variants => new()
    {
        // mobile, uiMode, language, name, variant
        { false, 0, 1, "interface", "interface_KB" },
        { false, 1, 1, "interface", "interface_GP" },
        { true, 0, 1, "interface", "interface_MB" },
        { false, 0, 1, "help_cont02_07", "help_cont02_07_KB" },
        { false, 0, 0, "data_chara_3", "data_chara_3_JP" },
        { false, 0, 1, "data_chara_3", "data_chara_3_EN" },
        { false, 0, 2, "data_chara_14", "data_chara_14_EN" },
        { false, 0, 1, "data_chara_15", "data_chara_15" },
        { true, 0, 0, "menu_option", "menu_option_console" },
        { false, 0, 1, "bg_mainConsole", "bg_mainConsole" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Name_variants(bool mobile, int uiMode, int language, string name, string variant)
    {
        using var h = new ScreenHarness(language);
        Setting.isPlatformMobile = mobile;
        h.Rs.UiModeSource = () => uiMode;
        Assert.Equal(variant, h.Rs.GetResourceTextureName(name));
    }

    [Fact]
    public void The_interface_picture_follows_the_input_device()
    {
        using var h = new ScreenHarness();
        var src = new PackSource();
        src.Have.UnionWith(new[] { "interface_KB", "interface_GP" });
        h.Rs.AssetSource = src;
        h.LoadAllGroups();
        int mode = 0;
        // The lambda captures the variable and not its value, so setting mode to 1 further down is
        // what the manager sees when ChangeUITexture asks again.
        h.Rs.UiModeSource = () => mode;
        h.Rs.LoadTexture("interface");
        Assert.Equal("interface_KB", h.Rs.GetTexture("interface")!.texture!.Name);
        mode = 1;
        h.Rs.ChangeUITexture();
        Assert.Equal("interface_GP", h.Rs.GetTexture("interface")!.texture!.Name);
        // The swap replaces the texture within the existing entry. It is not a second
        // registration, so a single unload still balances the load.
        Assert.Equal(1, h.Rs.GetTexture("interface")!.count);
    }

    [Fact]
    public void Reference_counts()
    {
        using var h = new ScreenHarness();
        h.Rs.LoadTexture("diningRoom");
        h.Rs.LoadTexture("diningRoom");
        h.Rs.UnloadTexture("diningRoom");
        Assert.Equal(1, h.Rs.GetTexture("diningRoom")!.count);
        // Releasing a name that was never registered must not create an entry for it.
        h.Rs.UnloadTexture("notRegistered");
        Assert.Null(h.Rs.GetTexture("notRegistered"));
        h.Rs.LoadVoiceData("se_select");
        h.Rs.UnloadVoiceData("se_select");
        Assert.Equal(0, h.Rs.m_voiceDataMap["se_select"].count);
        // The entry stays in the map at count 0, and CheckVoiceData goes by the entry and not by
        // the count. It is false for any name that has one and true for se_never, which has none.
        Assert.False(h.Rs.CheckVoiceData("se_select"));
        Assert.True(h.Rs.CheckVoiceData("se_never"));
    }

    [Fact]
    public void A_release_nothing_took_leaves_the_count_at_zero_and_a_later_load_holds()
    {
        using var h = new ScreenHarness();
        // The checks at the end count log lines that are written once per name, so the test has to
        // start with nothing marked as logged, which resetOnce asks for.
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        h.Rs.LoadTexture("corridor");
        // One load and three releases: the first brings the count to 0 and the other two must
        // leave it there. If it ran on to -2, the next load would give -1 instead of 1 and the
        // picture would count as unused while in use. The two surplus releases together write one
        // log line.
        h.Rs.UnloadTexture("corridor");
        h.Rs.UnloadTexture("corridor");
        h.Rs.UnloadTexture("corridor");
        Assert.Equal(0, h.Rs.GetTexture("corridor")!.count);
        h.Rs.LoadTexture("corridor");
        Assert.Equal(1, h.Rs.GetTexture("corridor")!.count);

        h.Rs.LoadVoiceData("se_select");
        h.Rs.UnloadVoiceData("se_select");
        h.Rs.UnloadVoiceData("se_select");
        Assert.Equal(0, h.Rs.m_voiceDataMap["se_select"].count);
        h.Rs.LoadVoiceData("se_select");
        Assert.Equal(1, h.Rs.m_voiceDataMap["se_select"].count);
        Assert.Single(log, l => l.Contains("released more often than loaded: corridor"));
        Assert.Single(log, l => l.Contains("released more often than loaded: se_select"));
    }

    [Theory]
    [InlineData(1, "title1", "title_exit")]
    [InlineData(3, "title3", "title_exit2")]
    public void Menu_phase_registers_the_title_art_of_its_type(int type, string art, string exit)
    {
        using var h = new ScreenHarness();
        h.Rs.LoadMenuSceneData(type);
        Assert.NotNull(h.Rs.GetTexture(art));
        Assert.NotNull(h.Rs.GetTexture(exit));
        foreach (var t in h.Config.m_loadPhase1.textures) Assert.NotNull(h.Rs.GetTexture(t));
        // The unload is not told the type, so the manager has to know itself which title art it
        // registered. The entry remains afterwards, with count 0.
        h.Rs.UnloadMenuSceneData();
        Assert.Equal(0, h.Rs.GetTexture(art)!.count);
    }

    [Fact]
    public void Missing_pictures_share_one_stand_in_and_are_logged_once()
    {
        using var h = new ScreenHarness();
        using var devLog = new DevLogCapture(resetOnce: true);
        var lines = devLog.Lines;
        var a = h.Rs.GetResourceTexture("no_such_picture");
        var b = h.Rs.GetResourceTexture("no_such_picture");
        var c = h.Rs.GetResourceTexture("another_missing");
        Assert.Same(a, b);
        // Different missing names give the very same object, so IsStandIn marks the shared
        // placeholder and its name or size says nothing about the picture that was asked for.
        Assert.Same(a, c);
        Assert.True(a.IsStandIn);
        Assert.Equal((1280, 720), (a.Width, a.Height));
        Assert.Single(lines, l => l.Contains("no_such_picture"));
        // a key no table knows registers with the shared stand-in too, and nothing throws
        h.Rs.LoadTexture("not_a_key");
        Assert.Same(a, h.Rs.GetTexture("not_a_key")!.texture);
        // Sounds have no shared placeholder: an unknown name gives null, and callers have to
        // expect that.
        Assert.Null(h.Rs.GetBGMData("no_music"));
        Assert.Null(h.Rs.GetVoiceData("no_effect"));
    }

    [Fact]
    public void The_stand_in_hook_supplies_pictures_the_pack_lacks()
    {
        using var h = new ScreenHarness();
        var src = new PackSource();
        // Have is empty, so the source can answer only through the hooks installed here. What a
        // hook makes counts as a proper picture with its own name, which is why IsStandIn is false
        // below.
        ResourceManager.InstallStandIns(src);
        h.Rs.AssetSource = src;
        h.LoadAllGroups();
        h.Rs.LoadTexture("diningRoom");
        var tex = h.Rs.GetTexture("diningRoom")!.texture!;
        Assert.False(tex.IsStandIn);
        Assert.Equal("diningRoom", tex.Name);
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out _));
        // asked once: the picture is kept
        h.Rs.GetResourceTexture("diningRoom");
        Assert.Single(src.Asked, n => n == "diningRoom");
        Assert.NotNull(h.Rs.GetBGMData(h.Config.m_soundPathMap["bgm08"]));
    }

    [Fact]
    public void A_sound_the_pack_has_a_file_for_is_known_without_being_read()
    {
        // The audio backend plays a sound from its file by the asset name; the resource manager only learns it is there.
        using var h = new ScreenHarness();
        var src = new PackSource();
        // The path map turns a key into an asset name. SoundFiles and the two getters go by the
        // asset name, so the keys are translated first.
        string music = h.Config.m_soundPathMap["bgm08"], effect = h.Config.m_soundPathMap["se_jin_01"];
        string noFile = h.Config.m_soundPathMap["se_jin_02"];
        src.SoundFiles.UnionWith([music, effect]);
        ResourceManager.InstallStandIns(src);
        h.Rs.AssetSource = src;
        h.LoadAllGroups();
        Assert.NotNull(h.Rs.GetBGMData(music));
        Assert.NotNull(h.Rs.GetVoiceData(effect));
        Assert.NotNull(h.Rs.GetVoiceData(effect));
        // Three requests were answered without one LoadSound call, so SoundFile alone was enough
        // to know the sounds.
        Assert.Empty(src.SoundsRead);
        // one without a file comes from the stand-in hook, asked once
        Assert.True(h.Rs.GetVoiceData(noFile)!.Samples.Length > 0);
        h.Rs.GetVoiceData(noFile);
        Assert.Equal([noFile], src.SoundsRead);
    }

    [Fact]
    public void A_picture_is_held_once_and_given_back_when_no_registration_needs_it_any_more()
    {
        // The count goes to 2 with the loads and to 1 with the single unload, which releases
        // nothing. UnloadAllData then drops what is left: the registry reports the name as
        // released, and the source is told through ReleaseTexture.
        using var h = new ScreenHarness();
        var src = new PackSource { Have = { "diningRoom", "TitleBG" } };
        h.Rs.AssetSource = src;
        h.LoadAllGroups();
        h.Rs.LoadTexture("diningRoom");
        h.Rs.LoadTexture("diningRoom");
        var entry = h.Rs.GetTexture("diningRoom")!;
        // the entry keeps the name and size; the pixels are the registry's alone
        Assert.Null(entry.texture!.Image);
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? pixels, out int version));
        Assert.NotNull(pixels);

        // a backend that made its texture lets the pixels go; the name and version stay
        h.Scene.Textures.DropPixels("diningRoom", version);
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? dropped, out int still));
        // TryGet still succeeds with null pixels. That means a backend has already taken them, and
        // differs from the false returned once the picture has been released.
        Assert.Null(dropped);
        Assert.Equal(version, still);

        var released = new List<string>();
        h.Rs.UnloadTexture("diningRoom");
        // TakeReleased adds the released names to the list and returns how many there were, so 0
        // means the remaining registration still holds the picture.
        Assert.Equal(0, h.Scene.Textures.TakeReleased(released));
        h.Rs.UnloadAllData(false, false);
        Assert.Equal(1, h.Scene.Textures.TakeReleased(released));
        Assert.Equal(["diningRoom"], released);
        Assert.Contains("diningRoom", src.Released);
        Assert.False(h.Scene.Textures.TryGet("diningRoom", out ImageData? _, out _));
        // the registration itself stays, counted down, and a new one brings the picture back
        Assert.Same(entry, h.Rs.GetTexture("diningRoom"));
        Assert.Equal(0, entry.count);
        h.Rs.GetResourceTexture("diningRoom");
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? back, out _));
        Assert.NotNull(back);
    }

    [Fact]
    public void A_picture_two_keys_share_stays_while_one_of_them_is_registered()
    {
        using var h = new ScreenHarness();
        h.Rs.AssetSource = new PackSource { Have = { "diningRoom", "TitleBG" } };
        int day = 1;
        h.Rs.DayMark = () => day;
        h.LoadAllGroups();
        h.Rs.LoadTexture("diningRoom");
        var tex = h.Rs.GetTexture("diningRoom")!.texture!;
        // This puts a second key on the same texture. The registry knows the picture by the
        // texture's name, so it is still looked up as diningRoom after that key has been released.
        h.Rs.SetTexture("dining_copy", tex, false);
        h.Rs.UnloadTexture("diningRoom");
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? _, out _));
        h.Rs.UnloadTexture("dining_copy");
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? _, out _)); // kept for the rest of the day
        day++;
        // The new day gives nothing back by itself; the manager looks for pictures let go on an
        // earlier day when something is registered or released. Loading an unrelated picture sets
        // that off.
        h.Rs.LoadTexture("TitleBG");
        Assert.False(h.Scene.Textures.TryGet("diningRoom", out ImageData? _, out _));
    }

    [Fact]
    public void A_picture_let_go_and_registered_again_within_the_day_is_neither_given_back_nor_read_again()
    {
        using var h = new ScreenHarness();
        var src = new PackSource { Have = { "diningRoom", "corridor" } };
        h.Rs.AssetSource = src;
        int day = 5;
        h.Rs.DayMark = () => day;
        h.LoadAllGroups();
        var released = new List<string>();
        // Each visit takes the count from 0 to 1 and back. As the day does not change, the picture
        // is kept in between, so three visits cost one read and no release.
        for (int visit = 0; visit < 3; visit++)
        {
            h.Rs.LoadTexture("diningRoom");
            h.Rs.UnloadTexture("diningRoom");
        }
        Assert.Single(src.Asked, "diningRoom");
        Assert.Equal(0, h.Scene.Textures.TakeReleased(released));

        // The next day: a picture still registered stays, the one let go the day before is given back at the next
        // registration or release, and asking for it again reads it again.
        h.Rs.LoadTexture("corridor");
        day++;
        h.Rs.UnloadTexture("corridor"); // let go today: kept until the day after
        Assert.Equal(1, h.Scene.Textures.TakeReleased(released));
        Assert.Equal(["diningRoom"], released);
        h.Rs.GetResourceTexture("diningRoom");
        // One read was on the first day and one after the picture had been given back.
        Assert.Equal(2, src.Asked.Count(n => n == "diningRoom"));
        Assert.True(h.Scene.Textures.TryGet("corridor", out ImageData? _, out _));
    }

    [Fact]
    public void A_texture_registered_before_its_group_is_loaded_keeps_the_stand_in()
    {
        using var h = new ScreenHarness();
        h.Rs.AssetSource = new PackSource { Have = { "diningRoom" } };
        h.Rs.LoadTexture("diningRoom");
        h.LoadAllGroups();
        Assert.True(h.Rs.GetTexture("diningRoom")!.texture!.IsStandIn);
    }

    [Fact]
    public void Effect_slots_report_2_when_both_are_on()
    {
        using var h = new ScreenHarness();
        Assert.Equal(0, h.Rs.GetEffectFadeScreenEnableId());
        h.Rs.SetEffectScreenEnable(0, true, 5);
        Assert.Equal(1, h.Rs.GetEffectFadeScreenEnableId());
        h.Rs.SetEffectScreenEnable(1, true, 5);
        Assert.Equal(2, h.Rs.GetEffectFadeScreenEnableId());
        // The pool has the slots 0 and 1. The 2 reported above says that both are on and is no
        // slot index, so asking for the material of 2 gives null.
        Assert.Null(h.Rs.GetEfffectScreenMaterial(2));
        h.Rs.SetEffectScreenEnable(2, true, 5); // outside the pool: ignored
    }

    /// <summary>
    /// Each of the eight transition patterns (the fades' rule pictures, and the table's pictures "1" to "8") is a wipe
    /// that starts somewhere and reaches every pixel: its values run from near 0 to near 1, and no two patterns are the
    /// same picture.
    /// </summary>
    [Fact]
    public void Every_transition_pattern_runs_from_start_to_end_and_differs_from_the_others()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 1; n <= 8; n++)
        {
            var img = ResourceManager.MakeRulePicture(n);
            // Starting from the opposite ends lets the first pixel set both values. A picture
            // without pixels would keep 255 and 0 and fail the check below.
            int min = 255, max = 0;
            // The step of 4 reads the first channel of each pixel.
            for (int i = 0; i < img.Rgba.Length; i += 4)
            {
                min = Math.Min(min, img.Rgba[i]);
                max = Math.Max(max, img.Rgba[i]);
            }
            // The limits leave a quarter of the byte range at each end: 64 or less counts as near
            // 0, and 191 or more as near 1.
            Assert.True(min <= 64 && max >= 191, $"pattern {n} runs only from {min} to {max}");
            // A set compares byte arrays by reference, so the pixels are turned into text to
            // compare them by content. Add returns false when an earlier pattern had the same
            // bytes.
            Assert.True(seen.Add(Convert.ToBase64String(img.Rgba)), $"pattern {n} repeats another");
        }
    }
}

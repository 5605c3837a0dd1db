/*
 * Checks the lookup tables a Config holds: experience costs, texture and sound names, atlas
 * rectangles with their children, load phases and gallery rows. Tests that need full tables get a
 * new Config from Started, which calls Initialize for the base atlases and then SetTexturePackData
 * for the interface atlases. The later tests take the tables down again with Clear or
 * ResetTexturePackData and check what stays. One test reads the static InterfaceAtlasLayout
 * instead, and needs no Config.
 */
using System.Numerics;
using Loopship.Config;
using Cfg = Loopship.Config.Config;

namespace Loopship.Tests.Config;

/// <summary>
/// Expected values are written out as literals, so a wanted change to a table has to be made here
/// too, often in several places: the 75 atlases, 257 base rectangles and 616 texture paths are each
/// checked both after start-up and at the end of the lifecycle test.
/// </summary>
public class ConfigTableTests
{
    /// <summary>
    /// Gives a fully loaded Config. Initialize must report 1 before the interface atlases are
    /// added, so a failed start shows up here and not as a missing key in the calling test. The
    /// language reaches only the second step.
    /// </summary>
    private static Cfg Started(int language = 0)
    {
        var c = new Cfg();
        Assert.Equal(1, c.Initialize());
        c.SetTexturePackData(language);
        return c;
    }

    /// <summary>
    /// Calls the two start-up steps by hand, not through Started, because it has to look at the
    /// tables between them.
    /// </summary>
    [Fact]
    public void Counts_after_start_up()
    {
        var c = new Cfg();
        c.Initialize();
        Assert.Equal(300, c.m_needExp.Count);
        Assert.Equal(616, c.m_texturePathMap.Count);
        Assert.Equal(125, c.m_soundPathMap.Count);
        Assert.Equal(34, c.m_packedMap.Count);
        Assert.Equal(257, c.RectangleCount());
        Assert.Equal(57, c.m_eventData.Count);
        Assert.Equal(248, c.m_eventData.Sum(e => e.scenes.Count));
        Assert.Equal(388, c.m_eventData.Sum(e => e.scenes.Sum(s => s.images.Count)));
        // The 388 gallery images use only 333 names, so an image name may appear in more than one
        // place and cannot serve as a unique key for a row.
        Assert.Equal(333, c.m_eventData.SelectMany(e => e.scenes).SelectMany(s => s.images).Select(i => i.imgName).Distinct().Count());
        Assert.Empty(c.m_textTable);

        // Adds the interface atlases beside the base ones: 34 grow to 75, so 41 are new. The 257
        // base rectangles must still be there, which the sum 257 + 768 shows.
        c.SetTexturePackData();
        Assert.Equal(75, c.m_packedMap.Count);
        Assert.Equal(768, c.RectangleCount(interfaceOnly: true));
        Assert.Equal(257 + 768, c.RectangleCount());
        // Splits the sound table by IsMusicKey: 28 of the 125 keys are music, which leaves 97 that
        // are not.
        Assert.Equal(28, c.m_soundPathMap.Keys.Count(c.IsMusicKey));
    }

    /// <summary>
    /// Counts the sprites of single atlases. These eight hold 347 of the 768 interface rectangles,
    /// so a sprite put into the wrong atlas is caught here even when the total still fits.
    /// </summary>
    [Theory]
    [InlineData("effect", 1)] [InlineData("interface", 96)] [InlineData("entry", 28)] [InlineData("result", 66)]
    [InlineData("gallery", 75)] [InlineData("vote", 50)] [InlineData("menu", 30)] [InlineData("menu_keyconfig", 1)]
    public void Interface_atlas_entry_counts(string atlas, int count) => Assert.Equal(count, Started().m_packedMap[atlas].Count);

    /// <summary>
    /// The levels are picked where the rule changes: the growth rate drops after 33, 92 and 140,
    /// and the cap first bites at 185. Level 184 costs 49981; another 2 percent would give about
    /// 50980, so 185 is held at 50000, as is the last entry, 299.
    /// </summary>
    [Theory]
    [InlineData(0, 100)] [InlineData(1, 105)] [InlineData(2, 110)] [InlineData(3, 116)] [InlineData(10, 163)]
    [InlineData(33, 500)] [InlineData(34, 520)] [InlineData(86, 4000)] [InlineData(92, 5061)] [InlineData(93, 5213)]
    [InlineData(138, 19712)] [InlineData(140, 20912)] [InlineData(141, 21330)] [InlineData(184, 49981)]
    [InlineData(185, 50000)] [InlineData(299, 50000)]
    public void Experience_entries(int level, int cost) => Assert.Equal(cost, Started().m_needExp[level]);

    [Fact]
    public void Experience_table_shape()
    {
        var c = Started();
        Assert.All(c.m_needExp, v => Assert.InRange(v, 100, 50000));
        long sum = 0;
        for (int i = 1; i <= 266; i++) sum += c.m_needExp[i];
        // Recomputed independently from the growth rule, over the levels the screens can read.
        double x = 100; long expected = 0;
        // Starts from the 100 of level 0, so the first step gives the cost of level 1. The running
        // value keeps its fraction and only the amount added is rounded: 105, then 110.25 counted
        // as 110, then 115.7625 counted as 116.
        for (int n = 1; n <= 266; n++)
        {
            x *= n <= 33 ? 1.05 : n <= 92 ? 1.04 : n <= 140 ? 1.03 : 1.02;
            expected += Math.Min(50000, (long)Math.Round(x));
        }
        Assert.Equal(expected, sum);
        // The table has indexes 0 to 299. One past either end must give -1 and not throw.
        Assert.Equal(-1, c.GetNeedExp(300));
        Assert.Equal(-1, c.GetNeedExp(-1));
    }

    /// <summary>
    /// A texture's key need not resemble its path: "1" stands for pre/fade and "discuss" for
    /// system/window_discussion. Others repeat the key as the file part under a folder.
    /// </summary>
    [Theory]
    [InlineData("1", "pre/fade")] [InlineData("8", "pre/random")] [InlineData("discuss", "system/window_discussion")]
    [InlineData("update", "system/window_update")] [InlineData("menu_keyconfig", "sytem/menu_keyconfig")]
    [InlineData("EVARoom_s", "bg/EVARoom_s")] [InlineData("ivep04_03_01p", "event_c/ivep04_03_01p")]
    [InlineData("help_cont05_09", "help/help_cont05_09")] [InlineData("ivep00_01_13", "event_m/ivep00_01_13")]
    [InlineData("data_talent_1b", "system/data_talent_1b")] [InlineData("p03_99", "chara/p03_99")]
    public void Texture_paths(string name, string path) => Assert.Equal(path, Started().m_texturePathMap[name]);

    /// <summary>
    /// The argument may be a key or a path. A key goes through the path table first, so "discuss"
    /// becomes system/window_discussion and then window_discussion. For a path the folder does not
    /// decide the result: two different folders before menu_keyconfig give the same asset.
    /// </summary>
    [Theory]
    [InlineData("menu_keyconfig", "menu_keyconfig")]
    [InlineData("sytem/menu_keyconfig", "menu_keyconfig")]
    [InlineData("system/menu_keyconfig", "menu_keyconfig")]
    [InlineData("discuss", "window_discussion")]
    [InlineData("system/window_discussion", "window_discussion")]
    [InlineData("pre/fade", "fade")]
    [InlineData("1", "fade")]
    public void Texture_lookup_uses_the_file_part(string nameOrPath, string asset)
    {
        var c = Started();
        Assert.True(c.TryGetTextureAssetName(nameOrPath, out var a));
        Assert.Equal(asset, a);
    }

    /// <summary>
    /// A lookup that finds nothing must say so by returning false, also for an empty name and for a
    /// folder with no file part after it. Neither method may throw.
    /// </summary>
    [Theory]
    [InlineData("evaroom")] [InlineData("nosuch")] [InlineData("")] [InlineData("sytem/")]
    public void Unknown_texture_lookups_fail_quietly(string name)
    {
        var c = Started();
        Assert.False(c.TryGetTextureAssetName(name, out _));
        Assert.False(c.TryGetTexturePath(name, out _));
    }

    /// <summary>
    /// The asset cannot be worked out from the key by a rule: se_ashioto_01 gives K_se_ashioto_06,
    /// while se_ashioto_07 gives the asset of its own number. The table has to be asked for each
    /// key.
    /// </summary>
    [Theory]
    [InlineData("bgm01", "K_bgm_02_strm")] [InlineData("bgm20", "K_uta_03_strm")] [InlineData("bgm99", "K_running_strm")]
    [InlineData("se_ashioto_01", "K_se_ashioto_06")] [InlineData("se_ashioto_02", "K_se_ashioto_04")]
    [InlineData("se_ashioto_03", "K_se_ashioto_05")] [InlineData("se_ashioto_07", "K_se_ashioto_07")]
    [InlineData("se_ashioto_17", "K_se_ashioto_17")] [InlineData("se_countend", "s06")] [InlineData("se_countup", "s07")]
    [InlineData("se_square", "s02")] [InlineData("se_select", "s04")] [InlineData("se_jin_09", "K_jin_09")]
    [InlineData("se_se_11", "K_se_11")] [InlineData("K_se_kyu_02", "K_se_kyu_02")] [InlineData("se_Kinzoku_02", "K_se_Kinzoku_02")]
    [InlineData("se_break", "K_se_break_181004")]
    public void Sound_assets(string key, string asset)
    {
        Assert.True(Started().TryGetSoundAsset(key, out var a));
        Assert.Equal(asset, a);
    }

    [Fact]
    public void Load_phases()
    {
        var c = Started();
        Assert.Equal(["titleAll", "interface", "action_cursor"], c.m_loadPhase1.textures);
        Assert.Equal(["title", "system", "chara"], c.m_loadPhase1.textureFiles);
        // The count and the last name together catch an entry that was dropped from the list or
        // added at its end.
        Assert.Equal(14, c.m_loadPhase2.textures.Count);
        Assert.Equal("p14", c.m_loadPhase2.textures[^1]);
        Assert.Equal(57, c.m_loadPhaseAll.sounds.Count);
        Assert.Equal("se_drothmoor_01", c.m_loadPhaseAll.sounds[^1]);
        Assert.Equal(8388608, c.m_loadPhaseAll.soundMemory);
        Assert.Equal(0, c.m_loadPhase1.soundMemory);
        Assert.Empty(c.m_loadPhasePre.textures);
        Assert.Empty(c.m_loadPhase2.sounds);
        Assert.All(c.m_loadPhaseAll.sounds, s => Assert.StartsWith("se_", s));
        // A sound listed twice would make the distinct count smaller than the full one.
        Assert.Equal(c.m_loadPhaseAll.sounds.Count, c.m_loadPhaseAll.sounds.Distinct().Count());
    }

    /// <summary>
    /// Holds the links between the tables. An atlas name must also be a texture key, and a child's
    /// key must name a sprite of the same atlas, since the child map holds only a position and the
    /// child's rectangle is kept in its own entry.
    /// </summary>
    [Fact]
    public void Every_atlas_is_a_texture_and_every_child_an_entry()
    {
        var c = Started();
        foreach (var (name, atlas) in c.m_packedMap)
        {
            Assert.True(c.m_texturePathMap.ContainsKey(name), name);
            foreach (var (sprite, r) in atlas)
            {
                Assert.NotNull(r.m_child);
                foreach (var child in r.m_child.Keys) Assert.True(atlas.ContainsKey(child), $"{name}/{sprite}/{child}");
            }
        }
    }

    [Fact]
    public void Portrait_children_and_anchors()
    {
        var c = Started();
        var body = c.m_packedMap["p05"]["body"];
        // Compares the keys in order, not just as a set, so reordering the children fails here.
        Assert.Equal(["h01", "h02", "h03", "h04", "h05", "h06", "h07"], body.m_child.Keys);
        // Two different things are kept for a head such as h04: its position in the body's child
        // map, here (248, 96), and its rectangle in the texture, with size (210, 237) and offset
        // (664, 1), in its own entry.
        Assert.Equal(new Vector2(248, 96), body.m_child["h04"]);
        Assert.Equal(new Vector2(253, 96), body.m_child["h03"]);
        Assert.Equal(new Vector2(210, 237), c.m_packedMap["p05"]["h04"].m_sizeInTexture);
        Assert.Equal(new Vector2(664, 1), c.m_packedMap["p05"]["h04"].m_textureOffset);
        Assert.Equal(new Vector2(35, 16), c.m_packedMap["p12"]["body"].m_child["h07"]);
        Assert.Equal(new Vector2(83, 183), c.m_packedMap["p06"]["body"].m_child["h07"]);
        Assert.Equal(-40f, c.m_packedMap["p05a"]["body"].m_faceCenter);
        Assert.Equal(0f, c.m_packedMap["p05"]["body"].m_faceCenter);
        Assert.Equal(33f, c.m_packedMap["p02"]["body"].m_faceCenter);
        Assert.Equal(2, c.m_packedMap["p02c"]["body"].m_child.Count);
        Assert.Equal(5, c.m_packedMap["p14a"]["body"].m_child.Count);
        var ev = c.m_packedMap["ivep04_03_01p"]["ivep04_03_01"];
        Assert.Equal(new Vector2(1280, 720), ev.m_sizeInTexture);
        Assert.Equal(["ivep04_03_01_1", "ivep04_03_01_2", "ivep04_03_01_3", "ivep04_03_01_4", "ivep04_03_01_5", "ivep04_03_01_6"], ev.m_child.Keys);
        Assert.All(ev.m_child.Values, v => Assert.Equal(new Vector2(423, 159), v));
    }

    [Fact]
    public void Interface_children_in_order()
    {
        var c = Started();
        var start = c.m_packedMap["titleAll"]["start_window"];
        Assert.Equal(["start_slot01", "start_slot02", "start_slot03"], start.m_child.Keys);
        Assert.Equal(26.67f, start.m_child["start_slot02"].X);
        Assert.Equal(264f, start.m_child["start_slot02"].Y);
        var loop0 = c.m_packedMap["loop"]["loop_0"];
        Assert.Equal(9, loop0.m_child.Count);
        // The child map is read by position here, so its order of insertion is part of what is
        // checked.
        Assert.Equal("loop_1", loop0.m_child.GetAt(0).Key);
        Assert.All(loop0.m_child.Values, v => Assert.Equal(Vector2.Zero, v));
        var menu = c.m_packedMap["menu"]["menu_window"];
        Assert.Equal(13, menu.m_child.Count);
        Assert.Equal("menu_item01_on", menu.m_child.GetAt(1).Key);
        Assert.Equal("menu_statusLine", menu.m_child.GetAt(12).Key);
        // A sprite name is unique only within its atlas. The menu_window of myroom and of
        // paramChange are other entries than the one in menu, and have no children.
        Assert.Empty(c.m_packedMap["myroom"]["menu_window"].m_child);
        Assert.Empty(c.m_packedMap["paramChange"]["menu_window"].m_child);
        // Counts the sprites that have children at all. There are 37: start_window, loop_0 and the
        // menu_window of menu, checked above, and 34 more, as many as there are base atlases.
        Assert.Equal(3, c.m_packedMap.Sum(a => a.Value.Count(e => e.Value.m_child.Count > 0)) - 34);
    }

    /// <summary>
    /// Only language 1 differs here: c06 starts one pixel further right and cursor_sex2 is 145
    /// wide, not 96. The size of the first and the offset of the second must stay the same for all
    /// three languages.
    /// </summary>
    [Theory]
    [InlineData(0, 1867, 96)]
    [InlineData(1, 1868, 145)]
    [InlineData(2, 1867, 96)]
    public void Language_dependent_rectangles(int language, float c06X, float sexWidth)
    {
        var c = Started(language);
        var c06 = c.m_packedMap["entry"]["c06"];
        Assert.Equal(new Vector2(c06X, 323), c06.m_textureOffset);
        Assert.Equal(new Vector2(126, 103), c06.m_sizeInTexture);
        var sex = c.m_packedMap["entry"]["cursor_sex2"];
        Assert.Equal(new Vector2(891, 1286), sex.m_textureOffset);
        Assert.Equal(new Vector2(sexWidth, 81), sex.m_sizeInTexture);
    }

    /// <summary>
    /// The sprite title08_exit is listed under two atlases with different sizes, so a rectangle has
    /// to be looked up by atlas and sprite together.
    /// </summary>
    [Theory]
    [InlineData("effect", "hikari", 0, 0, 32, 32)]
    [InlineData("backlog", "backlog_up", 1281, 26, 26, 24)]
    [InlineData("title_exit", "title08_exit", 0, 0, 154, 48)]
    [InlineData("title_exit2", "title08_exit", 0, 0, 162, 56)]
    [InlineData("interface", "action_back", 0, 711, 152, 112)]
    [InlineData("menu", "menu_cursor", 1062, 783, 300, 84)]
    [InlineData("paramChange", "menu_window", 0, 0, 1061, 650)]
    [InlineData("menu_option_keycon_cursor_1", "keycon_cursor_1", 0, 0, 432, 78)]
    [InlineData("title3", "title00_bg", 0, 0, 1919, 720)]
    public void Fixed_interface_rectangles(string atlas, string sprite, int x, int y, int w, int h)
    {
        var r = Started().m_packedMap[atlas][sprite];
        Assert.Equal(new Vector2(x, y), r.m_textureOffset);
        Assert.Equal(new Vector2(w, h), r.m_sizeInTexture);
    }

    [Fact]
    public void Stated_size_groups_hold()
    {
        var c = Started();
        var ui = c.m_packedMap["interface"];
        foreach (var s in new[] { "action_speak", "action_wait", "action_next", "action_dicision", "action_menu_close" })
            Assert.Equal(new Vector2(152, 112), ui[s].m_sizeInTexture);
        Assert.Equal(new Vector2(72, 34), ui["action_s_next"].m_sizeInTexture);
        for (int i = 1; i <= 14; i++) Assert.Equal(new Vector2(340, 93), ui[$"charaIndex_{i}"].m_sizeInTexture);
        for (int i = 0; i < 12; i++) Assert.Equal(new Vector2(129, 79), ui[$"charaTelling_0_{i}"].m_sizeInTexture);
        for (int i = 1; i <= 14; i++) Assert.Equal(new Vector2(129, 79), ui[$"charaTelling_{i}"].m_sizeInTexture);
        foreach (var s in new[] { "menu_item01", "menu_item05_on", "menu_item07", "menu_item07_on" })
            Assert.Equal(new Vector2(301, 86), c.m_packedMap["menu"][s].m_sizeInTexture);
        for (int i = 0; i <= 9; i++) Assert.Equal(new Vector2(48, 65), c.m_packedMap["loop"][$"loop_{i}"].m_sizeInTexture);
        Assert.Equal(new Vector2(154, 48), c.m_packedMap["title1"]["title04_continue"].m_sizeInTexture);
        Assert.Equal(new Vector2(162, 56), c.m_packedMap["title2"]["title07_credit"].m_sizeInTexture);
        Assert.All(c.m_packedMap.Where(a => a.Key.StartsWith("title") || a.Key == "menu").SelectMany(a => a.Value.Values), r => Assert.Equal(0f, r.m_faceCenter));
    }

    /// <summary>
    /// Compares each pair within an atlas once, as j starts after i. Only a pair in which both
    /// rectangles are Fixed may overlap; a Fixed one against any other may not.
    /// </summary>
    [Fact]
    public void Rectangles_of_an_atlas_do_not_overlap_unless_fixed()
    {
        foreach (var layout in InterfaceAtlasLayout.All)
        {
            var rects = layout.Rects;
            for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                if (rects[i].Fixed && rects[j].Fixed) continue;
                Assert.False(rects[i].Overlaps(rects[j].X, rects[j].Y, rects[j].W, rects[j].H), $"{layout.Name}: {rects[i].Sprite} / {rects[j].Sprite}");
            }
        }
    }

    [Fact]
    public void Missing_atlas_or_sprite_is_not_found()
    {
        var c = Started();
        // The sprite hikari exists, but in effect. The lookup must not go on to search other
        // atlases.
        Assert.False(c.TryGetPackedTexture("interface", "hikari", out _));
        Assert.False(c.TryGetPackedTexture("nosuch", "body", out _));
        Assert.True(c.TryGetPackedTexture("effect", "hikari", out _));
        Assert.False(c.TryGetPackedTexture("p02c", "h03", out _));
    }

    /// <summary>
    /// Indexes count from 0, and the order of events, scenes and images is part of the data: the
    /// checks below pick rows by position, so a row inserted early shifts those after it.
    /// </summary>
    [Fact]
    public void Gallery_rows()
    {
        var c = Started();
        var ev = c.m_eventData;
        Assert.Equal("始点", ev[0].memName);
        Assert.Equal(15, ev[20].scenes.Count);
        Assert.Equal(9, ev[19].scenes[4].images.Count);
        Assert.Equal(["ive001_1", "ive001_1_1", "ive001_1_2", "ive001_1_4", "ive001_1_5", "ive001_1_6"], ev[1].scenes[1].images.Select(i => i.imgName));
        Assert.Equal(["ivep00_01_01", "ive00_2", "ivep00_01_03", "ivep00_01_00"], ev[20].scenes.Take(4).Select(s => s.images[0].imgName));
        Assert.Equal("ive00_1", ev[12].scenes[0].images[0].imgName);
        Assert.All(ev[23].scenes[2].images.Skip(1), i => Assert.Equal(Vector2.Zero, i.setPos));
        var e4 = ev[4].scenes[0].images;
        // A clip belongs to the single image: the fourth image of this scene has none, while the
        // next two share one.
        Assert.False(e4[3].HasClip);
        Assert.Equal(new Vector4(241, 413, 478, 269), e4[4].clipPos);
        Assert.Equal(new Vector4(241, 413, 478, 269), e4[5].clipPos);
        Assert.Equal(new Vector2(52.5f, 63), e4[3].setPos);
        var s30 = ev[30].scenes[1];
        Assert.Equal(memSceneType.memSceneType_Chara, s30.type);
        Assert.Equal(memImgType.memImgType_WithChild, Assert.Single(s30.images).type);
        var s37 = ev[37].scenes[7].images;
        Assert.Equal(["coldSleepRoom", "ivep08_01_10", "ivep08_01_09"], s37.Select(i => i.imgName));
        Assert.Equal(memImgType.memImgType_CharaSingle, s37[1].type);
        Assert.Equal(new Vector2(1116.75f, 540), ev[5].scenes[1].size);
        Assert.Equal(new Vector2(960, 1323.75f), ev[33].scenes[3].size);
        Assert.Equal(new Vector2(960, 750), ev[0].scenes[2].size);
        Assert.All(ev.SelectMany(e => e.scenes), s => Assert.False(s.HasClip));
        // The counts by type add up to the whole: 163 + 38 + 47 is the 248 scenes, and below 251 +
        // 18 + 28 + 90 + 1 is the 388 images. A row moved from one type to another changes two of
        // them.
        var types = ev.SelectMany(e => e.scenes).GroupBy(s => s.type).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(163, types[memSceneType.memSceneType_Single]);
        Assert.Equal(38, types[memSceneType.memSceneType_Packed]);
        Assert.Equal(47, types[memSceneType.memSceneType_Chara]);
        var imgs = ev.SelectMany(e => e.scenes).SelectMany(s => s.images).GroupBy(i => i.type).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(251, imgs[memImgType.memImgType_Single]);
        Assert.Equal(18, imgs[memImgType.memImgType_Chara]);
        Assert.Equal(28, imgs[memImgType.memImgType_CharaSingle]);
        Assert.Equal(90, imgs[memImgType.memImgType_Packed]);
        Assert.Equal(1, imgs[memImgType.memImgType_WithChild]);
        foreach (var img in ev.SelectMany(e => e.scenes).SelectMany(s => s.images))
        {
            // Each gallery image must have a texture path. One of type Chara or WithChild must
            // also name an atlas.
            Assert.True(c.m_texturePathMap.ContainsKey(img.imgName), img.imgName);
            if (img.type is memImgType.memImgType_Chara or memImgType.memImgType_WithChild)
                Assert.True(c.m_packedMap.ContainsKey(img.imgName), img.imgName);
        }
    }

    [Fact]
    public void Clear_keeps_gallery_and_directory_lists_and_is_repeatable()
    {
        var c = Started();
        c.Clear();
        // The second call runs on tables already emptied and must neither fail nor take away what
        // the first one kept.
        c.Clear();
        Assert.Empty(c.m_needExp);
        Assert.Empty(c.m_texturePathMap);
        Assert.Empty(c.m_soundPathMap);
        Assert.Empty(c.m_packedMap);
        Assert.Empty(c.m_loadPhaseAll.sounds);
        Assert.Empty(c.m_loadPhase2.textures);
        Assert.Equal(57, c.m_eventData.Count);
        // Clear empties the sounds of this phase but leaves its list of texture directories, as it
        // leaves the gallery.
        Assert.Equal(["pre"], c.m_loadPhaseAll.textureFiles);
        Assert.False(c.TryGetPackedTexture("effect", "hikari", out _));
        Assert.False(c.TryGetTextureAssetName("menu_keyconfig", out _));
    }

    [Fact]
    public void Clear_empties_child_maps_shared_with_copies()
    {
        var c = Started();
        var copy = c.m_packedMap["menu"]["menu_window"];
        // The entry taken out refers to the same child map as the table, so emptying it through
        // the local empties it in the table too. Code that takes an entry must not change its
        // children.
        copy.m_child.Clear();
        Assert.Empty(c.m_packedMap["menu"]["menu_window"].m_child);
        var c2 = Started();
        var body = c2.m_packedMap["p01"]["body"];
        c2.Clear();
        // Clear empties the child maps themselves and does not merely drop the entries: a body
        // taken out before the call has lost its children after it.
        Assert.Empty(body.m_child);
    }

    /// <summary>
    /// Reset drops the 34 base atlases and leaves the 41 interface ones, which is why the plain
    /// count is now 768. The language is passed again, and c06 must still have its place for
    /// language 1.
    /// </summary>
    [Fact]
    public void Reset_keeps_the_interface_atlases_only()
    {
        var c = Started(1);
        c.ResetTexturePackData(1);
        Assert.Equal(41, c.m_packedMap.Count);
        Assert.False(c.m_packedMap.ContainsKey("p01"));
        Assert.Equal(768, c.RectangleCount());
        Assert.Equal(1868f, c.m_packedMap["entry"]["c06"].X);
        Assert.Equal(13, c.m_packedMap["menu"]["menu_window"].m_child.Count);
    }

    /// <summary>
    /// Each row is one test case, passed whole as the steps. A row must have an init after its last
    /// clear or reset and a pack after its last clear, or the full tables cannot be there at the
    /// end. After a reset no pack is needed, as the interface atlases stay.
    /// </summary>
    public static TheoryData<string[]> Orders => new()
    {
        new[] { "init", "init", "pack", "pack" },
        new[] { "pack", "init" },
        new[] { "clear", "init", "pack" },
        new[] { "init", "pack", "clear", "init", "pack" },
        new[] { "reset", "init", "pack" },
        new[] { "init", "pack", "reset", "init" },
        new[] { "pack", "clear", "clear", "init", "pack" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Lifecycle_in_any_order_ends_in_the_same_tables(string[] steps)
    {
        var c = new Cfg();
        foreach (var s in steps)
        {
            // A word without a case here is passed over silently, so a new kind of step in Orders
            // needs its own case.
            switch (s)
            {
                case "init": c.Initialize(); break;
                case "pack": c.SetTexturePackData(); break;
                case "reset": c.ResetTexturePackData(); break;
                case "clear": c.Clear(); break;
            }
        }
        Assert.Equal(75, c.m_packedMap.Count);
        Assert.Equal(257 + 768, c.RectangleCount());
        Assert.Equal(616, c.m_texturePathMap.Count);
        Assert.Equal(125, c.m_soundPathMap.Count);
        Assert.Equal(300, c.m_needExp.Count);
        Assert.Equal(57, c.m_eventData.Count);
        Assert.Equal(57, c.m_loadPhaseAll.sounds.Count);
        Assert.Equal(["pre"], c.m_loadPhaseAll.textureFiles);
        // Repeated steps must not add children twice, and a Clear followed by a new start must
        // fill the child maps again.
        Assert.Equal(7, c.m_packedMap["p01"]["body"].m_child.Count);
        Assert.Equal(13, c.m_packedMap["menu"]["menu_window"].m_child.Count);
    }
}

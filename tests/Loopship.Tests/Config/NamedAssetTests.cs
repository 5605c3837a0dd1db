/*
 * Checks that names written out by hand in this class can be looked up in the game's
 * configuration. Each test builds its own configuration object and initializes it before the first
 * lookup, so no loaded state passes from one test to another. Sprites are looked up by atlas and
 * sprite together, textures and sounds by a single key. The alias is needed because inside this
 * namespace the plain word Config means the namespace itself, not the class.
 */
using Cfg = Loopship.Config.Config;

namespace Loopship.Tests.Config;

/// <summary>The (atlas, sprite) pairs, textures and sounds that the screens and scripts ask for by name.</summary>
public class NamedAssetTests
{
    /// <summary>
    /// The sprite name alone is not a key: "body" is listed under p07, p08a and p14a, and
    /// "title00_bg" under both title0 and title2, so each atlas needs its own entry.
    /// </summary>
    private static readonly (string Atlas, string Sprite)[] s_pairs =
    [
        ("action_cursor", "action_cursor"), ("backlog", "backlog_bg"), ("backlog", "backlog_down"),
        ("backlog", "backlog_up"), ("data", "data_cursor"), ("data", "data_group_home"), ("data", "data_main_buddy"),
        ("data", "data_main_co"), ("data", "data_main_dislike"), ("data", "data_main_like"), ("data", "data_main_name"),
        ("data", "data_main_role"), ("data", "data_title"), ("data_all", "data_RB"), ("data_all", "data_subFrame01"),
        ("data_all", "data_subFrame02"), ("data_all", "data_subFrame03"), ("data_all", "data_window"),
        ("data_engineer", "data_engineer_subFrame"), ("effect", "hikari"), ("entry", "bg"), ("gallery", "gallery_bg"),
        ("help", "help_bg"), ("help", "help_button_back"), ("help", "help_button_down"), ("help", "help_button_up"),
        ("help", "help_cursor01"), ("help", "help_cursor02"), ("help", "help_deco01"), ("help", "help_deco02"),
        ("help", "help_line"), ("help", "help_title01"), ("help", "help_titleline01"), ("help", "help_titleline02"),
        ("help", "menu_item04_on"), ("interface", "action_back"), ("interface", "action_back_one"),
        ("interface", "action_change"), ("interface", "action_data"), ("interface", "action_dataClose"),
        ("interface", "action_dicision"), ("interface", "action_menu"), ("interface", "action_menu_close"),
        ("interface", "charaIndex_1"), ("interface", "charaTelling_1"), ("interface", "colorbar"),
        ("interface", "cursor_yellow"), ("interface", "nowLoading"), ("interface", "window_messege"), ("loop", "loop_0"),
        ("loop", "loop_loop"), ("menu", "c01"), ("menu", "menu_LvUP"), ("menu", "menu_cursor"), ("menu", "menu_item01"),
        ("menu", "menu_startMenu"), ("menu", "menu_window"), ("menu_acList", "menu_acList_cursor"),
        ("menu_acList", "menu_acList_line1"), ("menu_acList", "menu_acList_line2"), ("menu_acList", "menu_acList_window"),
        ("menu_keyconfig", "action_keyconfig"), ("menu_load", "load_cursor"), ("menu_load", "load_frame"),
        ("menu_load", "load_window"), ("menu_option", "option_bg"), ("menu_option", "option_onButton"),
        ("menu_option", "option_scrollBar"), ("menu_option_keycon", "keycon_bg"),
        ("menu_option_keycon_cursor_1", "keycon_cursor_1"), ("menu_option_keycon_cursor_2", "keycon_cursor_2"),
        ("move", "move_map"), ("myroom", "menu_window"), ("p07", "body"), ("p08a", "body"), ("p14a", "body"),
        ("result", "result_back"), ("setup", "setup_window"), ("title0", "title00_bg"), ("title0", "title03_newgame"),
        ("title2", "title00_bg"), ("titleAll", "start_cursor"), ("titleAll", "start_slot01"), ("titleAll", "start_window"),
        ("title_exit", "title08_exit"), ("title_exit2", "title08_exit"), ("vote", "vote_bg"),
    ];

    [Fact]
    public void Every_named_atlas_sprite_pair_resolves()
    {
        var c = new Cfg();
        c.Initialize();
        // The pair lookups below run against the pack data set here; the single-name tests go
        // straight from Initialize to their lookup.
        c.SetTexturePackData(1);
        // Gathers the failing pairs before asserting, so one run reports them together instead of
        // stopping at the first.
        var missing = s_pairs.Where(p => !c.TryGetPackedTexture(p.Atlas, p.Sprite, out _)).ToList();
        Assert.Empty(missing);
        // Reached only when no pair is missing. It asks for something more: the atlas name must
        // also be a key of the path map, so ("effect", "hikari") needs an "effect" entry there.
        Assert.All(s_pairs, p => Assert.True(c.m_texturePathMap.ContainsKey(p.Atlas)));
    }

    /// <summary>
    /// Some of these names, such as title_exit and menu_option, are also atlases in the pair list,
    /// so they have to resolve both as a whole texture and as an atlas.
    /// </summary>
    [Theory]
    [InlineData("base_bg")] [InlineData("title_exit")] [InlineData("title_exit2")] [InlineData("credit")]
    [InlineData("menu_option")] [InlineData("menu_keyconfig")] [InlineData("personalRoom2")] [InlineData("charaIndexK_0_11")]
    [InlineData("charaTelling_0_0")] [InlineData("help_cont05_08")] [InlineData("data_chara_14")] [InlineData("window_midium")]
    public void Named_textures_resolve(string name)
    {
        var c = new Cfg();
        c.Initialize();
        Assert.True(c.TryGetTextureAssetName(name, out _));
    }

    /// <summary>
    /// Music and effect keys go through the same lookup, and each key runs as a separate case, so a
    /// failure names its key.
    /// </summary>
    [Theory]
    [InlineData("bgm08")] [InlineData("se_cursormove")] [InlineData("se_select")] [InlineData("se_cancel")] [InlineData("se_square")]
    [InlineData("se_noiseB")] [InlineData("se_start")] [InlineData("se_jin_09")] [InlineData("bgm01")]
    public void Named_sounds_resolve(string key)
    {
        var c = new Cfg();
        c.Initialize();
        Assert.True(c.TryGetSoundAsset(key, out _));
    }
}
